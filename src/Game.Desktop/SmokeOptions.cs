/*
 * Keeps the requested shots sorted by time and saves the first one as soon as game time reaches
 * it, at most one per update.
 */
using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib;

namespace PuzzleIsland.Desktop;

/// <summary>"--shot FILE@SECONDS" for smoke runs: saves the window at each of those game times.</summary>
public sealed class SmokeOptions : Component
{
    private readonly List<(double At, string File)> _shots = new();
    private RaylibHost? _host;

    public static SmokeOptions Install(World world, RaylibHost? host, IEnumerable<(double At, string File)> shots)
    {
        var options = new GameObject(world, "Smoke Options").AddComponent<SmokeOptions>();
        options._host = host;
        options._shots.AddRange(shots.OrderBy(s => s.At));
        return options;
    }

    protected override void Update()
    {
        // Shots due together are spread over successive updates: two at 3 s are taken one update
        // apart. Without a host a due shot is dropped unsaved.
        if (_shots.Count > 0 && world.Time.time >= _shots[0].At)
        {
            _host?.Screenshot(_shots[0].File);
            _shots.RemoveAt(0);
        }
    }
}
