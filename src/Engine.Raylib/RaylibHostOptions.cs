namespace PuzzleIsland.Engine.Raylib;

/// <summary>How the real window runs. Sizes in pixels.</summary>
public sealed class RaylibHostOptions
{
    public string title { get; set; } = "Puzzle Island";

    public int width { get; set; } = 1280;

    public int height { get; set; } = 720;

    /// <summary>Frames per second at most; the loop sleeps out the rest of each frame (0: no cap).</summary>
    public int targetFps { get; set; } = 60;

    /// <summary>
    /// Game seconds per real second, for benchmarks that walk whole runs (1 in the game: its time is never scaled).
    /// The frame rate and the frame costs stay real.
    /// </summary>
    public double gameSpeed { get; set; } = 1;

    /// <summary>Wait for the graphics card at the end of every frame, so a frame's cost holds all of its drawing (benchmarks).</summary>
    public bool finishEachFrame { get; set; }

    /// <summary>Stop after this many frames (0: run until the window is closed).</summary>
    public int frames { get; set; }

    /// <summary>Save the window to this PNG after the last of <see cref="frames"/> (or on close).</summary>
    public string? screenshotPath { get; set; }

    /// <summary>Stops once this much game time (seconds) has run; 0 for no limit. Smoke runs time their pictures with it.</summary>
    public double seconds { get; set; }

    /// <summary>The content folder; found from the program's folder when null.</summary>
    public string? contentRoot { get; set; }

    /// <summary>The key-value store; an in-memory one when null.</summary>
    public IKeyValueStore? store { get; set; }

    /// <summary>The clock the frame loop reads; a system clock when null.</summary>
    public IClock? clock { get; set; }
}
