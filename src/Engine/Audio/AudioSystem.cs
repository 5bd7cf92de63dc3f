namespace PuzzleIsland.Engine;

/// <summary>Advances audio sources (delayed starts, ends). (Placeholder: the audio owner replaces this file.)</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal void Step(float deltaTime)
    {
    }
}
