/*
 * Checks the JSON form of animator controllers from both sides. A valid lever controller is
 * parsed, put on a rig and stepped, so the parsed states, tracks, conditions and events are proven
 * by behaviour. A table of broken documents then goes through the same Parse call, and each must
 * yield a single error that names the file, the place and the problem.
 */
using Thessarine.Engine.Animation;
using Thessarine.Engine.Resources;
using static Thessarine.Engine.Tests.Animation.AnimTestKit;

namespace Thessarine.Engine.Tests.Animation;

public class AnimatorControllerJsonTests
{
    /// <summary>
    /// The comment and the trailing comma are deliberate input: the parser has to accept both. "Up"
    /// has no clip, which is allowed, and the any-state transition never fires here because
    /// Light_State stays at its default 0, not above 5.
    /// </summary>
    private const string Lever = """
    {
      // a lever that is pulled once and reports the end of the pull
      "parameters": [
        { "name": "Lever", "type": "trigger" },
        { "name": "Light_State", "type": "int", "default": 0 }
      ],
      "clips": [
        { "name": "Pull", "length": 0.5,
          "tracks": [ { "path": "Handle", "property": "position", "y": [[0, 0], [0.5, 1]] } ],
          "events": [ { "time": 0.5, "function": "OnAnimationEvent", "value": 1 } ] }
      ],
      "states": [
        { "name": "Up", "transitions": [ { "to": "Down", "conditions": [ { "parameter": "Lever", "op": "trigger" } ] } ] },
        { "name": "Down", "clip": "Pull" }
      ],
      "anyState": [ { "to": "Up", "conditions": [ { "parameter": "Light_State", "op": ">", "value": 5 } ] } ],
    }
    """;

    [Fact]
    public void ParsedControllerRuns()
    {
        var ctl = AnimatorControllerJson.Parse(Lever, "Lever.json");
        // The JSON has no name of its own; the controller takes the file name without its
        // extension.
        Assert.Equal("Lever", ctl.Name);
        // Events are listed with the state that sends them, and "Up" contributes none because it
        // plays no clip.
        Assert.Equal(("Down", new ClipEvent(0.5f, "OnAnimationEvent", 1)), Assert.Single(ctl.EventsSent()));
        var w = NewWorld(out _);
        var (a, rec) = Rig(w, ctl);
        // The track finds its target by path, so the object must be called "Handle" and sit under
        // the animator. It is created before the first step.
        var handle = w.CreateObject("Handle", a.Transform);
        w.Step(0.1f);
        a.SetTrigger("Lever");
        w.Step(0.25f);
        Assert.Equal("Down", a.CurrentStateName);
        // The whole 0.25 s step counts towards "Down". The curve runs from 0 to 1 over 0.5 s, so
        // halfway through it gives 0.5.
        Assert.Equal(0.5f, handle.Transform.LocalPosition.Y, 4);
        // This brings the clip time to 0.55 s, past the end at 0.5 s. An event on the very last
        // instant must still arrive, and just once.
        w.Step(0.3f);
        Assert.Equal(new[] { "r:1" }, rec.Got);
    }

    /// <summary>
    /// Columns are the document, the end of the expected JSON path and a part of the message. Paths
    /// go down to single numbers: in the keys [[0, 1], [0, 2]] the second key repeats time 0, so
    /// the error points at x[1][0], the time within key 1.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "{ \"states\": [ { \"name\": \"A\" }, ", "$", "not valid JSON" },
        { "{ \"states\": [] }", "$.states", "a controller needs at least one state" },
        { "{ \"states\": [ { \"name\": \"A\", \"clips\": \"x\" } ] }", "$.states[0].clips", "unknown key" },
        { "{ \"states\": [ { \"name\": \"A\", \"clip\": \"Walk\" } ] }", "$.states[0].clip", "no clip named \"Walk\"" },
        { "{ \"parameters\": [ { \"name\": \"P\", \"type\": \"double\" } ], \"states\": [ { \"name\": \"A\" } ] }", "$.parameters[0].type", "unknown parameter type \"double\"" },
        { "{ \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"B\", \"exitTime\": 1 } ] } ] }", "$.states[0].transitions[0].to", "\"B\" is not one of the states" },
        { "{ \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\" } ] } ] }", "$.states[0].transitions[0]", "a transition needs a condition or an exit time" },
        { "{ \"parameters\": [ { \"name\": \"S\", \"type\": \"float\" } ], \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"S\", \"op\": \"==\", \"value\": 1 } ] } ] } ] }", "$.states[0].transitions[0].conditions[0].op", "\"==\" does not apply to float parameter \"S\"" },
        { "{ \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"A\", \"conditions\": [ { \"parameter\": \"Nope\", \"op\": \"trigger\" } ] } ] } ] }", "conditions[0].parameter", "parameter \"Nope\" is not declared" },
        { "{ \"clips\": [ { \"name\": \"C\", \"length\": 1, \"events\": [ { \"time\": 2, \"function\": \"F\" } ] } ], \"states\": [ { \"name\": \"A\" } ] }", "$.clips[0].events[0].time", "must lie in 0..1" },
        { "{ \"clips\": [ { \"name\": \"C\", \"length\": 1, \"tracks\": [ { \"property\": \"position\", \"x\": [[0, 1], [0, 2]] } ] } ], \"states\": [ { \"name\": \"A\" } ] }", "$.clips[0].tracks[0].x[1][0]", "key times must increase" },
        { "{ \"clips\": [ { \"name\": \"C\", \"length\": 1, \"tracks\": [ { \"property\": \"colour\" } ] } ], \"states\": [ { \"name\": \"A\" } ] }", "$.clips[0].tracks[0].property", "unknown property \"colour\"" },
        { "{ \"clips\": [ { \"name\": \"C\", \"length\": \"1\" } ], \"states\": [ { \"name\": \"A\" } ] }", "$.clips[0].length", "expected a number, found \"1\"" },
        { "{ \"initialState\": \"Z\", \"states\": [ { \"name\": \"A\" } ] }", "$.initialState", "\"Z\" is not one of the states" },
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void BrokenFileNamesFileAndPath(string json, string path, string message)
    {
        var ex = Assert.Throws<ContentException>(() => AnimatorControllerJson.Parse(json, "Broken.json"));
        // A row with two mistakes, or a parser that reports consequences of the first one, would
        // fail here.
        var error = Assert.Single(ex.Errors);
        Assert.Equal("Broken.json", error.File);
        // Compared by its end because some rows give just the tail of the path.
        Assert.EndsWith(path, error.JsonPath);
        Assert.Contains(message, error.Message);
    }
}
