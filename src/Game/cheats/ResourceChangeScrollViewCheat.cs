using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.UI;

namespace Thessarine.Cheats;

/// <summary>Fills the panel's scrolling resource list with one row per resource type, in type order.</summary>
public class ResourceChangeScrollViewCheat : Component
{
    public RectLayout? ContentParent;
    /// <summary>The row copied for every type; it stays hidden itself.</summary>
    public ResourceChangeButtonCheat? ResourceCheatButton;
    /// <summary>The list's scrollbar; each time the panel opens the list eases back to its top.</summary>
    public TOLVEKUIEntityScrollbar? ListScrollbar;

    [Runtime] private readonly List<ResourceChangeButtonCheat> _rows = new();

    public IReadOnlyList<ResourceChangeButtonCheat> Rows => _rows;

    protected override void OnStart()
    {
        if (ContentParent == null || ResourceCheatButton == null)
        {
            World.Log.Error($"{Object.Name}: ResourceChangeScrollViewCheat needs its ContentParent and ResourceCheatButton set.", this);
            return;
        }
        ResourceCheatButton.Object.SetActive(false);
        foreach (var type in Enum.GetValues<ResourceManager.ResourceType>())
        {
            var copy = World.Instantiate(ResourceCheatButton.Object, ContentParent.Transform);
            copy.Name = $"{ResourceCheatButton.Object.Name} {type}";
            copy.SetActive(true);
            var row = copy.Find<ResourceChangeButtonCheat>()!;
            row.Init(type);
            _rows.Add(row);
        }
        FitContent();
    }

    protected override void OnEnabled()
    {
        if (ListScrollbar != null)
            TOLVEK.Emit(new UIFillAmount_Message(ListScrollbar.Entity, 1f, false, new EntityCustomData(ListScrollbar.CustomData.CustomId)));
    }

    // The list scrolls only if its content is as tall as its rows: size it to them.
    private void FitContent()
    {
        var rowRect = ResourceCheatButton!.Find<RectLayout>();
        if (ContentParent == null || rowRect == null) return;
        var group = ContentParent.Find<VerticalLayoutGroup>();
        float spacing = group?.Spacing ?? 0f;
        float padding = group == null ? 0f : group.Padding.Top + group.Padding.Bottom;
        int n = _rows.Count;
        float height = padding + n * rowRect.SizeDelta.Y + Math.Max(0, n - 1) * spacing;
        ContentParent.SizeDelta = new System.Numerics.Vector2(ContentParent.SizeDelta.X, height);
    }
}
