/*
 * Reads the engine assembly's direct references and fails if a name contains Raylib or Skia in any
 * letter case, which keeps the engine independent of both.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Hosting;

public class EngineIsolationTests
{
    [Fact]
    public void The_engine_does_not_reference_the_raylib_backend_or_skia()
    {
        var references = typeof(World).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();
        Assert.DoesNotContain(references, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(references, n => n.Contains("Skia", StringComparison.OrdinalIgnoreCase));
    }
}
