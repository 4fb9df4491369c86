using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Player;

namespace Thessarine.Feedback;

/// <summary>Tints a body for a moment each time its health drops, through a property setter on its
/// model, so a struck enemy reads as struck without touching the shared materials.</summary>
public class HitFlash : Component
{
    public EntityHealth? Health;
    public RendererPropertySetter? Setter;
    /// <summary>Multiplies the body's colours while the flash lasts.</summary>
    public Color FlashColor = new(1f, 0.35f, 0.3f, 1f);
    public float FlashTime = 0.15f;

    [Runtime] private float _lastHealth = float.NaN;
    [Runtime] private float _flashLeft;
    [Runtime] private Color _restColor = Color.White;

    public bool IsFlashing => _flashLeft > 0f;

    protected override void OnStart()
    {
        if (Setter != null && Setter.Object.FindInChildren<Renderer>(includeInactive: true) is { } body)
            _restColor = body.GetMaterialColor(ShaderProperty.Color);
    }

    protected override void OnFrame()
    {
        if (Health == null || Setter == null) return;
        float now = Health.CurrentHealth;
        // A drop is a hit; a rise is a respawn and only moves the mark.
        if (!float.IsNaN(_lastHealth) && now < _lastHealth) Show(FlashColor, FlashTime);
        else if (_flashLeft > 0f && (_flashLeft -= Time.FrameTime) <= 0f) Show(_restColor, 0f);
        _lastHealth = now;
    }

    private void Show(Color color, float time)
    {
        Setter!.Colors[ShaderProperty.Color] = color;
        Setter.SetRunOnce(true);
        _flashLeft = time;
    }
}
