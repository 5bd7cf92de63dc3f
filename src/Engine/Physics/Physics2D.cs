namespace PuzzleIsland.Engine;

/// <summary>2D physics queries over the world's colliders. (Placeholder: the physics owner replaces this file.)</summary>
public sealed class Physics2D
{
    private readonly World _world;

    internal Physics2D(World world) => _world = world;
}
