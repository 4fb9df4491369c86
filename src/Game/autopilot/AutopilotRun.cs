/*
 * Alternates driver ticks and host steps until the goal predicate holds, the driver fails, the
 * world quits or the frame cap is spent, then returns the result with the frames stepped and the
 * world time elapsed.
 */
using Thessarine.Engine.Hosting;

namespace Thessarine.Autopilot;

/// <summary>How a headless autopilot run ended.</summary>
public sealed record AutopilotOutcome(bool Reached, string? Failure, int Frames, double SimulatedSeconds)
{
    public override string ToString() => Reached
        ? $"reached the goal after {SimulatedSeconds:0.0} simulated seconds in {Frames} frames"
        : $"stopped after {SimulatedSeconds:0.0} simulated seconds in {Frames} frames: {Failure}";
}

/// <summary>Runs the bot on a headless host, one tick before every frame, at the game's own frame rate.</summary>
public static class AutopilotRun
{
    public static AutopilotOutcome Run(HeadlessHost host, AutopilotDriver driver, Func<bool> goal, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(goal);
        var world = host.World;
        double start = world.Time.NowPrecise;
        int frames = 0;
        while (frames < maxFrames && !world.HasQuit)
        {
            // Tested before the driver's failure, so a goal met by the step after which the driver
            // gave up still counts as reached.
            if (goal()) return new AutopilotOutcome(true, null, frames, world.Time.NowPrecise - start);
            if (driver.Failed) break;
            driver.Tick();
            int fps = world.Time.TargetFrameRate;
            // A target rate of 30 steps 1/30 s; zero or below falls back to 1/60 s, which avoids a
            // division by zero.
            host.Step(1, fps > 0 ? 1f / fps : 1f / 60f);
            frames++;
        }
        // The cap or a quit ends the loop before the last step's result is tested, so test it
        // here.
        if (goal()) return new AutopilotOutcome(true, null, frames, world.Time.NowPrecise - start);
        string why = driver.Failure ?? (world.HasQuit ? "the game quit" : $"the frame cap of {maxFrames} was reached while trying to {driver.CurrentPlan}");
        return new AutopilotOutcome(false, why, frames, world.Time.NowPrecise - start);
    }
}
