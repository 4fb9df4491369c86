using System.Numerics;
using Thessarine.Data;
using Thessarine.Enemies;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Autopilot;

/// <summary>
/// The bot's fighting, as a player fights: it watches the enemies it can see (where they stand, their
/// health bars) and its own health bar. With an enemy near it stands still at gun range, which is all
/// the hero's gun needs, and lets one that closes in take the sword; it walks up to one that stays out
/// of reach, hunts the ones that stand between it and where it is going, and runs back to its
/// checkpoint to heal when its bar runs low. It acts only through the stick; the driver asks it first
/// each frame and plays the level plan when it has nothing to do.
/// </summary>
public sealed class Fighter
{
    /// <summary>An enemy this close is a fight, whatever the plan.</summary>
    public const float EngageRadius = 8.5f;
    /// <summary>The gun's sweet spot: inside the outer sphere, out of sword reach.</summary>
    private const float GunNear = 3.3f, GunFar = 7.2f;
    /// <summary>Health share below which the bot breaks off, and the share it waits for before it goes back.</summary>
    private const float BackOffBelow = 0.4f, ReadyAbove = 0.95f;
    /// <summary>An enemy whose bar does not move for this long is out of reach; it is left alone for a while.</summary>
    private const float GiveUpAfter = 15f, IgnoreFor = 40f;
    /// <summary>Enemies this close to where the plan goes are hunted first.</summary>
    private const float GuardRadius = 9f;
    /// <summary>Seconds standing in gun range with the gun silent before it steps aside.</summary>
    private const float QuietGun = 1.5f;
    /// <summary>Farther than this an enemy is not sought out: it may stand across the water.</summary>
    private const float HuntRadius = 12f;

    private readonly World _world;
    private readonly LevelView _view;
    private readonly Walker _walker;
    private readonly List<EnemyMediator> _enemies = new();
    private readonly Dictionary<int, float> _ignored = new();
    private readonly HashSet<int> _deadSeen = new();
    private SceneObject? _level;
    private EnemyMediator? _target;
    private float _targetHealth, _targetSince, _targetProgressAt;
    private bool _retreating, _wasDead;
    private float _nextNudge;
    private PlayerShootOnMove? _gun;
    private float _quietSince, _stepUntil;
    private Vector3 _step;
    private int _side = 1;

    public Fighter(World world, LevelView view, int seed)
    {
        _world = world;
        _view = view;
        _walker = new Walker(world, seed + 1);
        // No way over the ground to it (across the water, up a cliff): not a fight to walk into.
        _walker.NoPath += (_, _) =>
        {
            if (_target == null) return;
            _ignored[_target.Object.InstanceId] = _world.Time.Now + IgnoreFor;
            _target = null;
        };
    }

    /// <summary>Fights started (a new enemy taken as the target).</summary>
    public int Fights { get; private set; }
    /// <summary>Enemies seen to die while the bot fought.</summary>
    public int Kills { get; private set; }
    /// <summary>Deaths of the hero.</summary>
    public int Deaths { get; private set; }
    /// <summary>Times it broke off to heal.</summary>
    public int Retreats { get; private set; }
    /// <summary>What it is doing, for the log; null when it leaves the stick to the plan.</summary>
    public string? Doing { get; private set; }

