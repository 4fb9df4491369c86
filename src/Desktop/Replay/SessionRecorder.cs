using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Input;

namespace Thessarine.Desktop.Replay;

/// <summary>Writes everything that enters the game from outside, frame by frame, to a recording file.
/// Records go into a reused buffer; once a second (real time) a checkpoint is added and the buffer is
/// compressed and flushed to disk, so a crash or a kill loses at most the last second. Input reports
/// that repeat the last one are left out: they change nothing.</summary>
public sealed class SessionRecorder : IInputTap, IDisposable
{
    public const int FlushMilliseconds = 1000;

    private readonly FileStream _file;
    private readonly DeflateStream _deflate;
    private readonly RecordWriter _buf = new();
    private readonly Crc32 _crc = new();
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private long _frames;
    private long _lastFlush = Environment.TickCount64;
    private int _lastUnits;
    private Vector2 _pointer, _stick, _pendingPointer, _pendingStick;
    private bool _pointerDown;
    private int _screenW, _screenH;
    private bool _finished, _disposed;

    private SessionRecorder(string path, FileStream file, ScreenSizeStart start)
    {
        Path = path;
        _file = file;
        _deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true);
        (_screenW, _screenH) = (start.Width, start.Height);
    }

    private readonly record struct ScreenSizeStart(int Width, int Height);

    /// <summary>The file being written.</summary>
    public string Path { get; }
    public long Frames => _frames;
    /// <summary>Why the recording could not be written on (a full disk); null while it goes well.</summary>
    public string? Failure { get; private set; }
    /// <summary>Compressed bytes on disk so far.</summary>
    public long BytesWritten => _file.Position;

    /// <summary>Starts a recording at <paramref name="path"/> with the session's header and its data files as
    /// they are before the game reads them; <paramref name="world"/>'s screen size is the starting one.</summary>
    public static SessionRecorder Start(string path, RecordingHeader header, IEnumerable<(string Name, byte[] Bytes)> files, World world)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        file.Write(RecordingFormat.Magic);
        var r = new SessionRecorder(path, file, new ScreenSizeStart(world.Screen.Width, world.Screen.Height));
        r._buf.Byte(RecordingFormat.Header);
        r._buf.Bytes(header.ToJson());
        foreach (var (name, bytes) in files)
        {
            r._buf.Byte(RecordingFormat.StartFile);
            r._buf.Bytes(System.Text.Encoding.UTF8.GetBytes(name));
            r._buf.Bytes(bytes);
        }
        r.Flush();
        return r;
    }

    // ---- input: told by the world's input state --------------------------------------------------

    // Between two frames only the last stick and the last pointer position count, besides the pointer's
    // presses and releases: so a report that only moves them is kept until the frame ends, and one that the
    // next report overrides (the devices' idle stick before the bot's) costs nothing.
    public void Pointer(Vector2 position, bool down)
    {
        _pendingPointer = position;
        if (down == _pointerDown) return;
        _pointerDown = down;
        WritePointer(position);
    }

    private void WritePointer(Vector2 position)
    {
        _pointer = position;
        _buf.Byte(_pointerDown ? RecordingFormat.PointerDown : RecordingFormat.PointerUp);
        _buf.Float(position.X);
        _buf.Float(position.Y);
    }

    public void Key(Key key, bool down)
    {
        int i = (int)key;
        if (_keys[i] == down) return;
        _keys[i] = down;
        _buf.Byte(down ? RecordingFormat.KeyDown : RecordingFormat.KeyUp);
        _buf.VarUInt((uint)i);
    }

    public void Stick(Vector2 deflection) => _pendingStick = deflection;

    public void Scroll(float notches)
    {
        _buf.Byte(RecordingFormat.Scroll);
        _buf.Float(notches);
    }

    // ---- the host's own events -------------------------------------------------------------------

    public void WallShift(long ticks) { _buf.Byte(RecordingFormat.WallSet); _buf.VarInt(ticks); }
    public void LocalOffset(TimeSpan offset) { _buf.Byte(RecordingFormat.LocalOffset); _buf.VarInt(offset.Ticks); }

    public void Paused(bool paused)
    {
        _buf.Byte(paused ? RecordingFormat.Pause : RecordingFormat.Resume);
        // Nothing happens while paused: what came before is on disk.
        if (paused) Flush();
    }

    public void ScreenSize(int width, int height)
    {
        if (width == _screenW && height == _screenH) return;
        (_screenW, _screenH) = (width, height);
        _buf.Byte(RecordingFormat.ScreenSize);
        _buf.VarUInt((uint)width);
        _buf.VarUInt((uint)height);
    }

    /// <summary>Ends a frame: the world is about to step by <paramref name="frameTime"/>.</summary>
    public void Frame(float frameTime)
    {
        if (_pendingPointer != _pointer) WritePointer(_pendingPointer);
        if (_pendingStick != _stick)
        {
            _stick = _pendingStick;
            _buf.Byte(RecordingFormat.Stick);
            _buf.Float(_stick.X);
            _buf.Float(_stick.Y);
        }
        int units = FrameTimes.Units(frameTime);
        if (FrameTimes.FromUnits(units) == frameTime)
        {
            int delta = units - _lastUnits;
            if (delta is >= -RecordingFormat.FrameSmallBias and < RecordingFormat.FrameSmallBias)
                _buf.Byte((byte)(RecordingFormat.FrameSmall + RecordingFormat.FrameSmallBias + delta));
            else
            {
                _buf.Byte(RecordingFormat.FrameUnits);
                _buf.VarInt(delta);
            }
            _lastUnits = units;
        }
        else
        {
            _buf.Byte(RecordingFormat.FrameExact);
            _buf.Float(frameTime);
        }
        _frames++;
        if (Environment.TickCount64 - _lastFlush >= FlushMilliseconds) Flush();
    }

    public void Quit() => _buf.Byte(RecordingFormat.Quit);

    /// <summary>Closes the recording with the data files and analytics the session ended with.</summary>
    public void Finish(IEnumerable<(string Name, byte[] Bytes)> files, ReadOnlySpan<byte> analytics)
    {
        if (_finished || _disposed) return;
        _finished = true;
        WriteContentHash(wait: true);
        foreach (var (name, bytes) in files)
        {
            _buf.Byte(RecordingFormat.EndFile);
            _buf.Bytes(System.Text.Encoding.UTF8.GetBytes(name));
            _buf.Bytes(bytes);
        }
        _buf.Byte(RecordingFormat.EndAnalytics);
        _buf.Bytes(analytics);
        _buf.Byte(RecordingFormat.EndMark);
        Dispose();
    }

    private Task<string>? _contentHash;

    /// <summary>The content hash goes into the recording once <paramref name="hash"/> has it.</summary>
    public void ContentHashWhenDone(Task<string> hash) => _contentHash = hash;

    private void WriteContentHash(bool wait)
    {
        if (_contentHash is not { } task || (!wait && !task.IsCompleted)) return;
        _contentHash = null;
        string hash;
        try { hash = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { hash = ""; }
        _buf.Byte(RecordingFormat.ContentHash);
        _buf.Bytes(System.Text.Encoding.UTF8.GetBytes(hash));
    }

    /// <summary>Adds a checkpoint and puts everything recorded so far on disk.</summary>
    public void Flush()
    {
        if (_disposed) return;
        WriteContentHash(wait: _finished);
        _lastFlush = Environment.TickCount64;
        _crc.Append(_buf.Written);
        uint crc = _crc.GetCurrentHashAsUInt32();
        _crc.Reset();
        _buf.Byte(RecordingFormat.Checkpoint);
        _buf.VarUInt((ulong)_frames);
        _buf.UInt32(crc);
        if (Failure == null)
        {
            try
            {
                _deflate.Write(_buf.Written);
                _deflate.Flush();
                _file.Flush();
            }
            // A full disk must not stop the game; the recording ends where it could be written.
            catch (IOException e) { Failure = e.Message; }
        }
        _buf.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        try { _deflate.Dispose(); } catch (IOException) { }
        _file.Dispose();
    }
}

/// <summary>Frame times as a recording keeps them: whole tenths of a millisecond take a byte or two.</summary>
public static class FrameTimes
{
    public const double UnitSeconds = 1e-4;
    public static int Units(float seconds) => (int)Math.Round(seconds / UnitSeconds);
    public static float FromUnits(int units) => (float)(units * UnitSeconds);
    /// <summary>A real frame time rounded to whole units, so that it takes few bytes to keep.</summary>
    public static float Round(float seconds) => FromUnits(Units(seconds));
}
