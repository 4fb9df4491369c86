/*
 * Compares the clip names that the effects table asks for with those described in the content
 * folder's sound files, and lists each name that has no description.
 */
using System.Text.Json;
using Thessarine.Engine.Resources;
using Thessarine.Feedback;

namespace Thessarine.Game.Tests.Feedback;

public class SoundContentTests
{
    [Fact]
    public void EveryEffectButNoneHasItsClipsDescribedInTheContentFolder()
    {
        var root = ContentLocator.Find() ?? throw new InvalidOperationException("No content folder above the test program.");
        var described = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(root, "sounds"), "*.json"))
        {
            // The parser rejects comments and trailing commas by default, so both are allowed
            // explicitly.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A file may hold either list, both or neither.
            foreach (var list in new[] { "sounds", "music" })
                if (doc.RootElement.TryGetProperty(list, out var items))
                    foreach (var item in items.EnumerateArray()) described.Add(item.GetProperty("name").GetString()!);
        }

        var effects = AudioData.ClipNames.ToList();
        // Sorting makes the table's own order irrelevant, while a missing or repeated effect still
        // fails.
        Assert.Equal(Enum.GetValues<AudioData.SoundEffect>().Where(e => e != AudioData.SoundEffect.NONE), effects.Select(e => e.Effect).Order());
        var missing = effects.SelectMany(e => e.Clips).Where(n => !described.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "Clips without a description in content/sounds: " + string.Join(", ", missing));
        // A clip used by two effects counts twice; adding or removing a clip means changing this
        // total.
        Assert.Equal(25, effects.Sum(e => e.Clips.Count));
    }
}
