using Thessarine.Engine;

namespace Thessarine.Player;

/// <summary>
/// The character's interaction sensor and strike timing. Only the reset that a respawn asks for is
/// here so far; the sensing and the strike come with the interactor's own work.
/// </summary>
public partial class PlayerInteractor : Component
{
    /// <summary>Forgets the areas being worked; called when the character respawns.</summary>
    public virtual void Reset() { }
}
