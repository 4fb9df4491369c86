/*
 * Checks sound from its JSON description to rendered samples, and the choice of whether to open a
 * sound device. The synthesis tests feed small inline descriptions through Read and compare pitch,
 * length, loudness and silence with values worked out by hand. Another test loads the shipped
 * sounds folder, so it can fail through a content change alone. The device test passes in its own
 * file and environment lookups, so its result does not depend on the machine.
 */
using System.Text.Json;
using Thessarine.Desktop.Audio;
using Thessarine.Engine.Resources;

namespace Thessarine.Desktop.Tests;

public class AudioSynthTests
{
    /// <summary>
    /// The name given here is what the bad-description test expects back as the error's file.
    /// </summary>
    private static SoundDescriptions.Set Read(string json) => SoundDescriptions.Read(JsonDocument.Parse(json).RootElement, "s.json");

    /// <summary>
    /// Equal temperament from A4 = 440 Hz: C4 lies 9 semitones lower, 440 × 2^(-9/12) ≈ 261.63.
    /// Both sides are rounded to one decimal before they are compared.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Bb3", 233.08f)]
    public void NotesHaveTheirPitch(string note, float hz) => Assert.Equal(hz, Synthesizer.NoteFrequency(note), 1);

    [Fact]
    public void EffectLastsItsLayersAndPeaksAtItsGain()
    {
        var set = Read("""{ "sounds": [ { "name": "ping", "gain": 0.5, "layers": [ { "wave": "sine", "freq": 1000, "length": 0.1, "attack": 0.01, "decay": 0.05, "sustain": 0.5, "release": 0.1 }, { "wave": "noise", "length": 0.05, "delay": 0.2, "release": 0.05, "lowpass": 2000 } ] } ] }""");
        var samples = Synthesizer.Render(set.Sounds[0]);
        Assert.Equal((int)(0.3f * Synthesizer.SampleRate), samples.Length);     // the later layer ends at 0.2 + 0.05 + 0.05
        // The peak is that of the finished mix, so the gain of 0.5 bounds the whole sound and not
        // each layer.
        Assert.Equal(0.5f, samples.Max(MathF.Abs), 3);
        Assert.Equal(0f, samples[0], 3);                                        // the attack starts from silence
        // The sine layer is over at 0.1 + 0.1 = 0.2 s, so anything audible from 0.21 s on can only
        // come from the noise.
        Assert.True(samples.Skip((int)(0.21f * Synthesizer.SampleRate)).Take(800).Any(s => MathF.Abs(s) > 0.01f), "the delayed noise layer is missing");
    }

    [Fact]
    public void MusicLoopLastsItsBeatsAndWrapsNotesRoundTheEnd()
    {
        var set = Read("""{ "music": [ { "name": "m", "bpm": 120, "tracks": [ { "voice": { "wave": "triangle", "release": 0.2 }, "notes": "C4:1 -:1 E4:1 G4:1" } ] } ] }""");
        var loop = Synthesizer.Render(set.Music[0]);
        // The last note is held until 2.0 s and its 0.2 s release must fold back to the loop's
        // start instead of lengthening it. Beat 2 runs from 0.5 to 1.0 s and C4's release ends at
        // 0.7 s, so the silence check starts at 0.75 s, clear of both tails.
        Assert.Equal(2 * Synthesizer.SampleRate, loop.Length);                  // 4 beats at 120 bpm
        // The rest (beat 2, after the first note's release) is silent.
        Assert.All(loop.Skip((int)(0.75f * Synthesizer.SampleRate)).Take(4000), s => Assert.Equal(0f, s, 4));
    }

