using Thessarine.Engine;
using Thessarine.Engine.Graphics;

namespace Thessarine.Feedback;

/// <summary>
/// Writes its colour, texture and float maps into the property blocks of every renderer under its
/// object (inactive ones included), every frame or, after <see cref="SetRunOnce"/>(true), on the next
/// frame only. Shared materials stay untouched, so objects that share one keep batching together.
/// </summary>
public class RendererPropertySetter : Component
{
    public Dictionary<int, Color> Colors = new();
    public Dictionary<int, Texture?> Textures = new();
    public Dictionary<int, float> Floats = new();

#pragma warning disable CS0649 // set from designer data
    [Designer] private bool _setOncePerStart;
#pragma warning restore CS0649
    [Runtime] private bool _oneStarted;
    [Runtime] private List<Renderer> _renderers = new();
    [Runtime] private PropertyBlock? _propBlock;

    public bool RunOnce => _setOncePerStart;

    public void SetRunOnce(bool once)
    {
        _setOncePerStart = once;
        _oneStarted = !once;
    }

    /// <summary>Takes copies of the other setter's maps and its run-once choice; a run-once copy still writes once.</summary>
    public void Clone(RendererPropertySetter rps)
    {
        ArgumentNullException.ThrowIfNull(rps);
        Colors = new Dictionary<int, Color>(rps.Colors);
        Textures = new Dictionary<int, Texture?>(rps.Textures);
        Floats = new Dictionary<int, float>(rps.Floats);
        _setOncePerStart = rps._setOncePerStart;
        _oneStarted = !rps._setOncePerStart;
    }

    protected override void OnStart()
    {
        _renderers = Object.FindAllInChildren<Renderer>(includeInactive: true);
        _propBlock = new PropertyBlock();
    }

    protected override void OnFrame()
    {
        if (_propBlock == null || (_setOncePerStart && _oneStarted)) return;
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsAlive) continue;
            renderer.GetPropertyBlock(_propBlock);
            foreach (var (id, color) in Colors) _propBlock.SetColor(id, color);
            foreach (var (id, texture) in Textures) _propBlock.SetTexture(id, texture);
            foreach (var (id, value) in Floats) _propBlock.SetFloat(id, value);
            renderer.SetPropertyBlock(_propBlock);
        }
        _oneStarted = true;
    }
}
