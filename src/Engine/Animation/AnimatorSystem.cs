namespace PuzzleIsland.Engine;

/// <summary>Advances every enabled animator after the tweens. (Placeholder: the animation owner replaces this file.)</summary>
public sealed class AnimatorSystem
{
    private readonly World _world;

    internal AnimatorSystem(World world) => _world = world;

    internal void Step(float deltaTime)
    {
    }
}
