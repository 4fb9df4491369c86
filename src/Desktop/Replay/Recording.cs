/*
 * Loads a recording file into memory and works out how much of it is whole. Load checks the
 * leading magic bytes, Inflate unpacks the deflate stream as far as it goes, and Parse walks the
 * records once, moving the end of the whole part forward only at a checkpoint whose CRC-32 and
 * frame count both agree. Damage before the first checkpoint raises RecordingException; damage
 * after it gives a shorter Recording with StopReason set. Frame and input records are only stepped
 * over here and handed on as raw bytes in Events, which ReplayPlayer decodes.
 */
using System.IO.Compression;
using System.IO.Hashing;

namespace Thessarine.Desktop.Replay;

/// <summary>The file is no recording, or its start is damaged: nothing can be replayed.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>A recording read back: its header and starting files, the events of its whole part, and the
/// files and analytics it ended with (when it reached its end).</summary>
public sealed class Recording
{
    public required RecordingHeader Header { get; init; }
    public required IReadOnlyList<(string Name, byte[] Bytes)> StartFiles { get; init; }
    /// <summary>Decompressed records from the first event to the last whole checkpoint.</summary>
    public required byte[] Events { get; init; }
    /// <summary>Frames up to the last whole checkpoint.</summary>
    public long WholeFrames { get; init; }
    /// <summary>Why the recording stops before its end (cut off, damaged); null when it is complete.</summary>
    public string? StopReason { get; init; }
    /// <summary>
    /// Empty when the session ended with no data files; null when its end was not reached, which is
    /// what Complete tests.
    /// </summary>
    public IReadOnlyList<(string Name, byte[] Bytes)>? EndFiles { get; init; }
    public byte[]? EndAnalytics { get; init; }
    public bool Complete => StopReason == null && EndFiles != null;

    public static Recording Load(string path)
    {
        byte[] raw;
        try { raw = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"{path} cannot be read: {e.Message}");
        }
        var magic = RecordingFormat.Magic;
        // The length is tested first because slicing a file shorter than the magic would throw
        // ArgumentOutOfRangeException instead of the message below.
        if (raw.Length < magic.Length || !raw.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new RecordingException($"{path} is not a Thessarine recording (it does not start with \"{System.Text.Encoding.ASCII.GetString(magic)}\").");
        // An inflate error is not fatal by itself: the bytes gained before it may still hold whole
        // checkpoints, so Parse decides what it means.
        var (data, inflateError) = Inflate(raw, magic.Length);
        return Parse(path, data, inflateError);
    }

    // Inflates as far as the compressed data is whole.
    private static (byte[] Data, string? Error) Inflate(byte[] raw, int offset)
    {
        using var output = new MemoryStream();
        using var input = new DeflateStream(new MemoryStream(raw, offset, raw.Length - offset), CompressionMode.Decompress);
        // Small reads: what inflates before a damaged block is handed out before the damage is met.
        var chunk = new byte[256];
        try
        {
            // A read of 0 ends the loop without an error even if the records stop short; Parse
            // notices that by the missing end mark.
            for (int n; (n = input.Read(chunk)) > 0;) output.Write(chunk, 0, n);
            return (output.ToArray(), null);
        }
        catch (InvalidDataException e) { return (output.ToArray(), $"the compressed data is damaged ({e.Message})"); }
    }

