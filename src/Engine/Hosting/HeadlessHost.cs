using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Runs a world without a window for tests and benchmarks: a manual clock stepped at a fixed rate, scripted
/// touches fed through the real touch path, a recording graphics device (what each frame drew), a recording audio
/// device and an in-memory store. Each frame: report the scripted fingers, advance the clock, run the world's
/// step, draw through the pipeline. Screen points are pixels from the bottom-left; times are seconds.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 1280, int height = 720, IKeyValueStore? store = null)
    {
        clock = new ManualClock();
        // A material naming a shader that has no file then shows as unsupported, as it would in the window.
        graphics = new RecordingGraphicsDevice { shaderFolder = ContentPaths.Shaders is { } dir && Directory.Exists(dir) ? dir : null };
        audio = new RecordingAudioDevice();
        this.store = store ?? new MemoryKeyValueStore();
        world = new World(clock, graphics, audio, this.store) { waitForBackgroundWork = true };
        world.Screen.width = width;
        world.Screen.height = height;
    }

    public World world { get; }

    public ManualClock clock { get; }

    public RecordingGraphicsDevice graphics { get; }

    public RecordingAudioDevice audio { get; }

    public IKeyValueStore store { get; }

    /// <summary>What the last frame drew.</summary>
    public RecordedFrame Frame => graphics.lastFrame;

    /// <summary>Frames per second used when a call does not name a rate.</summary>
    public int defaultFps { get; set; } = 60;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        world.MakeCurrent();
        clock.Advance(deltaTime);
        world.Step(deltaTime);
        world.Rendering.RenderFrame();
    }

    /// <summary>Runs one frame at the default rate.</summary>
    public void Step() => Step(1f / defaultFps);

    /// <summary>Runs frames of 1/<paramref name="fps"/> seconds until <paramref name="seconds"/> have passed (at least one frame).</summary>
    public void Advance(double seconds, int fps = 60)
    {
        var frames = Math.Max(1, (int)Math.Ceiling((seconds * fps) - 1e-6));
        for (var i = 0; i < frames; i++)
        {
            Step(1f / fps);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool AdvanceUntil(Func<bool> condition, int maxFrames = 600, int fps = 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(1f / fps);
        }

        return condition();
    }

    /// <summary>
    /// Steps until no background operation (HTTP on loopback, loading) is outstanding and their completions ran;
    /// waits a few milliseconds of real time between frames for the background threads. False on time-out.
    /// </summary>
    public bool WaitForBackground(int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (world.MainThread.Outstanding == 0)
            {
                Step();
                return true;
            }

            Thread.Sleep(5);
            Step();
        }

        return world.MainThread.Outstanding == 0;
    }

    /// <summary>Puts a finger down at a screen point and runs one frame (the touch begins in it).</summary>
    public void Touch(int finger, Vector2 screenPoint)
    {
        world.Input.Fingers.Down(finger, screenPoint);
        Step();
    }

    /// <summary>Moves a finger that is down and runs one frame.</summary>
    public void Move(int finger, Vector2 screenPoint)
    {
        world.Input.Fingers.Move(finger, screenPoint);
        Step();
    }

    /// <summary>Lifts a finger and runs one frame (the touch ends in it).</summary>
    public void Release(int finger)
    {
        world.Input.Fingers.Up(finger);
        Step();
    }

    /// <summary>A touch and a release at one point.</summary>
    public void Tap(int finger, Vector2 screenPoint)
    {
        Touch(finger, screenPoint);
        Release(finger);
    }

    /// <summary>
    /// Touches at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over
    /// <paramref name="seconds"/> (one move per frame), then lifts the finger unless <paramref name="release"/> is false.
    /// </summary>
    public void Drag(int finger, Vector2 from, Vector2 to, float seconds, bool release = true, int fps = 60)
    {
        Touch(finger, from);
        var frames = Math.Max(1, (int)Math.Ceiling(seconds * fps));
        for (var i = 1; i <= frames; i++)
        {
            world.Input.Fingers.Move(finger, Vector2.Lerp(from, to, i / (float)frames));
            Step(1f / fps);
        }

        if (release)
        {
            Release(finger);
        }
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public Vector2 ToScreen(Vector3 worldPoint)
    {
        var camera = Camera.FindMain(world) ?? throw new InvalidOperationException("No camera to convert a world point.");
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    public void TouchWorld(int finger, Vector3 worldPoint) => Touch(finger, ToScreen(worldPoint));

    public void MoveWorld(int finger, Vector3 worldPoint) => Move(finger, ToScreen(worldPoint));

    public void TapWorld(int finger, Vector3 worldPoint) => Tap(finger, ToScreen(worldPoint));

    public void DragWorld(int finger, Vector3 from, Vector3 to, float seconds, bool release = true, int fps = 60) =>
        Drag(finger, ToScreen(from), ToScreen(to), seconds, release, fps);
}
