/*
 * Checks that controllers and mixers are found by bare name under a content root once their
 * loaders are registered, and that a file with an error gives null and a log entry instead of an
 * exception.
 */
using Thessarine.Engine.Animation;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Tests.Storage;

namespace Thessarine.Engine.Tests.Animation;

public class ContentLoaderTests
{
    [Fact]
    public void ControllersAndMixersLoadByNameAndBrokenFilesAreLoggedNotThrown()
    {
        using var dir = new TempFolder();
        dir.Write("animations/Door.json", """{ "parameters": [ { "name": "State", "type": "int" } ], "states": [ { "name": "Closed" } ] }""");
        // Well-formed JSON whose clip reference can't be resolved, so the failure comes from the
        // content and not from the syntax.
        dir.Write("animations/Broken.json", """{ "states": [ { "name": "A", "clip": "Missing" } ] }""");
        dir.Write("mixers/AudioMixer.json", """{ "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master" } ], "exposed": { "MusicVolume": "Master/Music" } }""");
        var log = new RecordingLogSink();
        var w = new World(new WorldOptions { LogSink = log });
        w.Resources.ContentRoot = dir.Path;
        AnimatorControllerJson.RegisterLoader(w.Resources);
        AudioMixerJson.RegisterLoader(w.Resources);

        var door = w.Resources.Find<AnimatorController>("Door");
        Assert.NotNull(door);
        // The JSON holds no name, so this one comes from the file name.
        Assert.Equal("Door", door!.Name);
        Assert.Equal("Closed", door.States[0].Name);
        Assert.True(w.Resources.Find<AudioMixer>("AudioMixer")!.GetFloat("MusicVolume", out _));

        Assert.Null(w.Resources.Find<AnimatorController>("Broken"));
        // The log entry has to give both the file and the JSON path of the bad value.
        Assert.Contains(log.Lines, l => l.Message.Contains("animations/Broken.json") && l.Message.Contains("$.states[0].clip"));
    }
}
