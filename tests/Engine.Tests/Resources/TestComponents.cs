/*
 * Supplies the components, records and asset type that the resource tests name in their JSON.
 * Kitchen covers plain values and nested records, Linker covers references, and Mine is both a
 * link target and the implementer of an interface. Initial values matter here: a key absent from
 * the JSON leaves them in place, and tests assert on that.
 */
using System.Numerics;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Resources;

namespace Thessarine.Engine.Tests.Resources;

/// <summary>
/// The gaps in the values let a test tell binding by number from binding by position.
/// </summary>
public enum Mood { Calm = 0, Angry = 5, Sleepy = 7 }

public interface IResourceSource { int Amount { get; } }

public sealed class Reward
{
    public string Item = "";
    /// <summary>
    /// Starts at 1, not 0, so a reward without a Count key can be told from one reset to zero.
    /// </summary>
    public int Count = 1;
    public Vector3 Offset;
}

public sealed class Tuning
{
    public float Speed = 2f;
    public float Range = 10f;
}

public sealed class Kitchen : Component
{
    public int Count;
    public float Ratio;
    public bool Flag;
    public string Label = "";
    public Mood Mood;
    public Mood OtherMood;
    public Vector3 Offset;
    public Vector2 Size;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color Shade;
    public List<int> Numbers = new();
    public Reward[] Rewards = Array.Empty<Reward>();
    public Tuning Tuning = new();
    public Dictionary<string, float> Weights = new();
    public Rect Area;
    /// <summary>
    /// Private, so the attribute is what marks it for designers; Secret lets tests read it.
    /// </summary>
    [Designer] private int _secret = 0;
    private int _hidden = 0;
    public int Secret => _secret;
    public int Hidden => _hidden;
}

/// <summary>
/// Amount is a field, which can't satisfy an interface property, so the interface is implemented
/// explicitly and forwards to the field.
/// </summary>
public sealed class Mine : Component, IResourceSource
{
    public int Amount;
    public SceneObject? Pivot;
    public int AmountValue => Amount;
    int IResourceSource.Amount => Amount;
}

public sealed class Linker : Component
{
    public SceneObject? Target;
    public Transform? Anchor;
    public Mine? Mine;
    public Mine? SecondMine;
    public IResourceSource? Source;
    public List<Mine> Mines = new();
    public Template? Spawn;
    public SceneObject? SpawnRoot;
    public Mine? SpawnMine;
    public Sprite? Icon;
    public Recipe? Recipe;
    /// <summary>
    /// Set only by OnCreated, so it stays false on a prototype and turns true on a live copy.
    /// </summary>
    [Runtime] public bool Created;
    protected internal override void OnCreated() => Created = true;
}

/// <summary>A data asset kind loaded by a plugged-in loader.</summary>
public sealed class Recipe : Asset
{
    public int Cost;
}

public sealed class Touchy : Component
{
    /// <summary>
    /// Throws on every construction, so no instance can exist.
    /// </summary>
    public Touchy() => throw new InvalidOperationException("not in this scene");
}