    private static Recording Parse(string path, byte[] data, string? inflateError)
    {
        var reader = new RecordReader(data);
        var crc = new Crc32();
        // These offsets count bytes of the inflated data, and -1 means not met yet. Bytes from
        // segmentStart on still await a checkpoint; lastGood lies just after the latest checkpoint
        // that matched.
        int segmentStart = 0, lastGood = -1, eventsStart = -1, endStart = -1;
        long frames = 0, wholeFrames = 0;
        RecordingHeader? header = null;
        var startFiles = new List<(string, byte[])>();
        var endFiles = new List<(string, byte[])>();
        byte[]? analytics = null;
        bool endMark = false, endMarkWhole = false;
        string? contentHash = null;
        string? stop = null;
        // Filled from endFiles and analytics only at a matching checkpoint after the end mark, so
        // an end cut off halfway leaves both null.
        List<(string, byte[])>? wholeEndFiles = null;
        byte[]? wholeAnalytics = null;
        try
        {
            while (!reader.AtEnd)
            {
                int at = reader.Position;
                byte tag = reader.Byte();
                switch (tag)
                {
                    case RecordingFormat.Header:
                        if (header != null) throw new RecordFormatException("a second header");
                        header = RecordingHeader.FromJson(reader.Bytes());
                        break;
                    case RecordingFormat.StartFile:
                        startFiles.Add((Name(reader.Bytes()), reader.Bytes().ToArray()));
                        break;
                    case RecordingFormat.EndFile:
                        // The first end record, file or analytics, fixes where the events stop;
                        // later ones must not move it.
                        if (endStart < 0) endStart = at;
                        endFiles.Add((Name(reader.Bytes()), reader.Bytes().ToArray()));
                        break;
                    case RecordingFormat.EndAnalytics:
                        if (endStart < 0) endStart = at;
                        analytics = reader.Bytes().ToArray();
                        break;
                    case RecordingFormat.EndMark: endMark = true; break;
                    case RecordingFormat.ContentHash: contentHash = System.Text.Encoding.UTF8.GetString(reader.Bytes()); break;
                    case RecordingFormat.Checkpoint:
                    {
                        // The hash runs from the end of the previous checkpoint up to this one's
                        // tag, so a checkpoint's own bytes are left out. The first segment starts
                        // at 0 and takes in the header and starting files.
                        crc.Append(data.AsSpan(segmentStart, at - segmentStart));
                        uint expected = crc.GetCurrentHashAsUInt32();
                        // Reading the hash does not clear it; without the reset the next segment
                        // would be hashed on top of this one.
                        crc.Reset();
                        long count = (long)reader.VarUInt();
                        uint stored = reader.UInt32();
                        // The stored count is a running total: with 60 frames before one
                        // checkpoint and 60 more before the next, the second must hold 120. On a
                        // mismatch nothing below runs, so lastGood and wholeFrames keep the
                        // previous checkpoint's values.
                        if (stored != expected || count != frames)
                            throw new RecordFormatException($"the checkpoint after frame {wholeFrames} does not match what precedes it");
                        if (header == null) throw new RecordFormatException("no header before the first checkpoint");
                        lastGood = reader.Position;
                        wholeFrames = frames;
                        // Only the first checkpoint sets this: it closes the header and starting
                        // files, and the events begin after it.
                        if (eventsStart < 0) eventsStart = reader.Position;
                        if (endMark) { endMarkWhole = true; wholeEndFiles = endFiles; wholeAnalytics = analytics; }
                        segmentStart = reader.Position;
                        break;
                    }
                    // From here to the scroll record, payloads are read just to reach the next
                    // tag; frame records also add to the total the next checkpoint must match.
                    case RecordingFormat.FrameUnits: reader.VarInt(); frames++; break;
                    case RecordingFormat.FrameExact: reader.Float(); frames++; break;
                    case >= RecordingFormat.FrameSmall and <= RecordingFormat.FrameSmallLast: frames++; break;
                    case RecordingFormat.WallSet: case RecordingFormat.LocalOffset: reader.VarInt(); break;
                    case RecordingFormat.Pause: case RecordingFormat.Resume: case RecordingFormat.Quit: break;
                    case RecordingFormat.ScreenSize: reader.VarUInt(); reader.VarUInt(); break;
                    case RecordingFormat.PointerUp: case RecordingFormat.PointerDown: case RecordingFormat.Stick: reader.Float(); reader.Float(); break;
                    case RecordingFormat.KeyUp: case RecordingFormat.KeyDown: reader.VarUInt(); break;
                    case RecordingFormat.Scroll: reader.Float(); break;
                    // Records carry no common length field, so an unknown tag cannot be stepped
                    // over and ends the reading.
                    default: throw new RecordFormatException($"an unknown record (tag 0x{tag:x2}) at byte {at}");
                }
                // The breaks above leave only the switch; this one leaves the loop, so bytes after
                // the confirmed end are ignored.
                if (endMarkWhole) break;
            }
            // Data that runs out exactly between two records raises no exception, so the missing
            // end is noted here. An inflate error is named first, as the cause of the shortage.
            if (!endMarkWhole) stop = inflateError ?? CutOff;
        }
        catch (RecordFormatException e) { stop = inflateError ?? (e.Message == RecordReader.CutMessage ? CutOff : $"the recording is damaged: {e.Message}"); }
        catch (System.Text.Json.JsonException e) { stop = $"the header is damaged ({e.Message})"; }

        if (header == null || eventsStart < 0)
            throw new RecordingException($"{path} is damaged at its start, before its first frame: {stop ?? "no header"}. Nothing can be replayed.");
        // With a whole end, the final checkpoint also covers the events since the one before it,
        // so they run up to the first end record. With checkpoints ending at 5000 and 5400 and end
        // files starting at 5100, the events end at 5100; had the file been cut before 5400, at
        // 5000.
        int eventsEnd = endMarkWhole && endStart >= 0 ? endStart : lastGood;
        // A content hash that came in a record of its own replaces the one in the header.
        return new Recording
        {
            Header = contentHash != null ? header with { ContentHash = contentHash } : header,
            StartFiles = startFiles,
            Events = data.AsSpan(eventsStart, Math.Max(0, eventsEnd - eventsStart)).ToArray(),
            WholeFrames = wholeFrames,
            StopReason = endMarkWhole ? null : stop,
            EndFiles = wholeEndFiles,
            EndAnalytics = wholeAnalytics,
        };
    }

    private const string CutOff = "the file is cut off (the game was killed or crashed, or the copy is incomplete)";

    /// <summary>
    /// GetFileName drops any folder part, so "a/b.json" becomes "b.json", differs from the name and
    /// is refused. Parse catches the exception and ends its reading there.
    /// </summary>
    private static string Name(ReadOnlySpan<byte> bytes)
    {
        var name = System.Text.Encoding.UTF8.GetString(bytes);
        // A name comes from a file; it is only ever written back into the replay's data folder.
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
            throw new RecordFormatException($"a data file is named '{name}', which is no plain file name");
        return name;
    }
}
