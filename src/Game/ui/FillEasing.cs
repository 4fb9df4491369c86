namespace Thessarine.UI;

/// <summary>Eases a value from where it was to a new target over 1 / speed seconds, the way the
/// fill-showing entities (image, slider, scrollbar) move their value.</summary>
public struct FillEasing
{
    public float NewFillAmount;
    public float LerpTime;
    public float LastFill;

    /// <summary>Starts a move from <paramref name="current"/> to <paramref name="target"/>; forced moves
    /// jump there and report true so the caller writes the value at once.</summary>
    public bool Start(float current, float target, bool force)
    {
        LastFill = current;
        NewFillAmount = target;
        LerpTime = force ? 1f : 0f;
        return force;
    }

    /// <summary>Advances by one frame; returns the value to show, or null when not moving.</summary>
    public float? Step(float frameTime, float speed)
    {
        if (LerpTime >= 1f) return null;
        LerpTime = Math.Clamp(LerpTime + frameTime * speed, 0f, 1f);
        return LastFill + (NewFillAmount - LastFill) * LerpTime;
    }
}
