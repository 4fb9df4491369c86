/*
 * Listens on the bus under a given entity identity and keeps the last position, rotation and
 * sprite it was sent, plus the full history of show and hide, so tests can count how often the
 * arrow was switched. Handlers ignore messages of another type and those that CheckProperties
 * rejects.
 */
using System.Numerics;
using Thessarine.Engine;
using Thessarine.Framework;

namespace Thessarine.Game.Tests.Finale;

/// <summary>A UI entity standing in for the radar's arrow or icon: obeys like any entity and keeps what it was told.</summary>
public sealed class RadarRecorder : TOLVEKEntity, IUISetSprite
{
    public readonly List<bool> Shown = new();
    public Vector3? Position;
    public Vector3? Rotation;
    public string? Sprite;

    public bool IsShown => Shown.Count > 0 && Shown[^1];

    public static RadarRecorder Create(World world, TOLVEK.Entity entity)
    {
        // Entity is set on a prototype rather than on the live object, so the copy has its
        // identity from the moment it starts.
        var proto = world.CreatePrototype(entity.ToString());
        var r = proto.Add<RadarRecorder>();
        r.Entity = entity;
        r.ManualStart = false;
        var live = world.Instantiate(proto).Find<RadarRecorder>()!;
        world.DestroyImmediate(proto);
        return live;
    }

    public override void I_EntitySetActive(object? data)
    {
        if (data is EntitySetActive_Message m && CheckProperties(m)) Shown.Add(m.Active);
    }

    public override void I_EntitySetPosition(object? data)
    {
        if (data is EntitySetPosition_Message { IsLocal: false } m && CheckProperties(m)) Position = m.Position;
    }

    public override void I_EntitySetRotation(object? data)
    {
        if (data is EntitySetRotation_Message m && CheckProperties(m)) Rotation = m.Rotation;
    }

    public void I_UISetSprite(object? data)
    {
        if (data is UISetSprite_Message m && CheckProperties(m)) Sprite = m.SpiteName;
    }
}
