/*
 * Moves the object's local Y by MoveSpeed units per second and reverses at each end, leaving X and
 * Z as they are.
 */
using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Player;

/// <summary>Bobs its object up and down between its start height and <see cref="MoveLocalPosY"/> above it.</summary>
public class BuffMoving : Component
{
    public float MoveSpeed;
    public float MoveLocalPosY;
    [Runtime] private Vector3 _startPos;
    [Runtime] private bool _moveDown;

    protected override void OnStart() => _startPos = Transform.LocalPosition;

    protected override void OnFrame()
    {
        var p = Transform.LocalPosition;
        float y = p.Y;
        // The limit is tested before the step, so a pass can overshoot by up to one step, and the
        // turning frame does not move. With start 0, height 0.6 and steps of 0.25, Y goes 0.25,
        // 0.5, 0.75, 0.75, 0.5.
        if (_moveDown)
        {
            if (y > _startPos.Y) y -= Time.FrameTime * MoveSpeed;
            else _moveDown = false;
        }
        else
        {
            if (y < _startPos.Y + MoveLocalPosY) y += Time.FrameTime * MoveSpeed;
            else _moveDown = true;
        }
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
