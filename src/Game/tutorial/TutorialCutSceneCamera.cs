using System.Numerics;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Tutorial;

/// <summary>Holds the camera rig on a shot of the cut scene: every frame it asks the rig to move to
/// the (animated) shot point and to look at the subject. The rig eases there, so the cut from the
/// player's view is a glide rather than a jump.</summary>
public class TutorialCutSceneCamera : Component
{
    public Transform? Shot;
    public Transform? LookAt;

    private readonly CameraMoveTo_Message _move = new(Vector3.Zero, false);
    private readonly CameraRotation_Message _rotation = new();

    protected override void OnLateFrame()
    {
        if (Shot == null) return;
        _move.EndPosition = Shot.Position;
        _move.ForceMove = false;
        TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, _move);
        if (LookAt == null) return;
        var look = Maths.LookRotation(LookAt.Position - Shot.Position);
        if (look == null) return;
        _rotation.Rotation = look.Value;
        _rotation.Force = false;
        TOLVEK.Emit(TOLVEK.Events.CameraRotation, _rotation);
    }
}
