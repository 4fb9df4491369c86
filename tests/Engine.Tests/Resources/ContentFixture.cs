/*
 * Writes the given files before pointing a new world at their folder, records the world's log, and
 * removes the folder on Dispose.
 */
using Thessarine.Engine.Tests.Storage;

namespace Thessarine.Engine.Tests.Resources;

/// <summary>A throw-away content folder and a world reading from it.</summary>
public sealed class ContentFixture : IDisposable
{
    private readonly TempFolder _dir = new();

    public ContentFixture(params (string File, string Json)[] files)
    {
        foreach (var (file, json) in files) _dir.Write(file, json);
        Log = new RecordingLogSink();
        World = new World(new WorldOptions { LogSink = Log });
        World.Resources.ContentRoot = _dir.Path;
        // Without this, component names such as Mine in the test files would be reported as
        // errors.
        World.Resources.RegisterComponentAssembly(typeof(ContentFixture).Assembly);
    }

    public World World { get; }
    public RecordingLogSink Log { get; }
    public string Root => _dir.Path;

    public void Dispose() => _dir.Dispose();
}