    /// <summary>Sets the stick when there is fighting to do and returns true; false leaves the frame to the plan.
    /// <paramref name="planGoal"/> is where the plan is heading (null when it waits for something).</summary>
    public bool Act(Vector3? planGoal, Action<string> log)
    {
        var hero = _view.Player;
        if (hero?.Health is not { } health) return false;
        var input = _world.Input;
        float now = _world.Time.Now;
        Look();

        if (health.IsDead)
        {
            if (!_wasDead)
            {
                _wasDead = true;
                Deaths++;
                var at = hero.Transform.Position;
                log(_target != null
                    ? $"died fighting {Describe(_target)} at ({at.X:0.#}, {at.Z:0.#}): waiting to come back at the checkpoint"
                    : $"died at ({at.X:0.#}, {at.Y:0.#}, {at.Z:0.#}) with no enemy on it: waiting to come back at the checkpoint");
            }
            _target = null;
            _retreating = false;
            Doing = "dead";
            input.SetStick(Vector2.Zero);
            return true;
        }
        _wasDead = false;

        var here = hero.Transform.Position;
        float share = health.CurrentHealth / MathF.Max(1f, health.TotalHealth);
        var nearest = Nearest(here, out float nearestDistance);

        if (!_retreating && share < BackOffBelow && nearest != null && nearestDistance < EngageRadius + 2f)
        {
            _retreating = true;
            Retreats++;
            _walker.NewGoal();
            log($"health {share:P0}: backing off from {Describe(nearest)} to heal");
        }
        if (_retreating)
        {
            if (share >= ReadyAbove) { _retreating = false; log($"healed to {share:P0}: back to it"); }
            else return Retreat(hero, here, nearest, nearestDistance);
        }

        var target = ChooseTarget(here, planGoal, now);
        if (target == null)
        {
            if (_target != null) { _target = null; _walker.NewGoal(); }
            Doing = null;
            return false;
        }
        if (!ReferenceEquals(target, _target))
        {
            _target = target;
            _targetHealth = target.Health!.CurrentHealth;
            _targetSince = _targetProgressAt = _quietSince = now;
            _walker.NewGoal();
            Fights++;
            log($"fight {Describe(target)} at {Vector3.Distance(here, target.Transform.Position):0.0} m");
        }
        if (target.Health!.CurrentHealth < _targetHealth) { _targetHealth = target.Health.CurrentHealth; _targetProgressAt = now; }
        else if (now - _targetProgressAt > GiveUpAfter)
        {
            log($"{Describe(target)} takes no hits: leaving it for {IgnoreFor:0} s");
            _ignored[target.Object.InstanceId] = now + IgnoreFor;
            _target = null;
            _walker.NewGoal();
            input.SetStick(Vector2.Zero);
            return true;
        }
        return Engage(hero, here, target);
    }

    private bool Engage(PlayerMediator hero, Vector3 here, EnemyMediator target)
    {
        var input = _world.Input;
        var there = target.Transform.Position;
        float d = Flat(here, there);
        float contact = 1.7f + Bulk(target);
        if (d > GunFar)
        {
            // Close to gun range; it shoots on its own once it stands.
            Doing = $"closing on {Describe(target)}";
            var heading = _walker.Heading(hero.Object, there, GunFar - 0.7f, target.Object, 2.5f);
            input.SetStick(_walker.StickFor(heading));
            return true;
        }
        float now = _world.Time.Now;
        if (d >= GunNear)
        {
            var gun = _gun != null && _gun.IsAlive ? _gun : _gun = hero.Object.FindInChildren<PlayerShootOnMove>();
            if (gun == null || gun.IsShooting) _quietSince = now;
            if (now < _stepUntil)
            {
                input.SetStick(_walker.StickFor(_step));
                return true;
            }
            if (now - _quietSince > QuietGun)
            {
                // The gun stays silent while the sword or pick works something at hand (a rock, a
                // tree): step aside, alternating sides, and stand again.
                var away = Vector3.Normalize(new Vector3(here.X - there.X, 0f, here.Z - there.Z));
                _side = -_side;
                _step = Vector3.Normalize(new Vector3(-away.Z * _side, 0f, away.X * _side) + 0.3f * away);
                _stepUntil = now + 0.45f;
                _quietSince = now;
                Doing = $"stepping aside to shoot {Describe(target)}";
                input.SetStick(_walker.StickFor(_step));
                return true;
            }
            Doing = $"shooting {Describe(target)}";
            input.SetStick(Vector2.Zero);
            return true;
        }
        if (d > contact)
        {
            // Inside the inner sphere the gun is silent: step in so the sword reaches.
            Doing = $"closing in with the sword on {Describe(target)}";
            var to = Vector3.Normalize(new Vector3(there.X - here.X, 0f, there.Z - here.Z));
            input.SetStick(_walker.StickFor(to));
            return true;
        }
        // In reach: face it with one small touch, then stand; the strikes start on contact.
        Doing = $"striking {Describe(target)}";
        var facing = hero.Transform.Forward;
        var want = new Vector3(there.X - here.X, 0f, there.Z - here.Z);
        if (want.LengthSquared() > 1e-6f && now >= _nextNudge &&
            Vector3.Dot(Vector3.Normalize(new Vector3(facing.X, 0, facing.Z) + new Vector3(1e-6f, 0, 0)), Vector3.Normalize(want)) < 0.8f)
        {
            _nextNudge = now + 0.3f;
            input.SetStick(_walker.StickFor(Vector3.Normalize(want)) * 0.05f);
            return true;
        }
        input.SetStick(Vector2.Zero);
        return true;
    }

