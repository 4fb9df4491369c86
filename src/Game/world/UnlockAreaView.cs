using Thessarine.Engine;
using Thessarine.Engine.UI;

namespace Thessarine.Areas;

/// <summary>The unlock area's highlight: the active look while the player stands inside.</summary>
public class UnlockAreaView : InteractableAreaViewBase
{
    public Image? Inactive;
    public Image? Active;
    [Runtime] private bool _isActive;

    public bool IsHighlighted => _isActive;

    protected override void OnStart()
    {
        Active?.Object.SetActive(false);
        Inactive?.Object.SetActive(true);
        _isActive = false;
    }

    // Entry and exit alternate, so flipping on both shows the active look exactly while inside.
    protected override void SetActive() => Flip();

    protected override void SetInactive() => Flip();

    private void Flip()
    {
        _isActive = !_isActive;
        Active?.Object.SetActive(_isActive);
        Inactive?.Object.SetActive(!_isActive);
    }
}
