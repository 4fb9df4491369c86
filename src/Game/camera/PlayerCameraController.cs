/*
 * Runs a four-state camera sequence and sends the wanted position and rotation as messages, which
 * listeners such as CameraManagerAnimation carry out. OnStart enters AfterLoading, where joystick
 * input leads to Idle. The first Idle moves on by itself when its timer fills, while later ones,
 * entered on a respawn or fall, wait for joystick input. MoveToGameView then blends the fog over
 * the same timer and ends in GameView, where movement control is granted. The states share
 * _lerpValue, which is set back to zero whenever a timed state begins.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Player;

namespace Thessarine.Cameras;

/// <summary>Decides where the camera should be: a distant view after loading, an idle view near the
/// character, a timed move into the game view and the game view itself. Movement control is given only in
/// the game view, and the fog closes in with it.</summary>
public class PlayerCameraController : Component, IPlayerInput
{
    public enum CameraState
    {
        AfterLoading = 0,
        Idle = 1,
        MoveToGameView = 2,
        GameView = 3,
    }

    [Designer] private EntityHealth? _health = null;
    [Designer] private float _zoomToGameViewTime = 1f;
    [Designer] private Transform? _viewTarget = null;
    [Designer] private float _maxFogDistance = 66f;
    [Designer] private Transform? _afterLoadingPivot = null;
    [Designer] private Transform? _idlePivot = null;
    [Designer] private Transform? _gamePivot = null;
    [Designer] private Vector3 _idleCameraForward = new(0f, -0.2f, 1f);
    [Designer] private Vector3 _afterLoadingCameraForward = new(0f, -0.2f, 1f);
    [Designer] private Vector3 _gameCameraForward = new(0f, 0f, 1f);

    private float _gameFogDistance;
    /// <summary>
    /// Progress of the current timed state from 0 to 1, used by both Idle and MoveToGameView.
    /// </summary>
    private float _lerpValue;
    private Vector3 _gameCameraDir;
    /// <summary>
    /// Which state joystick input leads to. MoveToGameView and GameView have no entry, so input
    /// cannot interrupt them.
    /// </summary>
    private readonly Dictionary<CameraState, CameraState> _inputChangeStates = new();
    private CameraState _currentCameraState = CameraState.Idle;
    /// <summary>
    /// Allows one input-driven change; the input handler clears it and SetCameraToIdlePosition sets
    /// it again.
    /// </summary>
    private bool _canChangeState = true;
    /// <summary>
    /// True until Idle has once started the move by its own timer. It is not set again, so after
    /// that only input leaves Idle.
    /// </summary>
    private bool _initCameraMove = true;
    /// <summary>
    /// The instance the handlers were attached to, kept so that OnDestroyed detaches from that same
    /// one even if _health has changed since.
    /// </summary>
    private EntityHealth? _subscribedHealth;
    // Reused for the per-frame requests so following the character allocates nothing.
    private readonly CameraMoveTo_Message _moveMessage = new(Vector3.Zero, false);
    private readonly CameraRotation_Message _rotationMessage = new();

    public CameraState CurrentCameraState => _currentCameraState;
    public bool CanChangeState => _canChangeState;
    /// <summary>The scene's own fog end distance, read when the controller started.</summary>
    public float GameFogDistance => _gameFogDistance;

    protected override void OnCreated() => TOLVEK.AddAllInterfaceListeners(this);

    protected override void OnStart()
    {
        // Placed under the character, the controller may take the character's own health.
        _health ??= FindInParents<EntityHealth>();
        if (_health != null)
        {
            _health.OnRespawn += SetCameraToIdlePosition;
            _health.OnFall += SetCameraToIdlePosition;
            _subscribedHealth = _health;
        }
        else
        {
            World.Log.Warning($"PlayerCameraController on '{Object.Name}': no _health is set and none is on the object or its parents, so a respawn or fall will not return the camera to the idle view; link the player's health or place the controller under the character.");
        }
        // Must be read before SetCameraToAfterLoadPosition below, which overwrites the scene's fog
        // distance with _maxFogDistance.
        _gameFogDistance = World.Render.FogEndDistance;
        // Worked out once from local positions, so it is meaningful when both transforms share a
        // parent, and moving either one later does not change the game view's direction.
        _gameCameraDir = Maths.Normalized(LocalPosition(_viewTarget) - LocalPosition(_gamePivot));
        _inputChangeStates[CameraState.AfterLoading] = CameraState.Idle;
        _inputChangeStates[CameraState.Idle] = CameraState.MoveToGameView;
        SetCameraToAfterLoadPosition();
    }

    protected override void OnDestroyed()
    {
        TOLVEK.RemoveAllInterfaceListeners(this);
        if (_subscribedHealth != null)
        {
            _subscribedHealth.OnRespawn -= SetCameraToIdlePosition;
            _subscribedHealth.OnFall -= SetCameraToIdlePosition;
            _subscribedHealth = null;
        }
    }

    /// <summary>
    /// Both requests are forced, so the camera is placed at once instead of gliding in from
    /// wherever the scene left it.
    /// </summary>
    public void SetCameraToAfterLoadPosition()
    {
        TOLVEK.Emit(new PlayerCanControlMove_Message(false));
        _currentCameraState = CameraState.AfterLoading;
        _lerpValue = 0f;
        FaceGameForward();
        World.Render.FogEndDistance = _maxFogDistance;
        MoveCamera(_afterLoadingPivot, force: true);
        TurnCamera(_afterLoadingCameraForward, force: true);
    }

    /// <summary>
    /// The position request is unforced, so the camera glides back, while the rotation snaps.
    /// Control is withdrawn here and returns only when MoveToGameView completes.
    /// </summary>
    public void SetCameraToIdlePosition()
    {
        TOLVEK.Emit(TOLVEK.Events.ReleaseJoystick, null);
        TOLVEK.Emit(new PlayerCanControlMove_Message(false));
        FaceGameForward();
        _currentCameraState = CameraState.Idle;
        _lerpValue = 0f;
        _canChangeState = true;
        World.Render.FogEndDistance = _maxFogDistance;
        MoveCamera(_idlePivot, force: false);
        TurnCamera(_idleCameraForward, force: true);
    }

    public void I_PlayerInput(object? data)
    {
        if (data is not PlayerInput_Message m || m.CurrentInput != InputManager.InputType.Joystick) return;
        // The state changes here without sending a camera request; the next OnFrame does that for
        // the new state.
        if (!_canChangeState || !_inputChangeStates.TryGetValue(_currentCameraState, out var next)) return;
        _currentCameraState = next;
        _canChangeState = false;
        _lerpValue = 0f;
    }

    protected override void OnFrame()
    {
        switch (_currentCameraState)
        {
            case CameraState.AfterLoading:
                break;
            case CameraState.Idle:
                Advance();
                // Once _initCameraMove is false, the progress simply rests at 1 and the idle view
                // is requested every frame until input arrives.
                if (_lerpValue >= 1f && _initCameraMove)
                {
                    _currentCameraState = CameraState.MoveToGameView;
                    _lerpValue = 0f;
                    _initCameraMove = false;
                    break;
                }
                FaceGameForward();
                MoveCamera(_idlePivot, force: false);
                TurnCamera(_idleCameraForward, force: false);
                break;
            case CameraState.MoveToGameView:
                Advance();
                if (_lerpValue >= 1f)
                {
                    _currentCameraState = CameraState.GameView;
                    // The last step of the move stops short of 1, so the fog is put on the scene's value here.
                    World.Render.FogEndDistance = _gameFogDistance;
                    TOLVEK.Emit(new PlayerCanControlMove_Message(true));
                    break;
                }
                // Linear blend from the far distance to the scene's own: with 66 and 30, a
                // progress of 0.25 gives 66 - 36 * 0.25 = 57.
                World.Render.FogEndDistance = _maxFogDistance + (_gameFogDistance - _maxFogDistance) * _lerpValue;
                FollowGameView();
                break;
            case CameraState.GameView:
                // Requested again each frame because the pivot's world position can change as the
                // character moves.
                FollowGameView();
                break;
        }
    }

    private void Advance()
    {
        // A zero or negative time would divide into a frozen or runaway step; such a move is instant.
        float step = _zoomToGameViewTime > 0f ? Time.FrameTime / _zoomToGameViewTime : 1f;
        // With a time of 1 s and 0.02 s frames, each call adds 0.02, so a state takes about 50
        // frames. The clamp keeps a long frame from carrying the fog blend past its end.
        _lerpValue = Math.Clamp(_lerpValue + step, 0f, 1f);
    }

    private void FollowGameView()
    {
        // Facing is set before the pivot's position is read, since turning this transform would
        // also move a pivot placed beneath it.
        FaceGameForward();
        MoveCamera(_gamePivot, force: false);
        TurnCamera(_gameCameraDir, force: false);
    }

    private void FaceGameForward() => Transform.Forward = _gameCameraForward;

    private void MoveCamera(Transform? pivot, bool force)
    {
        // Without a pivot the camera is sent to the controller's own position. The same message
        // object is refilled for every request, so a listener should copy the values rather than
        // keep the reference.
        _moveMessage.EndPosition = pivot?.Position ?? Transform.Position;
        _moveMessage.ForceMove = force;
        TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, _moveMessage);
    }

    private void TurnCamera(Vector3 forward, bool force)
    {
        // When no rotation can be made from the direction and the result is null, the identity
        // rotation is sent instead.
        _rotationMessage.Rotation = Maths.LookRotation(forward) ?? Quaternion.Identity;
        _rotationMessage.Force = force;
        TOLVEK.Emit(TOLVEK.Events.CameraRotation, _rotationMessage);
    }

    /// <summary>
    /// A missing transform counts as the origin, which lets OnStart work out the direction without
    /// both links set.
    /// </summary>
    private static Vector3 LocalPosition(Transform? t) => t?.LocalPosition ?? Vector3.Zero;
}
