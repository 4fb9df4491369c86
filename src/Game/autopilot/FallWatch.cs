using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Player;

namespace Thessarine.Autopilot;

/// <summary>
/// Notices the hero going over an edge that the walker's drop test misses. The sea's fall zone lies
/// less than a metre under the shore, so the hero is hurt and put back on safe ground, or killed,
/// before it has dropped far. The put-back is the health's fall; a death while airborne is the
/// other end. Either way, where it last stood is where it went over.
/// </summary>
public sealed class FallWatch
{
    private PlayerMediator? _hero;
    private EntityHealth? _health;
    private CharacterController? _body;
    private Vector3 _lastStanding;
    private bool _hasStanding, _airborne, _wasDead;

    /// <summary>Raised with where the hero last stood, and whether the fall killed it.</summary>
    public event Action<Vector3, bool>? Fell;

    /// <summary>Falls seen so far.</summary>
    public int Falls { get; private set; }

    /// <summary>Looks at the hero once a frame, whoever steers it.</summary>
    public void Look(PlayerMediator hero)
    {
        if (!ReferenceEquals(hero, _hero) || !ReferenceEquals(hero.Health, _health))
        {
            if (_health != null) _health.OnFall -= PutBack;
            _hero = hero;
            _health = hero.Health;
            if (_health != null) _health.OnFall += PutBack;
            _body = hero.Object.FindInChildren<CharacterController>(true);
            _hasStanding = _airborne = _wasDead = false;
        }
        if (_health?.IsDead == true)
        {
            if (!_wasDead && _airborne && _hasStanding) Report(true);
            _wasDead = true;
            _airborne = false;
            return;
        }
        _wasDead = false;
        bool grounded = _body?.IsGrounded ?? true;
        if (grounded) { _lastStanding = hero.Transform.Position; _hasStanding = true; }
        _airborne = !grounded;
    }

    private void PutBack()
    {
        if (_hasStanding) Report(false);
        _airborne = false;
    }

    private void Report(bool died)
    {
        Falls++;
        // Once per fall: the next one needs ground under the feet first.
        _hasStanding = false;
        Fell?.Invoke(_lastStanding, died);
    }
}
