using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Autopilot;

public enum AutopilotAct { Mine, Pickup, Trade, Invest, FollowRadar, Wait, Quest, Convert, PullLever }

/// <summary>One step of the bot's plan: what to do where, and why.</summary>
public sealed class AutopilotPlan
{
    public AutopilotPlan(AutopilotAct act, Spot? spot, string why, ResourceType type = 0, int presses = 0)
    {
        Act = act; Spot = spot; Why = why; Type = type; Presses = presses;
    }

    public AutopilotAct Act { get; }
    public Spot? Spot { get; }
    /// <summary>The cell the step works towards, for the log and the failure message.</summary>
    public string Why { get; }
    public ResourceType Type { get; }
    /// <summary>Exchanges still to press at a changer.</summary>
    public int Presses { get; set; }

    public string Describe() => Act switch
    {
        AutopilotAct.Mine => $"mine {Type} at {Spot} for {Why}",
        AutopilotAct.Pickup => $"pick up {Type} at {Spot} for {Why}",
        AutopilotAct.Trade => $"trade for {Type} at {Spot} ({Presses} exchanges) for {Why}",
        AutopilotAct.Invest => $"pay into {Spot} for {Why}",
        AutopilotAct.Convert => $"feed {Spot} for {Type} for {Why}",
        AutopilotAct.Quest => $"do the quest of {Spot} for {Type} for {Why}",
        AutopilotAct.PullLever => $"pull the lever of {Spot}",
        AutopilotAct.FollowRadar => $"follow the radar to {Spot?.Position} for {Why}",
        _ => $"wait: {Why}",
    };
}