    private bool Retreat(PlayerMediator hero, Vector3 here, EnemyMediator? nearest, float nearestDistance)
    {
        var input = _world.Input;
        var home = SafeSpot(hero);
        bool chased = nearest != null && nearestDistance < EngageRadius + 1.5f;
        if (Flat(here, home) > 1.5f)
        {
            Doing = "backing off to the checkpoint";
            input.SetStick(_walker.StickFor(_walker.Heading(hero.Object, home, 1.2f, null, 1.5f)));
            return true;
        }
        if (chased && nearest != null)
        {
            // Still followed at the checkpoint: the gun answers while it waits.
            Doing = $"holding at the checkpoint against {Describe(nearest)}";
            input.SetStick(Vector2.Zero);
            return true;
        }
        Doing = "healing at the checkpoint";
        input.SetStick(Vector2.Zero);
        return true;
    }

    private static Vector3 SafeSpot(PlayerMediator hero)
    {
        var saved = DataManager.PlayerData.PlayerSpawnPosition;
        if (saved != Vector3.Zero) return saved;
        return hero.Object.Find<CharacterSpawner>()?.StartPosition ?? hero.Transform.Position;
    }

    private EnemyMediator? ChooseTarget(Vector3 here, Vector3? planGoal, float now)
    {
        EnemyMediator? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var e in _enemies)
        {
            if (_ignored.TryGetValue(e.Object.InstanceId, out float until) && now < until) continue;
            var p = e.Transform.Position;
            float d = Flat(here, p);
            bool near = d < EngageRadius;
            // Ones in sight standing where the plan goes; with nowhere to go, ones guarding a shut cell.
            bool inTheWay = d < HuntRadius && (planGoal is { } g ? Flat(g, p) < GuardRadius : GuardsShutCell(p));
            if (!near && !inTheWay) continue;
            // One at sword's reach comes first (the gun is silent while it stands there); otherwise
            // keep the current one while it is still a fight, then the nearest.
            float score = d < GunNear ? d - 100f : d - (ReferenceEquals(e, _target) ? 3f : 0f);
            if (score < bestScore) { bestScore = score; best = e; }
        }
        return best;
    }

    private bool GuardsShutCell(Vector3 p)
    {
        foreach (var spot in _view.LockedCellSpots())
            if (Flat(spot, p) < GuardRadius) return true;
        return false;
    }

    /// <summary>Whether an enemy stands within fighting distance of <paramref name="at"/>.</summary>
    public bool EnemyNear(Vector3 at)
    {
        Nearest(at, out float d);
        return d < EngageRadius;
    }

    /// <summary>The hero went over an edge here: its own walks keep off it too.</summary>
    public void MarkHole(Vector3 at) => _walker.MarkHole(at);

    private EnemyMediator? Nearest(Vector3 here, out float distance)
    {
        distance = float.PositiveInfinity;
        EnemyMediator? best = null;
        foreach (var e in _enemies)
        {
            float d = Flat(here, e.Transform.Position);
            if (d < distance) { distance = d; best = e; }
        }
        return best;
    }

    /// <summary>The enemies a player would see standing on the level: alive and on the field.</summary>
    private void Look()
    {
        if (!ReferenceEquals(_view.Level, _level))
        {
            _level = _view.Level;
            _ignored.Clear();
            _deadSeen.Clear();
            _target = null;
            _retreating = false;
        }
        _enemies.Clear();
        if (_level == null) return;
        foreach (var e in _level.FindAllInChildren<EnemyMediator>())
        {
            if (e.Health is not { } h) continue;
            int id = e.Object.InstanceId;
            if (h.IsDead)
            {
                if (_deadSeen.Add(id)) Kills++;
                continue;
            }
            _deadSeen.Remove(id);
            if (e.Object.ActiveInHierarchy) _enemies.Add(e);
        }
    }

    /// <summary>How much wider than a soldier the enemy stands (the boss is big).</summary>
    private static float Bulk(EnemyMediator e) => (e.Object.Find<Engine.Physics.CharacterController>()?.Radius ?? 0.35f) - 0.35f;

    private static string Describe(EnemyMediator? e) => e == null ? "nobody" : $"'{e.Object.Name}' ({e.Health?.CurrentHealth:0}/{e.Health?.TotalHealth:0})";

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
