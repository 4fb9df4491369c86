using System.Numerics;

namespace Thessarine.Engine.UI;

/// <summary>
/// Scales its object from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds
/// (eased), and back again when <see cref="PingPong"/>: by default a short pulse. Runs on unscaled
/// frame time so that it also plays while the game is paused.
/// </summary>
public sealed class ScaleTween : Component
{
    public Vector3 From = Vector3.One;
    public Vector3 To = new(1.2f, 1.2f, 1.2f);
    public float Duration = 0.15f;
    public bool PingPong = true;
    public bool Loop;
    public bool PlayOnEnable;

    private bool _playing;
    private float _time;

    public bool IsPlaying => _playing;

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    /// <summary>Starts from the beginning.</summary>
    public void Play()
    {
        _time = 0f;
        _playing = true;
        Transform.LocalScale = From;
    }

    /// <summary>Stops and puts the scale back to <see cref="From"/>.</summary>
    public void Reset()
    {
        _playing = false;
        _time = 0f;
        Transform.LocalScale = From;
    }

    protected internal override void OnFrame()
    {
        if (!_playing) return;
        _time += Time.UnscaledFrameTime;
        float legs = PingPong ? 2f : 1f;
        float d = MathF.Max(Duration, 1e-4f);
        float p = _time / d;
        if (p >= legs)
        {
            if (Loop) { p %= legs; _time = p * d; }
            else { Transform.LocalScale = PingPong ? From : To; _playing = false; return; }
        }
        float leg = p <= 1f ? p : 2f - p;
        float eased = leg * leg * (3f - 2f * leg);
        Transform.LocalScale = Vector3.Lerp(From, To, eased);
    }
}
