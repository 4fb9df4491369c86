/*
 * Covers two parts of the host without opening a window: the tracker that turns window state into
 * pause events, and the audio backend on a machine with no sound device. The tracker is fed a
 * sequence of states and must report only the changes. The backend is driven through a world with
 * a recording log sink, so the test can count what was logged.
 */
using Thessarine.Desktop.Audio;
using Thessarine.Desktop.Hosting;
using Thessarine.Engine;
using Thessarine.Engine.Audio;

namespace Thessarine.Desktop.Tests;

public class PauseAndAudioTests
{
    [Fact]
    public void MinimisedOrUnfocusedPausesAndComingBackResumesOnce()
    {
        var t = new PauseTracker();
        // (minimised, focused) → change expected
        (bool, bool, bool?)[] steps =
        {
            (false, true, null),    // running
            (false, false, true),   // focus lost
            (true, false, null),    // then minimised: still paused, no second event
            (false, false, null),   // restored but not focused yet
            (false, true, false),   // focus back: resumed
            (true, true, true),     // minimised while the flag still says focused
            (false, true, false),
        };
        // One tracker lives through all the steps, so their order matters. Update returns true on
        // pausing, false on resuming and null when nothing changed.
        foreach (var (min, focus, expected) in steps)
        {
            Assert.Equal(expected, t.Update(min, focus));
            Assert.Equal(min || !focus, t.Paused);
        }
    }

    [Fact]
    public void WithoutASoundDeviceTheBackendSaysSoOnceAndStaysSilent()
    {
        if (SoundDevice.LooksAvailable())
        {
            Console.WriteLine("SKIPPED: this machine has a sound device; the silent path is not what runs here.");
            return;
        }
        var sink = new RecordingLogSink();
        var world = new World(new WorldOptions { LogSink = sink });
        using var backend = new RaylibAudioBackend(world.Log);
        world.Audio.Backend = backend;
        // 4410 samples at 44100 per second last 0.1 s, while the ten steps below cover about 0.17
        // s; looping keeps the source wanted throughout.
        var clip = new AudioClip("beep", 4410, 1, 44100, stream: false);
        clip.SetData(new float[4410]);
        var src = world.CreateObject("Speaker").Add<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        src.Play();
        for (int i = 0; i < 10; i++) { world.Step(1f / 60f); backend.Pump(); }
        src.PlayOneShot(clip);
        src.Stop();
        Assert.False(backend.IsReady);
        Assert.Equal(0, backend.PlayingVoices);
        // Single counts every line in the sink, so a repeated warning or any other message from
        // this world fails here.
        var line = Assert.Single(sink.Lines);
        Assert.Contains("no sound device", line.Message);
    }
}
