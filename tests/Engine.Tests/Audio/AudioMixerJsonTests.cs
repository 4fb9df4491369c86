/*
 * Checks that mixer JSON parses into ordered groups with exposed volumes, and that a bad file is
 * refused with the file name and the JSON path of its fault.
 */
using Thessarine.Engine.Audio;

namespace Thessarine.Engine.Tests.Audio;

public class AudioMixerJsonTests
{
    [Fact]
    public void MixerFileGivesGroupsInOrderAndExposedVolumes()
    {
        var m = AudioMixerJson.Parse("""
        { "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master", "volume": -6 }, { "name": "Effects", "parent": "Master" } ],
          "exposed": { "MusicVolume": "Master/Music", "FXVolume": "Master/Effects" } }
        """, "mixers/AudioMixer.json");
        // Taken from the file name, without folder or extension, as the JSON has no name for the
        // mixer.
        Assert.Equal("AudioMixer", m.Name);
        Assert.Equal(new[] { "Master", "Music", "Effects" }, m.FindMatchingGroups("Master").Select(g => g.Name));
        Assert.True(m.GetFloat("MusicVolume", out var db));
        Assert.Equal(-6f, db);
    }

    /// <summary>
    /// Each row has one fault, because the test demands a single error: no groups, a parent that is
    /// not defined, an unknown key, and an exposed path that leads to no group.
    /// </summary>
    [Theory]
    [InlineData("{ \"groups\": [] }", "$.groups")]
    [InlineData("{ \"groups\": [ { \"name\": \"Music\", \"parent\": \"Master\" } ] }", "$.groups[0].parent")]
    [InlineData("{ \"groups\": [ { \"name\": \"Master\", \"db\": 1 } ] }", "$.groups[0].db")]
    [InlineData("{ \"groups\": [ { \"name\": \"Master\" } ], \"exposed\": { \"FXVolume\": \"Master/Effects\" } }", "$.exposed.FXVolume")]
    public void BrokenMixerFileNamesThePath(string json, string path)
    {
        var ex = Assert.Throws<Thessarine.Engine.Resources.ContentException>(() => AudioMixerJson.Parse(json, "mixers/AudioMixer.json"));
        var e = Assert.Single(ex.Errors);
        Assert.Equal("mixers/AudioMixer.json", e.File);
        Assert.Equal(path, e.JsonPath);
    }
}