    /// <summary>
    /// Each row gives a description, a fragment of the JSON path and a fragment of the message.
    /// Only the first error is examined, so the tempo row needs its bpm reported ahead of any
    /// complaint about its empty track list.
    /// </summary>
    [Theory]
    [InlineData("""{ "sounds": [ { "name": "x", "layers": [ { "wave": "kazoo", "freq": 1, "length": 1 } ] } ] }""", "layers[0].wave", "not a wave")]
    [InlineData("""{ "sounds": [ { "name": "x", "layers": [ { "wave": "sine", "length": 1 } ] } ] }""", "layers[0].freq", "is missing")]
    [InlineData("""{ "sounds": [ { "name": "x", "layers": [ { "wave": "sine", "freq": 5, "length": 0 } ] } ] }""", "layers[0].length", "above 0")]
    [InlineData("""{ "sounds": [ { "name": "x", "layers": [] } ] }""", "('x').layers", "at least one")]
    [InlineData("""{ "sounds": [ { "name": "x", "gain": 2, "layers": [ { "wave": "noise", "length": 1 } ] } ] }""", "('x').gain", "at most 1")]
    [InlineData("""{ "music": [ { "name": "m", "bpm": 5, "tracks": [] } ] }""", "('m').bpm", "20..400")]
    [InlineData("""{ "music": [ { "name": "m", "bpm": 90, "tracks": [ { "voice": { "wave": "sine" }, "notes": "C4 D4:1" } ] } ] }""", "tracks[0].notes", "'C4' is not a note")]
    [InlineData("""{ "music": [ { "name": "m", "bpm": 90, "tracks": [ { "voice": { "wave": "sine" }, "notes": "H4:1" } ] } ] }""", "tracks[0].notes", "A..G")]
    public void BadSoundDescriptionsSayWhereAndWhat(string json, string where, string what)
    {
        // Assert.Throws accepts this exact exception type only, so a stray parsing or null error
        // fails the row.
        var e = Assert.Throws<ContentException>(() => Read(json));
        Assert.Contains(where, e.Errors[0].JsonPath);
        Assert.Contains(what, e.Errors[0].Message);
        Assert.Equal("s.json", e.Errors[0].File);
    }

    [Fact]
    public void ShippedSoundsCoverEveryClipTheGamePlays()
    {
        var set = SoundDescriptions.LoadFolder(Path.Combine(SpriteArtTests.ContentRoot(), "sounds"));
        var clips = SoundBank.Build(set);
        var names = clips.Select(c => c.Name).ToHashSet();
        // Kept by hand and compared with case: a clip the game newly plays is checked only once
        // its name is added here. Extra shipped clips are allowed.
        string[] needed = { "Click", "tree_chop", "exchange_money", "get_res", "whip_1", "whip_2", "whip_3", "invest", "zone_open", "crystal_pick",
            "treasure_get", "crystal_in", "boss_swing", "saw", "stone_mining_1", "stone_mining_2", "gun_shoot_1", "gun_shoot_2", "skull_open",
            "enemy_kicked_1", "enemy_kicked_2", "blowpipe_shoot", "smelter", "lever", "JS_sound" };
        Assert.Empty(needed.Except(names));
        foreach (var c in clips)
        {
            Assert.True(c.HasData && c.Length > 0.02f, $"{c.Name} is empty");
            // JS_sound must last more than 10 s, while the other clips must stay under 2 s.
            Assert.True(c.Name == "JS_sound" ? c.Length > 10f : c.Length < 2f, $"{c.Name} lasts {c.Length:F2} s");
        }
        // Effects are told apart: no two render the same samples.
        var prints = clips.Select(c => string.Join(",", c.Data.ToArray().Where((_, i) => i % 97 == 0).Take(200).Select(s => MathF.Round(s, 3)))).ToList();
        // A fingerprint takes every 97th value, at most 200 of them, so it reaches index 199 × 97
        // = 19303. Clips that differ only beyond that, or by less than the rounding to three
        // decimals shows, count as equal and fail here.
        Assert.Equal(prints.Count, prints.Distinct().Count());
    }

    /// <summary>
    /// A sound device node or a PULSE_SERVER setting is enough alone. A runtime directory is not:
    /// in the last row nothing is found to exist inside it, so the answer is no.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, true)]
    [InlineData(false, null, null, false)]
    [InlineData(false, "unix:/tmp/pulse", null, true)]
    [InlineData(false, null, "/run/user/1000", false)]
    public void SoundDeviceIsOpenedOnlyWhenOneIsThere(bool devSnd, string? pulse, string? runtime, bool expected)
    {
        bool Exists(string p) => devSnd && p == "/dev/snd";
        string? Env(string k) => k == "PULSE_SERVER" ? pulse : k == "XDG_RUNTIME_DIR" ? runtime : null;
        Assert.Equal(expected, SoundDevice.LooksAvailable(Exists, Env));
    }
}
