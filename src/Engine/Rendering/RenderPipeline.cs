namespace PuzzleIsland.Engine;

/// <summary>Collects, sorts and draws what the cameras see. (Placeholder: the rendering owner replaces this file.)</summary>
public sealed class RenderPipeline
{
    private readonly World _world;

    internal RenderPipeline(World world) => _world = world;

    /// <summary>Draws every enabled camera in depth order.</summary>
    public void RenderFrame()
    {
    }

    /// <summary>Draws one camera now.</summary>
    public void RenderCamera(Camera camera)
    {
    }
}
