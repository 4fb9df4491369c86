namespace Thessarine.Engine.Storage;

/// <summary>
/// Writes whole files of a <see cref="FileStore"/> on a worker thread, so that a save in play does
/// not hold the frame while the disk flushes (about a millisecond on the build machine, far longer
/// on a slow disk). Each write is copied into a buffer kept for its file; a newer write of a file
/// replaces one that has not begun. Failures are kept for the caller's thread to collect: the
/// worker reports nothing itself. The worker is a background thread, so a writer left undisposed
/// never holds the process open; call <see cref="Flush"/> before anything must be on disk.
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    private sealed class Slot
    {
        public byte[] Pending = Array.Empty<byte>(), Writing = Array.Empty<byte>();
        public int PendingLength;
        public bool Queued, Busy, Unreported;
        public StorageException? LastFailure;
    }

    private readonly FileStore _store;
    private readonly object _lock = new();
    private readonly Dictionary<string, Slot> _slots = new();
    private readonly Queue<string> _queue = new();
    private readonly Queue<StorageException> _failures = new();
    private readonly Thread _thread;
    private int _busy;
    private bool _stopping;

    public BackgroundWriter(FileStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        // Started here, not at the first write: starting a thread takes a while, and the first
        // write comes in the middle of play.
        _thread = new Thread(Run) { IsBackground = true, Name = "Thessarine file writer" };
        _thread.Start();
    }

    public FileStore Store => _store;

    /// <summary>Hands <paramref name="bytes"/> over to be written to <paramref name="path"/>; returns at once.</summary>
    public void Write(string path, ReadOnlySpan<byte> bytes)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (!_slots.TryGetValue(path, out var s)) _slots[path] = s = new Slot();
            if (s.Pending.Length < bytes.Length) s.Pending = new byte[Math.Max(bytes.Length, s.Pending.Length * 2)];
            bytes.CopyTo(s.Pending);
            s.PendingLength = bytes.Length;
            if (!s.Queued) { s.Queued = true; _queue.Enqueue(path); }
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Waits until everything handed over so far is written (or has failed).</summary>
    public void Flush()
    {
        lock (_lock)
            while (_queue.Count > 0 || _busy > 0) Monitor.Wait(_lock);
    }

    /// <summary>Whether a write of <paramref name="path"/> finished since the last time this was
    /// asked, and if so whether the latest of them failed.</summary>
    public bool TryTakeResult(string path, out bool failed)
    {
        lock (_lock)
        {
            failed = false;
            if (!_slots.TryGetValue(path, out var s) || !s.Unreported) return false;
            s.Unreported = false;
            failed = s.LastFailure != null;
            return true;
        }
    }

    /// <summary>The oldest failure not yet collected, if any.</summary>
    public bool TryTakeFailure(out StorageException failure)
    {
        lock (_lock) return _failures.TryDequeue(out failure!);
    }

    private void Run()
    {
        while (true)
        {
            string path;
            Slot s;
            int length;
            lock (_lock)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_queue.Count == 0) return;
                path = _queue.Dequeue();
                s = _slots[path];
                // The buffer being written is never the one a new write copies into.
                (s.Pending, s.Writing) = (s.Writing, s.Pending);
                length = s.PendingLength;
                s.Queued = false;
                s.Busy = true;
                _busy++;
            }
            StorageException? failure = null;
            try { _store.WriteAllBytes(path, s.Writing.AsSpan(0, length)); }
            catch (StorageException e) { failure = e; }
            catch (Exception e) { failure = new StorageException(StorageFailure.WriteFailed, path, $"File '{path}' could not be written: {e.Message}", e); }
            lock (_lock)
            {
                s.Busy = false;
                _busy--;
                s.LastFailure = failure;
                s.Unreported = true;
                if (failure != null) _failures.Enqueue(failure);
                Monitor.PulseAll(_lock);
            }
        }
    }

    /// <summary>Writes what is still waiting, then stops the worker.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        _thread.Join();
    }
}
