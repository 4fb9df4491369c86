using System.Buffers.Binary;

namespace Thessarine.Desktop.Replay;

/// <summary>The layout of a recording: <see cref="Magic"/>, then one deflate stream of records, each a
/// tag byte and its payload. A checkpoint record every second carries the frame count and a CRC-32 of
/// the record bytes since the previous checkpoint, so a reader knows how far a cut or damaged file is whole.</summary>
public static class RecordingFormat
{
    /// <summary>"THSRPLY" and the layout's version.</summary>
    public static ReadOnlySpan<byte> Magic => "THSRPLY1"u8;
    public const string Extension = ".threc";

    public const byte Header = 0x01, StartFile = 0x02, EndFile = 0x03, EndAnalytics = 0x04, EndMark = 0x05;
    /// <summary>The content's hash, once worked out off the main thread (it would slow the start).</summary>
    public const byte ContentHash = 0x06;
    /// <summary>Frame end: frame time in <see cref="FrameTimes.UnitSeconds"/>, zigzag delta from the previous frame's.</summary>
    public const byte FrameUnits = 0x10;
    /// <summary>Frame end in one byte: tag <see cref="FrameSmall"/> + 32 + the delta of <see cref="FrameUnits"/>, for deltas in −32..31.</summary>
    public const byte FrameSmall = 0x40, FrameSmallLast = 0x7F;
    public const int FrameSmallBias = 32;
    /// <summary>Frame end: frame time as the exact float (a headless host's 1/30 s is no whole number of units).</summary>
    public const byte FrameExact = 0x11;
    public const byte WallSet = 0x12, LocalOffset = 0x13, Pause = 0x14, Resume = 0x15, ScreenSize = 0x16, Quit = 0x17;
    public const byte PointerUp = 0x20, PointerDown = 0x21, KeyUp = 0x22, KeyDown = 0x23, Stick = 0x24, Scroll = 0x25;
    public const byte Checkpoint = 0x30;
}

/// <summary>A growable byte buffer for records; reused, so writing a frame allocates nothing.</summary>
public sealed class RecordWriter
{
    private byte[] _bytes;
    public RecordWriter(int capacity = 4096) { _bytes = new byte[capacity]; }
    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);
    public void Clear() => Length = 0;

    public void Byte(byte b) { Ensure(1); _bytes[Length++] = b; }

    public void VarUInt(ulong v)
    {
        Ensure(10);
        while (v >= 0x80) { _bytes[Length++] = (byte)(v | 0x80); v >>= 7; }
        _bytes[Length++] = (byte)v;
    }

    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void Float(float f) { Ensure(4); BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(Length), f); Length += 4; }
    public void UInt32(uint v) { Ensure(4); BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(Length), v); Length += 4; }

    public void Bytes(ReadOnlySpan<byte> data)
    {
        VarUInt((ulong)data.Length);
        Ensure(data.Length);
        data.CopyTo(_bytes.AsSpan(Length));
        Length += data.Length;
    }

    private void Ensure(int more)
    {
        if (Length + more <= _bytes.Length) return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + more));
    }
}

/// <summary>The record is cut off or makes no sense.</summary>
public sealed class RecordFormatException(string message) : Exception(message);

/// <summary>Reads records from decompressed bytes.</summary>
public ref struct RecordReader
{
    private readonly ReadOnlySpan<byte> _data;
    public RecordReader(ReadOnlySpan<byte> data, int position = 0) { _data = data; Position = position; }
    public int Position { get; private set; }
    public readonly bool AtEnd => Position >= _data.Length;

    public byte Byte() => Position < _data.Length ? _data[Position++] : throw Cut();

    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new RecordFormatException("a number runs on past 10 bytes");
    }

    public long VarInt() { ulong u = VarUInt(); return (long)(u >> 1) ^ -(long)(u & 1); }

    public float Float() { Need(4); float f = BinaryPrimitives.ReadSingleLittleEndian(_data[Position..]); Position += 4; return f; }
    public uint UInt32() { Need(4); uint v = BinaryPrimitives.ReadUInt32LittleEndian(_data[Position..]); Position += 4; return v; }

    public ReadOnlySpan<byte> Bytes()
    {
        ulong n = VarUInt();
        if (n > (ulong)(_data.Length - Position)) throw Cut();
        var s = _data.Slice(Position, (int)n);
        Position += (int)n;
        return s;
    }

    private readonly void Need(int n) { if (Position + n > _data.Length) throw Cut(); }
    public const string CutMessage = "a record is cut off";
    private static RecordFormatException Cut() => new(CutMessage);
}
