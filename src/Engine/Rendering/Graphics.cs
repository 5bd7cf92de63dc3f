namespace PuzzleIsland.Engine;

/// <summary>Drawing that happens at once, outside a camera's frame, in the current world.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (null: the window), through a material when one is given.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null) =>
        World.Current.Rendering.Blit(source, destination, material);

    /// <summary>Runs a command list now, starting from the main camera's view (or the window with identity matrices).</summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer) => World.Current.Rendering.Execute(buffer, null);
}

/// <summary>Immediate operations on the active target.</summary>
public static class GL
{
    /// <summary>Clears <see cref="RenderTexture.active"/> (null: the window) to a colour when <paramref name="clearColor"/> is set.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        if (clearColor)
        {
            World.Current.Rendering.Clear(RenderTexture.active, backgroundColor);
        }
    }
}
