/*
 * Compares the start's bulk work with the same work done one item at a time. The sprite atlas must
 * hold exactly the pixels of each sprite painted alone, and the sound bank the samples of each
 * sound rendered alone, in the order of the descriptions. Both use the shipped content folder. A
 * last test starts with an unusable cache folder.
 */
using Thessarine.Desktop.Audio;
using Thessarine.Desktop.Hosting;
using Thessarine.Engine.Graphics.Sprites;

namespace Thessarine.Desktop.Tests;

/// <summary>The start paints and synthesises side by side; what it makes must not depend on that.</summary>
public class StartupWorkTests
{
    [Fact]
    public void ShippedAtlasHoldsEachSpritePaintedOnItsOwn()
    {
        var descs = SpriteDescriptions.LoadFolder(Path.Combine(SpriteArtTests.ContentRoot(), "sprites"));
        var atlas = SpriteAtlas.Build(descs, paint: true);
        for (int i = 0; i < descs.Count; i++)
        {
            var d = descs[i];
            var r = atlas.Sprites[i].Rect;
            Assert.Equal(d.Name, atlas.Sprites[i].Name);
            var alone = SpriteRasterizer.Paint(d.Width, d.Height, d.Shapes);
            for (int row = 0; row < d.Height; row++)
            {
                // A sprite's rows are not adjacent in the wider atlas, so they are compared one by
                // one, at four bytes a pixel. In an atlas 256 wide, row 2 of a sprite at (10, 20)
                // starts at (22 * 256 + 10) * 4 = 22568.
                var inAtlas = atlas.Pixels.AsSpan((((int)r.Y + row) * atlas.Width + (int)r.X) * 4, d.Width * 4);
                Assert.True(inAtlas.SequenceEqual(alone.AsSpan(row * d.Width * 4, d.Width * 4)), $"{d.Name}: row {row} differs");
            }
        }
    }

    [Fact]
    public void SoundsSynthesisedTogetherMatchEachRenderedAloneInTheDescribedOrder()
    {
        // The expected order is all sounds first, then all music.
        var set = SoundDescriptions.LoadFolder(Path.Combine(SpriteArtTests.ContentRoot(), "sounds"));
        var expected = set.Sounds.Select(s => (s.Name, Synthesizer.Render(s)))
            .Concat(set.Music.Select(m => (m.Name, Synthesizer.Render(m)))).ToList();
        var clips = SoundBank.Build(set);
        // Equal name lists also mean equal counts, which the indexing below depends on.
        Assert.Equal(expected.Select(e => e.Name), clips.Select(c => c.Name));
        for (int i = 0; i < clips.Count; i++)
            Assert.True(clips[i].Data.SequenceEqual(expected[i].Item2), $"{clips[i].Name} differs");
    }

    [Fact]
    public void AStartWhoseCacheFolderCannotBeMadeGoesOn()
    {
        var data = Directory.CreateTempSubdirectory("thessarine-cache").FullName;
        try
        {
            // A file where the cache folder belongs.
            File.WriteAllText(Path.Combine(data, StartupProfile.CacheFolder), "not a folder");
            StartupProfile.Start(data, headless: true);
            // Start returning at all is the main check; File.Exists is false for a folder, so this
            // also shows the plain file was left in place.
            Assert.True(File.Exists(Path.Combine(data, StartupProfile.CacheFolder)));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
