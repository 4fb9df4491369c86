/*
 * Replays the event bytes of a loaded Recording, one frame for each call of StepFrame. A call
 * applies the input, clock, pause and screen records it meets in their recorded order, until a
 * frame record gives the frame time and Step moves the clock and then the world. The position in
 * the events and the last frame time in units carry over between calls, so frames can only be
 * played forward from the start. The host calls StepFrame until it returns false.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Input;

namespace Thessarine.Desktop.Replay;

/// <summary>Feeds a recording's events into a world through the same seams the live host uses: input
/// reports into the input state, frame times into <see cref="World.Step"/>, pause and quit through the
/// application events, the wall clock through <see cref="FrameWall"/>.</summary>
public sealed class ReplayPlayer
{
    private readonly Recording _recording;
    private readonly World _world;
    private readonly FrameWall _wall;
    /// <summary>
    /// Offset in Events of the next unread record, from which each StepFrame starts its own reader.
    /// </summary>
    private int _position;
    /// <summary>
    /// Running frame time that each recorded delta is added to. It starts at 0, so the first delta
    /// is the whole frame time.
    /// </summary>
    private int _lastUnits;

    public ReplayPlayer(Recording recording, World world, FrameWall wall)
    {
        _recording = recording;
        _world = world;
        _wall = wall;
    }

    public long Frames { get; private set; }
    /// <summary>The recorded session quit (and the world was told so).</summary>
    public bool Quit { get; private set; }
    public bool AtEnd => Quit || _position >= _recording.Events.Length;
    /// <summary>Called when the recorded window changed size (a window replay follows it).</summary>
    public Action<int, int>? ScreenChanged { get; set; }
    /// <summary>Called after every frame the world stepped.</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Plays events up to and including the next frame; false when there is none.</summary>
    public bool StepFrame()
    {
        var input = _world.Input;
        var reader = new RecordReader(_recording.Events, _position);
        {
            while (!reader.AtEnd)
            {
                byte tag = reader.Byte();
                switch (tag)
                {
                    case RecordingFormat.FrameUnits:
                        _lastUnits += (int)reader.VarInt();
                        Step(FrameTimes.FromUnits(_lastUnits), ref reader);
                        return true;
                    case >= RecordingFormat.FrameSmall and <= RecordingFormat.FrameSmallLast:
                        // The delta sits in the tag itself: 0x60 is 0x40 + 32 and means no change,
                        // 0x61 means one unit longer, and 0x40 means 32 units shorter.
                        _lastUnits += tag - RecordingFormat.FrameSmall - RecordingFormat.FrameSmallBias;
                        Step(FrameTimes.FromUnits(_lastUnits), ref reader);
                        return true;
                    case RecordingFormat.FrameExact:
                        // An exact time leaves _lastUnits alone, so a later delta still counts
                        // from the last frame given in units.
                        Step(reader.Float(), ref reader);
                        return true;
                    case RecordingFormat.PointerUp: case RecordingFormat.PointerDown:
                        input.SetPointer(new Vector2(reader.Float(), reader.Float()), tag == RecordingFormat.PointerDown);
                        break;
                    case RecordingFormat.KeyUp: case RecordingFormat.KeyDown:
                        input.SetKey((Key)(int)reader.VarUInt(), tag == RecordingFormat.KeyDown);
                        break;
                    case RecordingFormat.Stick: input.SetStick(new Vector2(reader.Float(), reader.Float())); break;
                    case RecordingFormat.Scroll: input.AddScroll(reader.Float()); break;
                    // The shift also makes the coming BeforeStep skip its advance; otherwise the
                    // frame time would be added on top of it.
                    case RecordingFormat.WallSet: _wall.Shift(reader.VarInt()); break;
                    case RecordingFormat.LocalOffset: _wall.Clock.LocalOffset = TimeSpan.FromTicks(reader.VarInt()); break;
                    case RecordingFormat.Pause: _world.SetApplicationPaused(true); break;
                    case RecordingFormat.Resume: _world.SetApplicationPaused(false); break;
                    case RecordingFormat.ScreenSize:
                    {
                        int w = (int)reader.VarUInt(), h = (int)reader.VarUInt();
                        // Both sizes are set before the callback, so it finds the world's screen
                        // already up to date.
                        _world.Screen.Width = w;
                        _world.Screen.Height = h;
                        ScreenChanged?.Invoke(w, h);
                        break;
                    }
                    case RecordingFormat.Quit:
                        // Position and Quit are stored before the world is told, so code that runs
                        // during the world's quit already sees AtEnd as true.
                        _position = reader.Position;
                        Quit = true;
                        _world.Quit();
                        return false;
                    // Load has already verified the checkpoints; the payload is read only to reach
                    // the next tag, as with the content hash below.
                    case RecordingFormat.Checkpoint: reader.VarUInt(); reader.UInt32(); break;
                    case RecordingFormat.ContentHash: reader.Bytes(); break;
                    default: throw new RecordFormatException($"an unknown record (tag 0x{tag:x2})");
                }
            }
        }
        // Events after the last frame have been applied but no frame follows them; storing the
        // position makes AtEnd true and keeps them from being applied twice.
        _position = reader.Position;
        return false;
    }

    private void Step(float dt, ref RecordReader reader)
    {
        // The position is stored before the world steps, so AtEnd is already right inside
        // AfterStep. The clock must move before the world does, since the game reads it during the
        // step.
        _position = reader.Position;
        _wall.BeforeStep(dt);
        _world.Step(dt);
        Frames++;
        AfterStep?.Invoke();
    }
}
