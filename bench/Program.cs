using BenchmarkDotNet.Running;

namespace Thessarine.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'
    // dotnet run -c Release --project bench -- probe player|economy [frames]
    // dotnet run -c Release --project bench -- autopilot [level prefab] [runs]   (AUTOPILOT_SPIKES=N: the N slowest frames)
    // dotnet run -c Release --project bench -- stacks [level prefab] [runs] [frames shown]
    // dotnet run -c Release --project bench -- physics-scale
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "autopilot")
        {
            AutopilotLevelRun.Run(args.Length > 1 ? args[1] : "Level_1", args.Length > 2 ? int.Parse(args[2]) : 1);
            return;
        }
        if (args.Length > 0 && args[0] == "physics-scale")
        {
            PhysicsScalingBenchmark.Probe();
            return;
        }
        if (args.Length > 0 && args[0] == "stacks")
        {
            AllocationStacks.Run(() => AutopilotLevelRun.Run(args.Length > 1 ? args[1] : "Level_1", args.Length > 2 ? int.Parse(args[2]) : 1),
                args.Length > 3 ? int.Parse(args[3]) : 6, Environment.GetEnvironmentVariable("AUTOPILOT_BIG") != null ? "BigStep" : "SteadyStep");
            return;
        }
        if (args.Length > 0 && args[0] == "probe")
        {
            AllocationProbe.Run(args.Length > 1 ? args[1] : "player", args.Length > 2 ? int.Parse(args[2]) : 3000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
