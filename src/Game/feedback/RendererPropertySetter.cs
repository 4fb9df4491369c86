using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Feedback;

/// <summary>Per-object renderer overrides; what render-property entities copy from it.</summary>
public partial class RendererPropertySetter : Component
{
    public Dictionary<int, Color> Colors = new();
    public Dictionary<int, Texture?> Textures = new();
    public Dictionary<int, float> Floats = new();

#pragma warning disable CS0649 // set from designer data
    [Designer] private bool _setOncePerStart;
#pragma warning restore CS0649

    public bool RunOnce => _setOncePerStart;
}
