/*
 * Turns the JSON sound files into checked description records for the synthesizer. LoadFolder
 * parses the files one by one, passes each to Read and merges the results; Read uses Layer for
 * effect layers and music voices, and Notes for the note text. Bad input throws an error built
 * from the file and the path of the value, so one bad entry stops the whole load.
 */
using System.Globalization;
using System.Text.Json;
using Thessarine.Engine.Graphics.Sprites;

namespace Thessarine.Desktop.Audio;

/// <summary>Reads content/sounds/*.json: "sounds" (effects made of layers) and "music" (note tracks).</summary>
public static class SoundDescriptions
{
    public sealed record Set(List<SoundEffectDescription> Sounds, List<MusicDescription> Music);

    public static Set LoadFolder(string folder)
    {
        var set = new Set(new(), new());
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        // Sorting by ordinal makes the merged order, and which file a duplicate is blamed on,
        // independent of the order the file system lists them in.
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            using var doc = JsonContent.Parse(file);
            var one = Read(doc.RootElement, file);
            // Effects and music share one set of names because SoundBank registers both as clips
            // by name. A name repeated within one file is caught as well, and names that differ
            // only in case count as different.
            foreach (var name in one.Sounds.Select(s => s.Name).Concat(one.Music.Select(m => m.Name)))
            {
                if (seen.TryGetValue(name, out var other))
                    throw new JsonContent(file).Error($"$ ('{name}')", $"a sound named '{name}' is already in {other}; rename one of them.");
                seen[name] = file;
            }
            set.Sounds.AddRange(one.Sounds);
            set.Music.AddRange(one.Music);
        }
        return set;
    }

    public static Set Read(JsonElement root, string file)
    {
        var j = new JsonContent(file);
        var set = new Set(new(), new());
        if (root.ValueKind != JsonValueKind.Object) throw j.Error("$", "must be an object with \"sounds\" and/or \"music\".");
        // This only asks whether the section is there, as either may be left out; Required then
        // checks that it is an array. An object with neither section gives an empty set.
        if (root.TryGetProperty("sounds", out _))
        {
            int i = 0;
            foreach (var s in j.Required(root, "$", "sounds", JsonValueKind.Array, "an array of sounds").EnumerateArray())
            {
                string path = $"$.sounds[{i++}]";
                string name = j.String(s, path, "name");
                // From here on errors carry the name as well as the index, such as $.sounds[2]
                // ('jump').layers[0].wave.
                path += $" ('{name}')";
                var layers = new List<SoundLayer>();
                int k = 0;
                foreach (var l in j.Required(s, path, "layers", JsonValueKind.Array, "an array of layers").EnumerateArray())
                    layers.Add(Layer(j, l, $"{path}.layers[{k++}]", needsPitch: true));
                if (layers.Count == 0) throw j.Error($"{path}.layers", "needs at least one layer.");
                set.Sounds.Add(new SoundEffectDescription(name, layers, Gain(j, s, path, 0.8f), file));
            }
        }
        if (root.TryGetProperty("music", out _))
        {
            int i = 0;
            foreach (var m in j.Required(root, "$", "music", JsonValueKind.Array, "an array of music loops").EnumerateArray())
            {
                string path = $"$.music[{i++}]";
                string name = j.String(m, path, "name");
                path += $" ('{name}')";
                float bpm = j.Number(m, path, "bpm");
                // The renderer divides 60 by this value, so the limits keep a beat between 0.15 s
                // (400) and 3 s (20).
                if (bpm is < 20 or > 400) throw j.Error($"{path}.bpm", $"must be 20..400 beats a minute, got {JsonContent.Num(bpm)}.");
                var tracks = new List<MusicTrack>();
                int k = 0;
                foreach (var t in j.Required(m, path, "tracks", JsonValueKind.Array, "an array of tracks").EnumerateArray())
                {
                    string tp = $"{path}.tracks[{k++}]";
                    var voice = Layer(j, j.Required(t, tp, "voice", JsonValueKind.Object, "an object (a layer without a pitch)"), $"{tp}.voice", needsPitch: false);
                    tracks.Add(new MusicTrack(voice, Notes(j, j.String(t, tp, "notes"), $"{tp}.notes")));
                }
                set.Music.Add(new MusicDescription(name, bpm, tracks, Gain(j, m, path, 0.7f), file));
            }
        }
        return set;
    }

    /// <summary>
    /// This gain is the peak of the finished sound after normalising, hence the limit of 1. A
    /// layer's own gain only sets its share of the mix and has no such limit.
    /// </summary>
    private static float Gain(JsonContent j, JsonElement e, string path, float fallback)
    {
        float g = j.Number(e, path, "gain", fallback);
        if (g is <= 0 or > 1) throw j.Error($"{path}.gain", $"must be above 0 and at most 1, got {JsonContent.Num(g)}.");
        return g;
    }

    /// <summary>
    /// Reads an effect layer when needsPitch is true, or the voice of a music track when it is
    /// false. A voice needs no frequency or length, because the renderer takes both from each note.
    /// </summary>
    private static SoundLayer Layer(JsonContent j, JsonElement l, string path, bool needsPitch)
    {
        string waveName = j.String(l, path, "wave");
        // Enum.TryParse also accepts numbers, so "3" would pass as Saw; the int test turns such
        // text away.
        if (!Enum.TryParse<Waveform>(waveName, ignoreCase: true, out var wave) || int.TryParse(waveName, out _))
            throw j.Error($"{path}.wave", $"'{waveName}' is not a wave: use sine, square, triangle, saw or noise.");
        // Noise has no pitch, so its frequency may be left out even in an effect.
        float freq = needsPitch && wave != Waveform.Noise ? j.Number(l, path, "freq") : j.Number(l, path, "freq", 0f);
        float length = needsPitch ? j.Number(l, path, "length") : 0f;
        if (needsPitch && length <= 0) throw j.Error($"{path}.length", "must be above 0 seconds.");
        float sustain = j.Number(l, path, "sustain", 0.6f);
        if (sustain is < 0 or > 1) throw j.Error($"{path}.sustain", "must be a level from 0 to 1.");
        float attack = j.Number(l, path, "attack", 0.005f), decay = j.Number(l, path, "decay", 0.05f), release = j.Number(l, path, "release", 0.05f);
        if (attack < 0 || decay < 0 || release < 0) throw j.Error(path, "attack, decay and release cannot be negative.");
        // freqEnd falls back to the start frequency, which means no glide; zero for lowpass or
        // vibrato switches that stage off.
        return new SoundLayer(wave, freq, j.Number(l, path, "freqEnd", freq), j.Number(l, path, "gain", 1f), j.Number(l, path, "delay", 0f),
            length, attack, decay, sustain, release, j.Number(l, path, "lowpass", 0f), j.Number(l, path, "vibrato", 0f));
    }

    /// <summary>"C4:1 E4:0.5 -:1" → (frequency, beats); "-" is a rest.</summary>
    internal static List<(float Frequency, float Beats)> Notes(JsonContent j, string text, string path)
    {
        var notes = new List<(float, float)>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            // The invariant culture makes "0.5" read the same on systems that write decimals with
            // a comma. Lengths of zero or less are refused, for rests too.
            if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float beats) || beats <= 0)
                throw j.Error(path, $"'{token}' is not a note: write NOTE:BEATS, such as C4:1 or -:0.5 for a rest.");
            float f;
            // A rest becomes frequency 0, which the renderer skips while still moving time on:
            // "A4:1 -:0.5" gives (440, 1) and (0, 0.5). A bad note name is rethrown with the path
            // of the track.
            try { f = parts[0] == "-" ? 0f : Synthesizer.NoteFrequency(parts[0]); }
            catch (FormatException e) { throw j.Error(path, e.Message); }
            notes.Add((f, beats));
        }
        if (notes.Count == 0) throw j.Error(path, "has no notes.");
        return notes;
    }
}
