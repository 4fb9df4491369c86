/*
 * Guards the layering by reading the engine assembly's reference list, which names only assemblies
 * the compiled code uses; World serves just to find that assembly.
 */
using Thessarine.Engine;

namespace Thessarine.Engine.Tests.Scene;

public class LayeringTests
{
    [Fact]
    public void EngineReferencesNoRenderingLibraryAndNoGameCode()
    {
        var refs = typeof(World).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(refs, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, n => n.StartsWith("Thessarine.", StringComparison.Ordinal));
    }
}
