using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Autopilot;

// The bot and the island folk: a quest whose reward a cell needs is a source like a changer; its
// needs are gathered first, then the bot stands on the giver's pad and taps the quest button.
public sealed partial class AutopilotDriver
{
    private const float QuestButtonWait = 4f;

    private int Incoming(ResourceType type) => _view.Incoming(type) + _quests.Incoming(type);

    private AutopilotPlan? QuestFor(ResourceType type, string why, float now, int depth)
    {
        var here = _view.PlayerPosition;
        foreach (var offer in _quests.Offers(type).OrderBy(o => System.Numerics.Vector3.Distance(here, o.Spot.Position)))
        {
            if (IsBlacklisted(offer.Spot, now)) continue;
            string questWhy = $"{why} (quest: {string.Join(" + ", offer.Needs.Select(n => $"{n.Count} {n.Type}"))} for {offer.Reward.Count} {offer.Reward.Type})";
            bool covered = true;
            foreach (var need in offer.Needs)
            {
                int deficit = need.Count - LevelView.Count(need.Type);
                if (deficit <= 0) continue;
                covered = false;
                if (HowToGet(need.Type, deficit, questWhy, now, depth + 1) is { } step) return step;
            }
            if (covered) return new AutopilotPlan(AutopilotAct.Quest, offer.Spot, questWhy, type, 1);
        }
        return null;
    }

    private void PressQuest(AutopilotPlan plan, Spot spot, float now)
    {
        if (plan.Presses <= 0 || now < _nextPress) return;
        var offer = _quests.Offers(plan.Type).FirstOrDefault(o => o.Spot.Id == spot.Id);
        if (offer != null && _buttons.Find(Framework.TOLVEK.Entity.UIButtonChangeResource, offer.Button) is { } button)
        {
            plan.Presses--;
            _nextPress = now + PressGap;
            Tap(button, now, $"quest for {offer.Reward.Count} {offer.Reward.Type}");
            // The payment flies into the giver; the reward comes when it lands.
            _nextReplan = now + 1.5f;
        }
        else if (now - _arrivedAt > QuestButtonWait)
        {
            Log($"{spot} shows no quest button: leaving it for {BlacklistTime:0} s");
            Blacklist(spot, now);
        }
    }

    // A drop-off converter works while the character stands on it: walk on and wait there.
    private AutopilotPlan? ConverterFor(ResourceType type, int amount, string why, float now, int depth)
    {
        var here = _view.PlayerPosition;
        foreach (var (spot, cost, reward) in _view.Converters(type).OrderBy(c => System.Numerics.Vector3.Distance(here, c.Spot.Position)))
        {
            if (IsBlacklisted(spot, now)) continue;
            int lots = (amount + reward.Count - 1) / reward.Count;
            int have = LevelView.Count(cost.Type);
            if (have >= lots * cost.Count) return new AutopilotPlan(AutopilotAct.Convert, spot, why, type);
            if (HowToGet(cost.Type, lots * cost.Count - have, why, now, depth + 1) is { } more) return more;
            if (have >= cost.Count) return new AutopilotPlan(AutopilotAct.Convert, spot, why, type);
        }
        return null;
    }

    private void LogQuests()
    {
        if (_view.Level is { } level) Log($"quests completed on {level.Name}: {_quests.CompletedHere}");
    }
}
