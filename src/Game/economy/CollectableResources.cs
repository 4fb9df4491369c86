/*
 * Draws a set of loose pieces towards a collector and credits one resource amount when none are
 * left. Nothing moves until Init supplies the target and the amount; after that each frame drops
 * dead pieces, moves the rest and destroys those within reach.
 */
using System.Numerics;
using Thessarine.Engine;

namespace Thessarine.Economy;

/// <summary>A group of pieces pulled into a collector; the amount is credited once every piece has arrived.</summary>
public class CollectableResources : Component
{
    private const float PullSpeed = 15f;
    private const float Reach = 0.25f;

    public List<SceneObject> Resources = new();
    [Runtime] private Transform? _transformToCollect;
    [Runtime] private PlayerResourceType? _resource;
    [Runtime] private bool _credited;

    public void Init(Transform transform, PlayerResourceType resource)
    {
        _transformToCollect = transform;
        _resource = resource;
    }

    protected override void OnFrame()
    {
        if (_transformToCollect == null || _resource == null || _credited) return;
        // Pieces destroyed on an earlier frame leave the list here, so the credit comes on a frame
        // after the last arrival, and an empty list is credited on the first frame after Init.
        Resources.RemoveAll(p => p == null || !p.IsAlive || p.IsDestroying);
        if (Resources.Count == 0)
        {
            _credited = true;
            Object.Destroy();
            ResourceManager.AddResourceByType(_resource, false);
            ResourceManager.AddResourceByType(_resource, true);
            return;
        }
        var goal = _transformToCollect.Position + Vector3.UnitY;
        float step = PullSpeed * Time.FrameTime;
        foreach (var piece in Resources)
        {
            piece.Transform.Position = Maths.MoveTowards(piece.Transform.Position, goal, step);
            if (Vector3.Distance(piece.Transform.Position, goal) < Reach) piece.Destroy();
        }
    }
}
