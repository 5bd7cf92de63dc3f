using System.Collections;

namespace PuzzleIsland.Engine;

/// <summary>Handle of a running stepwise routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component host, IEnumerator routine)
    {
        this.host = host;
        this.routine = routine;
    }

    public Component host { get; }

    internal IEnumerator routine { get; }

    public bool isRunning { get; internal set; } = true;
}

/// <summary>
/// Delayed calls and coroutines, each hosted by a component. (Placeholder: the time owner replaces this file.)
/// </summary>
public sealed class Scheduler
{
    private readonly World _world;

    internal Scheduler(World world) => _world = world;

    public Coroutine Start(Component host, IEnumerator routine) => new(host, routine);

    public void Stop(Coroutine routine) => routine.isRunning = false;

    public void StopAll(Component host)
    {
    }

    internal void Step()
    {
    }
}
