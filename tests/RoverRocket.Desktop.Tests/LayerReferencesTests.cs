using RoverRocket.Platform.Loop;

namespace RoverRocket.Desktop.Tests;

/// <summary>
/// The layers' rule, read from the built assemblies: the platform uses none of this solution's other projects and no
/// window library, and the window backend uses the platform alone, so game content can only reach it from outside.
/// </summary>
public sealed class LayerReferencesTests
{
    [Theory]
    [InlineData("RoverRocket.Platform", new string[0], "Raylib-cs")]
    [InlineData("RoverRocket.Desktop", new[] { "RoverRocket.Platform" }, null)]
    public void Assembly_UsesOnlyTheLayersBelowIt(string assembly, string[] allowed, string? forbidden)
    {
        var built = assembly == "RoverRocket.Platform" ? typeof(Engine).Assembly : typeof(WindowHost).Assembly;
        Assert.Equal(assembly, built.GetName().Name);
        var used = built.GetReferencedAssemblies().Select(a => a.Name!).ToArray();

        Assert.Equal(allowed, used.Where(n => n.StartsWith("RoverRocket", StringComparison.Ordinal) || n == "roverrocket").Order().ToArray());
        if (forbidden is not null)
        {
            Assert.DoesNotContain(forbidden, used);
        }
    }
}
