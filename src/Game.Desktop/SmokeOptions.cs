using PuzzleIsland.Engine;
using PuzzleIsland.Engine.Raylib;
using PuzzleIsland.Game;

namespace PuzzleIsland.Desktop;

/// <summary>
/// Options for smoke runs that look at one puzzle kind: "--kind ID" keeps only the kind whose puzzle id is ID in
/// every run, and "--shot FILE@SECONDS" saves the window at that game time (several may be given).
/// </summary>
public sealed class SmokeOptions : Component
{
    private readonly List<(double At, string File)> _shots = new();
    private RaylibHost? _host;
    private bool _kindApplied;

    public string? kind { get; set; }

    public static SmokeOptions Install(World world, RaylibHost? host, string? kind, IEnumerable<(double At, string File)> shots)
    {
        var options = new GameObject(world, "Smoke Options").AddComponent<SmokeOptions>();
        options._host = host;
        options.kind = kind;
        options._shots.AddRange(shots.OrderBy(s => s.At));
        return options;
    }

    protected override void Update()
    {
        if (kind != null && !_kindApplied && ScenePuzzle.Instance is { } scene && scene.arrayPuzzles.Count > 0)
        {
            if (scene.arrayPuzzles.Exists(p => p.puzzleID == kind))
            {
                scene.arrayPuzzles.RemoveAll(p => p.puzzleID != kind);
            }
            else
            {
                Log.Warning($"--kind {kind}: no such puzzle kind; all kinds stay.");
            }

            _kindApplied = true;
        }

        if (_shots.Count > 0 && world.Time.time >= _shots[0].At)
        {
            _host?.Screenshot(_shots[0].File);
            _shots.RemoveAt(0);
        }
    }
}
