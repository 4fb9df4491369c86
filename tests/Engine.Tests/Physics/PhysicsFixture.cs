/*
 * Shared builders for the physics tests. Sphere, Box and Character each create a named object,
 * place it and add one collider, so a test can state its scene in a few lines. Given a log, Sphere
 * and Box also attach a TriggerRecorder, which appends a line per trigger callback; several
 * objects may share one list, and its order is then the order of the callbacks.
 */
using System.Numerics;
using Thessarine.Engine.Physics;

namespace Thessarine.Engine.Tests.Physics;

/// <summary>Records trigger callbacks as "owner:kind:other".</summary>
public sealed class TriggerRecorder : Component
{
    [Runtime] public List<string>? Log;
    public string Label = "";

    /// <summary>
    /// Falls back to the object's name when no label is set, and records nothing without a log.
    /// </summary>
    private void Say(string kind, Collider other) =>
        Log?.Add($"{(Label.Length > 0 ? Label : Object.Name)}:{kind}:{other.Object.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Say("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Say("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Say("exit", other);
}

internal static class PhysicsFixture
{
    /// <summary>
    /// Has to match the world's fixed step, or StepOnce would not run exactly one.
    /// </summary>
    public const float Step = 0.02f;

    public static SceneObject Sphere(World w, string name, Vector3 pos, float radius = 0.5f, bool trigger = false, List<string>? log = null)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = pos;
        var s = o.Add<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        if (log != null) o.Add<TriggerRecorder>().Log = log;
        return o;
    }

    public static SceneObject Box(World w, string name, Vector3 pos, Vector3 size, bool trigger = false, List<string>? log = null)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = pos;
        var b = o.Add<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        if (log != null) o.Add<TriggerRecorder>().Log = log;
        return o;
    }

    /// <summary>A 2 m tall, 0.5 m radius character standing with its feet at <paramref name="feet"/>.</summary>
    public static CharacterController Character(World w, string name, Vector3 feet)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = feet;
        var cc = o.Add<CharacterController>();
        // Lifts the capsule by half its 2 m height, so that the object's position is at its feet.
        cc.Center = new Vector3(0, 1, 0);
        return cc;
    }

    /// <summary>Runs exactly one fixed step.</summary>
    public static void StepOnce(World w) => w.Step(Step);
}
