namespace PuzzleIsland.Engine;

/// <summary>Routes pointer events to UI elements and 2D colliders. (Placeholder: the input owner replaces this file.)</summary>
public sealed class EventSystem
{
    private readonly World _world;

    internal EventSystem(World world) => _world = world;

    internal void Step()
    {
    }
}
