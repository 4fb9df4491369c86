using Thessarine.Engine;
using Thessarine.Engine.UI;

namespace Thessarine.Areas;

/// <summary>The highlight of an unlock area: <see cref="Active"/> while the player stands inside,
/// <see cref="Inactive"/> otherwise.</summary>
public class UnlockAreaView : InteractableAreaViewBase
{
    public Image? Inactive;
    public Image? Active;
    [Runtime] private bool _isActive;

    public bool IsActive => _isActive;

    protected override void OnStart()
    {
        _isActive = false;
        Show();
    }

    // Entry and exit alternate, so flipping on both keeps the highlight in step with the player.
    protected override void SetActive() => Flip();

    protected override void SetInactive() => Flip();

    private void Flip()
    {
        _isActive = !_isActive;
        Show();
    }

    private void Show()
    {
        Active?.Object.SetActive(_isActive);
        Inactive?.Object.SetActive(!_isActive);
    }
}
