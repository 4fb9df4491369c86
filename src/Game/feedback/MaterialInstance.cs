using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Framework;

namespace Thessarine.Feedback;

/// <summary>
/// Gives the renderer on its object its own main texture, tint and ambient-occlusion texture through
/// the renderer's property block, once when created and, with <see cref="UpdateInRuntime"/>, every frame.
/// The shared material is never written.
/// </summary>
public class MaterialInstance : Component
{
    public bool UpdateInRuntime;
    public Texture? ManinTexture;
    public Color TintColor = Color.White;
    public Texture? AmbientOcclusionTexture;

    [Runtime] private Renderer? _renderer;
    [Runtime] private PropertyBlock? _propBlock;
    [Runtime] private int _mainTexId;
    [Runtime] private int _colorId;
    [Runtime] private int _aoTexId;

    protected override void OnCreated()
    {
        _mainTexId = ShaderProperty.Of("_MainTex");
        _colorId = ShaderProperty.Of("_Color");
        _aoTexId = ShaderProperty.Of("_AOTex");
        _propBlock = new PropertyBlock();
        _renderer = Object.Find<Renderer>();
        if (_renderer == null)
        {
            LogSystem.Log($"MaterialInstance on '{Object.Name}' found no renderer on its object; put it next to a MeshRenderer or SpriteRenderer.",
                LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }
        Apply();
    }

    protected override void OnFrame()
    {
        if (UpdateInRuntime) Apply();
    }

    private void Apply()
    {
        if (_renderer == null || _propBlock == null || !_renderer.IsAlive) return;
        _renderer.GetPropertyBlock(_propBlock);
        if (ManinTexture != null) _propBlock.SetTexture(_mainTexId, ManinTexture);
        _propBlock.SetColor(_colorId, TintColor);
        if (AmbientOcclusionTexture != null) _propBlock.SetTexture(_aoTexId, AmbientOcclusionTexture);
        _renderer.SetPropertyBlock(_propBlock);
    }
}
