/*
 * Writes colour, texture and float overrides, keyed by property id, into the property blocks of
 * the renderers found at start. OnFrame does the writing; the other methods only edit the tables
 * and the two flags that decide whether the next frame writes. A colour message or
 * SetRunOnce(true) arms a single pass, while SetRunOnce(false) makes the pass repeat each frame.
 */
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Feedback;

namespace Thessarine.Framework;

/// <summary>Applies colour, texture and float overrides to every renderer of its object through property
/// blocks, every frame or once on request; remembers the material colours it first replaced.</summary>
public class TOLVEKGOEntityRenderProperty : TOLVEKEntity, ISetRenderPropertyColor
{
    public Dictionary<int, Color> Colors = new();
    public Dictionary<int, Texture?> Textures = new();
    public Dictionary<int, float> Floats = new();

    [Runtime] private Dictionary<int, Color> _startColors = new();
    [Runtime] private Dictionary<int, Texture?> _startTextures = new();
    [Runtime] private Dictionary<int, float> _startFloats = new();
    [Runtime] private bool _setOncePerStart;
    [Runtime] private bool _oneStarted;
    [Runtime] private List<Renderer> _renderers = new();
    [Runtime] private PropertyBlock? _propBlock;

    public bool RunOnce => _setOncePerStart;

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
            // Loading the renderer's own block first keeps overrides that are not in these tables,
            // and lets one block object serve the whole list.
            renderer.GetPropertyBlock(_propBlock);
            foreach (var (id, color) in Colors)
            {
                // The first renderer reached supplies the start colour of an id, so a later reset
                // gives that one colour to the whole list.
                if (!_startColors.ContainsKey(id)) _startColors[id] = renderer.GetMaterialColor(id);
                _propBlock.SetColor(id, color);
            }
            foreach (var (id, texture) in Textures) _propBlock.SetTexture(id, texture);
            foreach (var (id, value) in Floats) _propBlock.SetFloat(id, value);
            renderer.SetPropertyBlock(_propBlock);
        }
        _oneStarted = true;
    }

    public void I_SetRenderPropertyColor(object? data)
    {
        if (data is not SetRenderPropertyColor_Message m || !CheckProperties(m)) return;
        // Ends per-frame mode and arms one pass for the next frame, even when a reset finds no
        // recorded start colour and leaves Colors as it was.
        _setOncePerStart = true;
        _oneStarted = false;
        if (!m.ResetToStart) Colors[m.PropertyNameId] = m.Color;
        else if (_startColors.TryGetValue(m.PropertyNameId, out var start)) Colors[m.PropertyNameId] = start;
    }

    public void SetRunOnce(bool once)
    {
        _setOncePerStart = once;
        _oneStarted = !once;
    }

    public void Clone(RendererPropertySetter rps)
    {
        // The tables are copied, so later edits to the source's dictionaries do not show up here.
        Colors = new Dictionary<int, Color>(rps.Colors);
        Textures = new Dictionary<int, Texture?>(rps.Textures);
        Floats = new Dictionary<int, float>(rps.Floats);
        _setOncePerStart = rps.RunOnce;
        _oneStarted = !rps.RunOnce;
    }
}
