using Thessarine.Areas;
using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Engine.Physics;
using Thessarine.Flow;
using Thessarine.Framework;
using Thessarine.Player;

namespace Brakka.Player;

/// <summary>Moves the character with joystick-sourced player input, relative to the game camera's yaw.</summary>
public class JoystickMove : Component, IOnMove, IPlayerInput, IPlayerCompleteLevel, IPlayerCanControlMove
{
    [Runtime] private CharacterController? _controller;
    [Runtime] private OutsideForceApplier? _outsideForce;
    public float CharacterSpeed = 25f;
    [Designer] private float _cameraYAngle = 45f;
    [Runtime] private Vector2 _lastMovingDir;
    /// <summary>
    /// Starts false, so stick input is ignored until a PlayerCanControlMove_Message grants control;
    /// completing the level or a FreeMove call withdraws it again.
    /// </summary>
    [Runtime] private bool _canControllCharacter;

    public event Action<float>? OnMove;

    public bool CanControllCharacter => _canControllCharacter;
    public Vector2 LastMovingDir => _lastMovingDir;

    protected override void OnCreated()
    {
        TOLVEK.AddAllInterfaceListeners(this);
        _controller = Find<CharacterController>();
        _outsideForce = Find<OutsideForceApplier>();
        if (DataManager.BaseDataSO != null) CharacterSpeed = DataManager.BaseDataSO.PlayerSpeed;
        if (!DataManager.HasPlayerData) return;
        var data = DataManager.PlayerData;
        if (data.PlayerPosition.Length() == 0f) data.PlayerPosition = Transform.Position;
        Transform.Position = data.PlayerPosition;
    }

    protected override void OnDestroyed()
    {
        OnMove = null;
        TOLVEK.RemoveAllInterfaceListeners(this);
    }

    public void I_PlayerInput(object? data)
    {
        if (GameManager.GamePause || !_canControllCharacter) return;
        if (data is not PlayerInput_Message m || m.CurrentInput != InputManager.InputType.Joystick) return;
        Move(m.Direction);
    }

    public void I_PlayerCompleteLevel(object? data) => _canControllCharacter = false;

    public void I_PlayerCanControlMove(object? data)
    {
        if (data is PlayerCanControlMove_Message m) _canControllCharacter = m.CanControll;
    }

    /// <summary>One frame of movement for a stick direction.</summary>
    public void Move(Vector2 direction)
    {
        // Only the change from a pushed stick to a centred one takes this branch: it reports speed
        // 0 and returns without touching the facing or the controller.
        if (direction.LengthSquared() < 1e-10f && Vector2.DistanceSquared(_lastMovingDir, direction) >= 1e-10f)
        {
            OnMove?.Invoke(0f);
            _lastMovingDir = Vector2.Zero;
            return;
        }
        Step(direction);
    }

    /// <summary>Takes control away from the stick, then moves one frame in the direction.</summary>
    public void FreeMove(Vector2 direction)
    {
        _canControllCharacter = false;
        Step(direction);
    }

    /// <summary>The world direction for a stick direction: stick right and up are world +X and +Z,
    /// turned by the camera's yaw.</summary>
    public Vector3 ConvertJoystickInputToCameraDirection(Vector2 direction) =>
        Maths.Rotate(Maths.Euler(0f, _cameraYAngle, 0f), new Vector3(direction.X, 0f, direction.Y));

    private void Step(Vector2 direction)
    {
        var w = ConvertJoystickInputToCameraDirection(direction);
        Transform.Forward = w;
        // The outside force (gravity) rides on this move rather than costing a second sweep this frame.
        if (_controller != null) _controller.Move(w * CharacterSpeed * Time.FrameTime + (_outsideForce?.TakeFrameForce() ?? Vector3.Zero));
        var velocity = _controller?.Velocity ?? Vector3.Zero;
        OnMove?.Invoke(Maths.Normalized(velocity).Length());
        _lastMovingDir = direction;
        // A lift or a rising platform stands elsewhere after a restart: only ground that stays put is
        // remembered as where the character comes back.
        if (_controller != null && _controller.IsGrounded && DataManager.HasPlayerData && !MovingGround.Carries(_controller.Support))
            DataManager.PlayerData.PlayerPosition = Transform.Position;
    }
}
