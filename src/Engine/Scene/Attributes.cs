namespace Thessarine.Engine;

/// <summary>Marks a private field that designers set in content (templates and data). Public fields are
/// designer fields unless marked <see cref="NonSerializedAttribute"/> or <see cref="RuntimeAttribute"/>.
/// Designer fields are what templates bind and what copies of an object carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute { }

/// <summary>A public field that holds run-time state only: not bound from content, not copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeAttribute : Attribute { }

/// <summary>Base of assets shared by reference (templates, sprites, clips, controllers, data assets):
/// copies of objects point at the same asset.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
    public override string ToString() => $"{GetType().Name} '{Name}'";
}
