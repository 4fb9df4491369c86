using BenchmarkDotNet.Running;

namespace Thessarine.Bench;

public static class Program
{
    // dotnet run -c Release --project bench -- --filter '*'
    // dotnet run -c Release --project bench -- probe player|economy [frames]
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            AllocationProbe.Run(args.Length > 1 ? args[1] : "player", args.Length > 2 ? int.Parse(args[2]) : 3000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
