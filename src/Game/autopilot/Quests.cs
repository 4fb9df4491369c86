using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Quests;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Autopilot;

/// <summary>A quest as its giver's bubble shows it: what it still asks for and what it pays.</summary>
public sealed record QuestOffer(Spot Spot, QuestGiver Giver, List<PlayerResourceType> Needs, PlayerResourceType Reward)
{
    /// <summary>The button that pays it: one for a quest of one need, another for more.</summary>
    public int Button => Needs.Count < 2 ? QuestChanger.SingleNeedButton : QuestChanger.ManyNeedsButton;
}

/// <summary>
/// The island folk as a player sees them: each giver whose bubble is up offers the quest written
/// in it (icons read back to resource kinds, counts read as numbers). Also keeps the tally of the
/// quests completed on each level, told by the reward landing.
/// </summary>
public sealed class QuestBoard
{
    private readonly World _world;
    private readonly List<QuestGiver> _givers = new();
    private readonly HashSet<QuestGiver> _watched = new();
    private readonly List<Collider> _colliders = new();
    private Dictionary<string, ResourceType>? _iconTypes;
    private int _levelId;

    public QuestBoard(World world) { _world = world; }

    /// <summary>Quests completed on each level played, in the order they were played.</summary>
    public List<(string Level, int Count)> Completed { get; } = new();

    public int CompletedHere => Completed.Count > 0 ? Completed[^1].Count : 0;

    public event Action<string>? Said;

    public void Refresh(SceneObject level)
    {
        if (level.InstanceId != _levelId)
        {
            _levelId = level.InstanceId;
            Completed.Add((level.Name, 0));
        }
        _givers.Clear();
        level.FindAllInChildren(_givers, true);
        foreach (var g in _givers)
            if (_watched.Add(g)) g.QuestCompleted += Done;
        _watched.RemoveWhere(g => !g.IsAlive);
    }

    private void Done(QuestGiver giver)
    {
        if (Completed.Count == 0) return;
        var (level, n) = Completed[^1];
        Completed[^1] = (level, n + 1);
        Said?.Invoke($"quest of '{giver.Object.Name}' completed ({n + 1} on {level})");
    }

    /// <summary>Quests on offer now whose reward is <paramref name="type"/>.</summary>
    public IEnumerable<QuestOffer> Offers(ResourceType type) => Offers().Where(o => o.Reward.Type == type && o.Reward.Count > 0);

    public IEnumerable<QuestOffer> Offers()
    {
        foreach (var g in _givers)
        {
            if (!g.IsAlive || !g.Object.ActiveInHierarchy || g.QuestBubble is not { IsShown: true } bubble) continue;
            if (Read(bubble) is not { } read) continue;
            yield return new QuestOffer(new Spot(SpotKind.Changer, g, PadOf(g.Object), read.Reward.Type, 0.6f), g, read.Needs, read.Reward);
        }
    }

    /// <summary>Rewards on their way: a giver whose payment is still in the air has been paid.</summary>
    public int Incoming(ResourceType type)
    {
        int n = 0;
        foreach (var g in _givers)
            if (g.IsAlive && g.QuestByResource is { FlyObjectsCount: > 0 } && g.HasQuest && g.RewardResource.Type == type) n += g.RewardResource.Count;
        return n;
    }

    private (List<PlayerResourceType> Needs, PlayerResourceType Reward)? Read(QuestBubbleUI bubble)
    {
        var needs = new List<PlayerResourceType>();
        for (int i = 0; i < bubble.NeedResourceTextList.Count && i < bubble.NeedResourceImageList.Count; i++)
        {
            var text = bubble.NeedResourceTextList[i];
            if (!text.Object.ActiveInHierarchy) continue;
            if (TypeOf(bubble.NeedResourceImageList[i].Sprite?.Name) is not { } type || !int.TryParse(text.Value, out int count)) return null;
            // A need at 0 is paid already; a bubble of only those is a payment still in the air.
            if (count > 0) needs.Add(new PlayerResourceType(type, count));
        }
        if (needs.Count == 0 || TypeOf(bubble.RewardResourceImage?.Sprite?.Name) is not { } reward
            || !int.TryParse(bubble.RewardResourceText?.Value, out int rewardCount)) return null;
        return (needs, new PlayerResourceType(reward, rewardCount));
    }

    private ResourceType? TypeOf(string? sprite)
    {
        if (sprite == null) return null;
        _iconTypes ??= (DataManager.BaseDataSO?.ResourceViewData?.ResourceViews ?? new())
            .GroupBy(v => v.Value.SptriteName).ToDictionary(g => g.Key, g => g.First().Key);
        return _iconTypes.TryGetValue(sprite, out var t) ? t : null;
    }

    /// <summary>The middle of the giver's volume at ground height: where a player stands to trade.</summary>
    private Vector3 PadOf(SceneObject o)
    {
        _colliders.Clear();
        o.FindAllInChildren(_colliders, true);
        foreach (var c in _colliders)
            if (c.IsTrigger && c.Object == o) return new Vector3(c.Bounds.Center.X, o.Transform.Position.Y, c.Bounds.Center.Z);
        return o.Transform.Position;
    }
}
