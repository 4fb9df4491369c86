using System.Text.Json.Nodes;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Audio;
using Thessarine.Engine.Particles;
using Thessarine.Engine.Resources;

namespace Thessarine.Engine.Tests.Particles;

/// <summary>Curves, gradients and bursts must be writable in template files like any designer field.</summary>
public class ContentBindingTests
{
    [Fact]
    public void ParticleAndAudioSettingsBindFromTemplateJson()
    {
        var w = new World();
        var o = w.CreateObject("Puff");
        o.SetActive(false);
        var p = o.Add<ParticleSystem>();
        var src = o.Add<AudioSource>();
        var errors = new List<ContentError>();
        w.Resources.BindFields(p, (JsonObject)JsonNode.Parse("""
        { "EmissionRate": 0, "Looping": false,
          "Bursts": [ { "Time": 0, "Count": 12 } ],
          "ColorOverLife": { "Keys": [ { "Time": 1, "Color": "#FFFFFF00" }, { "Time": 0, "Color": "#FF0000" } ] },
          "SizeOverLife": { "Mode": "Smooth", "Keyframes": [ { "Time": 0, "Value": 1 }, { "Time": 0.5, "Value": 2 }, { "Time": 1, "Value": 0 } ] } }
        """)!, "templates/Puff.json", errors);
        w.Resources.BindFields(src, (JsonObject)JsonNode.Parse("""
        { "_rolloffMode": "Custom", "_maxDistance": 20,
          "_customRolloff": { "Keyframes": [ { "Time": 0, "Value": 1 }, { "Time": 1, "Value": 0 } ] } }
        """)!, "templates/Puff.json", errors);
        Assert.Empty(errors);

        Assert.Equal(new ParticleBurst(0f, 12), Assert.Single(p.Bursts));
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), p.ColorOverLife!.Evaluate(0.5f));
        // Keys read from content without tangents get smooth ones: the middle key is a peak, not a corner.
        Assert.Equal(CurveMode.Smooth, p.SizeOverLife!.Mode);
        Assert.True(float.IsNaN(p.SizeOverLife.Keys[1].InTangent));
        Assert.Equal(2f, p.SizeOverLife.Evaluate(0.5f), 4);
        Assert.Equal(0.5f, src.DistanceGain(10f), 4);

        o.SetActive(true);                       // PlayOnEnable: the burst goes out at once
        Assert.Equal(12, p.ParticleCount);
    }
}
