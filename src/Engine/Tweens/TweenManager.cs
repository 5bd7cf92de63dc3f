namespace PuzzleIsland.Engine;

/// <summary>Runs every tween. (Placeholder: the tween owner replaces this file.)</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world) => _world = world;

    internal void Step(float deltaTime)
    {
    }
}
