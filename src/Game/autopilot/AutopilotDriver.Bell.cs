using System.Numerics;
using Thessarine.Data;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Physics;
using Thessarine.Framework;

namespace Thessarine.Autopilot;

// The bot and a stall's bell: one ring sells all the hero can pay for, so the bot rings it, through
// the pointer on the bell as a player's finger, when its plan wants at least that many exchanges anyway.
public sealed partial class AutopilotDriver
{
    private readonly List<RaycastHit> _bellHits = new();

    private bool RingBell(AutopilotPlan plan, Spot spot, float now)
    {
        if (plan.Presses < 2 || spot.Owner.Object.FindInChildren<TOLVEKGOEntityButton>() is not { } bell) return false;
        if (spot.Owner.Object.Find<IResourceChangeInfo>() is not { NeedResourceList.Count: 1 } recipe) return false;
        var cost = recipe.NeedResourceList[0];
        int afford = cost.Count > 0 ? LevelView.Count(cost.Type) / cost.Count : 0;
        if (afford < 2 || afford > plan.Presses) return false;
        if (BellOnScreen(bell) is not { } at) return false;
        plan.Presses = 0;
        _nextPress = now + PressGap;
        _nextReplan = now + 1.5f;
        return Tap(at, now, $"ring the bell of {spot} for {afford} exchanges for {plan.Type}");
    }

    /// <summary>Where a tap reaches the bell: in view, first solid thing along the camera's ray, under no screen element.</summary>
    private Vector2? BellOnScreen(TOLVEKGOEntityButton bell)
    {
        var camera = Camera.Main(_world);
        if (camera == null) return null;
        var centre = bell.Object.FindInChildren<MeshRenderer>()?.WorldBounds.Center ?? bell.Transform.Position;
        var p = camera.WorldToScreenPoint(centre);
        var at = new Vector2(p.X, p.Y);
        var screen = camera.PixelRect;
        if (p.Z <= 0f || at.X < screen.X || at.Y < screen.Y || at.X > screen.XMax || at.Y > screen.YMax) return null;
        if (_world.Ui.RaycastTopmost(at) != null) return null;
        int n = _world.Physics.RaycastAll(camera.ScreenPointToRay(at), camera.FarClip, camera.CullingMask, _bellHits);
        SceneObject? first = null;
        for (int i = 0; i < n && first == null; i++)
            if (!_bellHits[i].Collider.IsTrigger) first = _bellHits[i].Collider.Object;
        _bellHits.Clear();
        return first == bell.Object ? at : null;
    }
}
