/*
 * Answers requests sent to a world object by emitting on the global route: a camera request
 * shifted by its position, or that position itself, in screen or world space, under an event the
 * asker chose.
 */
using Thessarine.Engine.Graphics;

namespace Thessarine.Framework;

/// <summary>An entity on a world object: relays camera moves and reports its position.</summary>
public class TOLVEKGOEntity : TOLVEKEntity, ICameraMoveToEntity, IEntityThrowUIPositionEvent, IEntityThrowPositionEvent
{
    public void I_CameraMoveToEntity(object? data)
    {
        if (data is not CameraMoveToEntity_Message m || !CheckProperties(m) || m.CameraMoveTo_Message == null) return;
        var request = m.CameraMoveTo_Message;
        var position = Transform.Position;
        var end = request.EndPosition;
        // Despite its name, the flag adds the entity's own coordinate: EndPosition.X 2 with the
        // entity at X 10 gives 12, and without the flag 2 stays.
        if (m.OverrideX) end.X += position.X;
        if (m.OverrideY) end.Y += position.Y;
        if (m.OverrideZ) end.Z += position.Z;
        request.EndPosition = end;
        TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, request);
    }

    public void I_EntityThrowUIPositionEvent(object? data)
    {
        if (data is not EntityThrowUIPositionEvent_Message m || !CheckProperties(m)) return;
        var camera = Camera.Main(World);
        if (camera == null)
        {
            LogSystem.Log($"{this}: no main camera to project the position for {m.EventToThrow}.", LogSystem.LogImportance.important, LogSystem.NotificationType.Warning);
            return;
        }
        // The payload is the bare screen point with no entity id, so the asker has to pick an
        // event that identifies the answer.
        TOLVEK.Emit(m.EventToThrow, camera.WorldToScreenPoint(Transform.Position));
    }

    public void I_EntityThrowPositionEvent(object? data)
    {
        if (data is EntityThrowPositionEvent_Message m && CheckProperties(m)) TOLVEK.Emit(m.EventToThrow, Transform.Position);
    }
}
