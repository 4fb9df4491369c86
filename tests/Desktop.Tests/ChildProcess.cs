using System.Diagnostics;

namespace Thessarine.Desktop.Tests;

/// <summary>Runs the built game in its own process: a window's GL context and a native crash must not
/// touch the test host.</summary>
internal static class ChildProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Thessarine.dll");

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>xvfb-run's options for a screen of <paramref name="size"/>. Several test runs share this
    /// machine: starting the display search at a random number keeps two of them from racing for one display.
    /// Without -noreset the server resets when the game disconnects and signals xvfb-run again, which can
    /// cut short xvfb-run's clean-up: it then fails with exit code 5 and leaves the server running.</summary>
    public static string[] XvfbArgs(string size) =>
        new[] { "-a", "-n", System.Security.Cryptography.RandomNumberGenerator.GetInt32(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-s", $"-screen 0 {size}x24 -noreset" };

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>The game with <paramref name="args"/>; <paramref name="env"/> entries with a null value are removed.</summary>
    public static Result RunGame(IEnumerable<string> args, IDictionary<string, string?>? env = null, bool underXvfb = false, int timeoutSeconds = 120)
    {
        var list = args.ToList();
        var r = RunGameOnce(list, env, underXvfb, timeoutSeconds);
        // Another run on this machine may have taken the display between xvfb-run's check and its start.
        if (underXvfb && r.StdErr.Contains("xvfb-run: error", StringComparison.Ordinal)) r = RunGameOnce(list, env, underXvfb, timeoutSeconds);
        return r;
    }

    private static Result RunGameOnce(List<string> args, IDictionary<string, string?>? env, bool underXvfb, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (underXvfb)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
            foreach (var a in XvfbArgs("1280x720")) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
            psi.ArgumentList.Add(GameDll);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(GameDll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Run(psi, env, timeoutSeconds);
    }

    /// <summary>Any program with its arguments, under the same rules.</summary>
    public static Result Run(string fileName, IEnumerable<string> args, int timeoutSeconds, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var r = Run(psi, env, timeoutSeconds);
        // xvfb-run's own failures (a display taken meanwhile, its temporary folder gone at clean-up) say
        // nothing about the game: run once more.
        if (fileName == XvfbRun && r.StdErr.Contains("xvfb-run: error", StringComparison.Ordinal)) r = Run(psi, env, timeoutSeconds);
        return r;
    }

    private static Result Run(ProcessStartInfo psi, IDictionary<string, string?>? env, int timeoutSeconds)
    {
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not finish within {timeoutSeconds} s. stderr:\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
