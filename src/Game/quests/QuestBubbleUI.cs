/*
 * Fills a fixed set of image and text slots from a quest's needs and reward, and shows or hides
 * them through CanvasParent. Both UpdateBubbleInfo overloads end in the one that takes a list, so
 * a caller can pass the remaining needs instead of the quest's full ones. That method writes the
 * slots first and then, if asked or on the first chance, starts Relayout to switch the layout
 * group off and on around the new content.
 */
using System.Collections;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.UI;
using Thessarine.Utils;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Quests;

/// <summary>A bubble listing what a quest asks for and what it pays.</summary>
public class QuestBubbleUI : Component
{
    public SceneObject? CanvasParent;
    public List<Image> NeedResourceImageList = new();
    public List<Text> NeedResourceTextList = new();
    public Image? RewardResourceImage;
    public Text? RewardResourceText;
    public HorizontalLayoutGroup? HorizontalLayout;
    /// <summary>
    /// Stays true until a layout pass has been started, so the first one happens even when the
    /// caller does not ask for it.
    /// </summary>
    [Runtime] private bool _isFirstUpdate = true;

    public bool IsShown => CanvasParent?.ActiveInHierarchy == true;

    public void SetActive(bool isActive) => CanvasParent?.SetActive(isActive);

    public void Hide() => CanvasParent?.SetActive(false);

    public void UpdateBubbleInfo(QuestGiver.Quest quest, bool updateLayout) =>
        UpdateBubbleInfo(quest.NeededResources, quest.RewardResources, updateLayout);

    /// <summary>Shows <paramref name="needs"/> (what is still owed) and the quest's reward.</summary>
    public void UpdateBubbleInfo(IReadOnlyList<PlayerResourceType> needs, PlayerResourceType reward, bool updateLayout)
    {
        var views = DataManager.BaseDataSO?.ResourceViewData;
        // The text slots set the limit: with three slots, two needs hide the third, and a fourth
        // need is not shown.
        for (int i = 0; i < NeedResourceTextList.Count; i++)
        {
            bool shown = i < needs.Count;
            var text = NeedResourceTextList[i];
            text.Object.SetActive(shown);
            // The image list may be shorter than the text list; a slot without an image still
            // shows its count.
            if (i < NeedResourceImageList.Count) NeedResourceImageList[i].Object.SetActive(shown);
            if (!shown) continue;
            var need = needs[i];
            if (i < NeedResourceImageList.Count) NeedResourceImageList[i].Sprite = ResourceSprites.For(World, need.Type);
            text.Value = CommonUtils.ToStringHumanize(need.Count);
            // The colour tells whether the player can pay this need now; without view data the
            // text keeps the colour it had.
            if (views != null) text.Color = HasResourceByType(need.Type, need.Count, false) ? views.HasResourceTextColor : views.NotEnoughtResourceTextColor;
        }
        if (RewardResourceImage != null) RewardResourceImage.Sprite = ResourceSprites.For(World, reward.Type);
        if (RewardResourceText != null) RewardResourceText.Value = CommonUtils.ToStringHumanize(reward.Count);
        // A routine is started only on an active object. The flag is cleared inside, so a bubble
        // filled while inactive gets its first layout on a later update.
        if ((updateLayout || _isFirstUpdate) && HorizontalLayout != null && Object.ActiveInHierarchy)
        {
            _isFirstUpdate = false;
            StartRoutine(Relayout());
        }
    }

    private IEnumerator Relayout()
    {
        if (HorizontalLayout == null) yield break;
        HorizontalLayout.Enabled = false;
        // The pause between off and on lets the group stay disabled until the routine resumes,
        // instead of both changes falling in one step.
        yield return null;
        HorizontalLayout.Enabled = true;
    }
}
