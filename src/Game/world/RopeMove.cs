/*
 * Carries a player along a path between two ends. A child RopeArea raises OnPlayerEnter,
 * PlayerEnter takes the player over, OnFrame moves it, and Arrive sets it down and re-arms the
 * rope after a delay. _lerpValue is the place on the path, while _passPathLerpValue is the share
 * of the ride done and decides when it ends. _playerMoving and _canStartNew together keep a second
 * ride from starting too early.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Engine.Paths;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Areas;

/// <summary>
/// A rope that carries the character along its path from one end to the other, with movement physics
/// off, and sets it down on the ground anchor of the end it arrives at.
/// </summary>
public class RopeMove : Component, ILoadingComplete
{
    /// <summary>An end of the rope: where the character hangs and where it is set down.</summary>
    public sealed class RopePivot
    {
        public Transform? Rope;
        /// <summary>
        /// Without it the character stays at the last path position it was given.
        /// </summary>
        public Transform? Ground;
    }

    [Designer] private BezierPath? _path = null;
    public List<RopePivot> RopePivots = new();
    [Designer] private float _pathTime = 3f;
    [Designer] private float _useDelay = 0.5f;
    [Runtime] private bool _canStartNew;
    [Runtime] private readonly List<RopeArea> _enterAreasList = new();
    [Runtime] private int _currentMoveDirection = 1;
    [Runtime] private float _lerpValue;
    [Runtime] private bool _playerMoving;
    [Runtime] private CharacterController? _movableController;
    [Runtime] private float _passPathLerpValue;
    [Runtime] private PlayerMediator? _mediator;

    public bool PlayerMoving => _playerMoving;
    public bool CanStartNew => _canStartNew;
    public float LerpValue => _lerpValue;
    public IReadOnlyList<RopeArea> EnterAreas => _enterAreasList;
    public IReadOnlyList<RopePivot> Pivots => RopePivots;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnStart()
    {
        Object.FindAllInChildren(_enterAreasList);
        foreach (var area in _enterAreasList) area.OnPlayerEnter += PlayerEnter;
        // A rope that starts after loading has ended would miss I_LoadingComplete, so it reads the
        // flag here.
        _canStartNew = GameManager.GameLoaded;
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        foreach (var area in _enterAreasList) area.OnPlayerEnter -= PlayerEnter;
        _enterAreasList.Clear();
    }

    public void I_LoadingComplete(object? data) => _canStartNew = true;

    private void PlayerEnter(PlayerMediator player, int direction)
    {
        if (_playerMoving || !_canStartNew) return;
        _movableController = player.Find<CharacterController>();
        if (_movableController != null) _movableController.Enabled = false;
        _mediator = player;
        player.OnRope();
        if (_lerpValue == 0f || _lerpValue == 1f)
        {
            // Direction 1 rides from 0 up to 1, another value from 1 down. The direction also
            // multiplies the step in OnFrame, so the way back needs -1; -2 would double the speed.
            _lerpValue = direction == 1 ? 0f : 1f;
            _currentMoveDirection = direction;
        }
        _passPathLerpValue = 0f;
        _playerMoving = true;
        _canStartNew = false;
    }

    protected override void OnFrame()
    {
        if (!_playerMoving) return;
        float s = Time.FrameTime / _pathTime;
        // With a _pathTime of 3, a frame of 0.03 adds 0.01 to the ride's progress and moves the
        // place by 0.01 in the travel direction.
        _lerpValue = Math.Clamp(_lerpValue + s * _currentMoveDirection, 0f, 1f);
        _passPathLerpValue = Math.Clamp(_passPathLerpValue + s, 0f, 1f);
        if (_passPathLerpValue < 1f)
        {
            // Progress was counted above, so a ride whose path is missing or whose player is gone
            // still runs out and reaches Arrive, which frees the rope.
            if (_path == null || _mediator == null || !_mediator.IsAlive) return;
            // Clamped at the ends: wrapping would put a carried character at the wrong end of the rope.
            var rule = _lerpValue >= 1f ? EndRule.Stop : EndRule.Loop;
            _mediator.Transform.Position = _path.PointAt(_lerpValue, rule);
            var d = _path.DirectionAt(_lerpValue, rule) * _currentMoveDirection;
            // Flattened so the character stays upright on a sloping rope; a nearly vertical
            // stretch leaves no heading to normalize, and the old one is kept.
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f) _mediator.Transform.Forward = Vector3.Normalize(d);
            return;
        }
        Arrive();
    }

    private void Arrive()
    {
        _playerMoving = false;
        // The cast cuts off the fraction: exactly 1 gives pivot 1, and a tiny remainder such as
        // 0.00001 after a ride down gives pivot 0.
        int end = Math.Clamp((int)_lerpValue, 0, 1);
        if (_mediator != null && _mediator.IsAlive)
        {
            if (end < RopePivots.Count && RopePivots[end].Ground is { } ground) _mediator.Transform.Position = ground.Position;
            if (_movableController != null) _movableController.Enabled = true;
            _mediator.OffRope();
        }
        _mediator = null;
        _movableController = null;
        _passPathLerpValue = 0f;
        // Until this runs PlayerEnter refuses riders, so being set down inside an end's area does
        // not start a ride straight back.
        Delay(_useDelay, () => _canStartNew = true);
    }
}
