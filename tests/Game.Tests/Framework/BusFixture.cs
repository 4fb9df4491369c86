/*
 * Gives bus tests a clean start and a way to see what happened. The bus and the log settings are
 * static, so they are reset both before and after a test, and tests that use them must not
 * overlap. Recorder supplies ordinary listeners whose shared journal shows the order of calls
 * across several of them.
 */
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Game.Tests.Framework;

/// <summary>A fresh bus and a recording log for each test.</summary>
public abstract class BusFixture : IDisposable
{
    protected readonly RecordingLogSink LogLines = new();

    protected BusFixture()
    {
        TOLVEK.ResetForTests();
        LogSystem.LogImportanceParam = LogSystem.LogImportance.unimportant;
        LogSystem.Output = new EngineLog { Sink = LogLines };
    }

    public virtual void Dispose()
    {
        TOLVEK.ResetForTests();
        LogSystem.LogImportanceParam = LogSystem.LogImportance.unimportant;
        LogSystem.Output = new EngineLog();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records what it received, tagged with its name, into a shared journal.</summary>
public class Recorder : IUpdateResource, ICellOpen, IEntitySetActive
{
    private readonly List<string> _journal;
    public readonly string Name;
    public Action<object?>? OnUpdateResource;

    public Recorder(string name, List<string> journal) { Name = name; _journal = journal; }

    /// <summary>
    /// Writes its entry before running the callback, so anything the callback emits is journalled
    /// after it.
    /// </summary>
    public void I_UpdateResource(object? data) { _journal.Add(Name + ":UpdateResource"); OnUpdateResource?.Invoke(data); }
    public void I_CellOpen(object? data) => _journal.Add(Name + ":CellOpen");
    public void I_EntitySetActive(object? data) => _journal.Add(Name + ":EntitySetActive");
}
