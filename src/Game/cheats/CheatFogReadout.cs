using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Utils;

namespace Thessarine.Cheats;

/// <summary>Shows the island's fog colour as designers write it in the level list ("#RRGGBBAA").</summary>
public class CheatFogReadout : Component
{
    public RGBA2HEXA? Converter;
    public Text? Label;

    protected override void OnFrame()
    {
        if (Converter == null || Label == null) return;
        var fog = World.Render.FogColor;
        if (Converter.RGBAColor == fog && Label.Value.Length > 0) return;
        Converter.RGBAColor = fog;
        Converter.ConvertColor();
        Label.Value = "Fog " + Converter.HEXAColor;
    }
}
