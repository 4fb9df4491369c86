namespace Thessarine.Engine.Resources;

/// <summary>Scaffold: filled in by the resources and templates work.</summary>
public sealed class ResourceRegistry
{
    internal ResourceRegistry(World world) { World = world; }
    public World World { get; }
}
