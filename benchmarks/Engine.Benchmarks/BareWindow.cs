using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PuzzleIsland.Benchmarks;

/// <summary>
/// The baseline: a bare Raylib-cs window of the game's size that draws one full-window picture at 60 frames a
/// second, and says when its first frame was presented (the same words the game logs).
/// </summary>
internal static class BareWindow
{
    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 0;
        var started = DateTime.UtcNow;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(1280, 720, "bare");
        if (!RL.IsWindowReady())
        {
            return 4;
        }

        RL.SetTargetFPS(60);
        var image = RL.GenImageGradientLinear(1280, 720, 45, Color.SkyBlue, Color.DarkGreen);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        var frame = 0;
        while (!RL.WindowShouldClose())
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.RayWhite);
            RL.DrawTexture(texture, 0, 0, Color.White);
            RL.EndDrawing();
            if (++frame == 1)
            {
                Console.Error.WriteLine($"[info] first frame presented after {(DateTime.UtcNow - started).TotalMilliseconds:0} ms");
            }

            if ((DateTime.UtcNow - started).TotalSeconds >= seconds)
            {
                break;
            }
        }

        RL.UnloadTexture(texture);
        RL.CloseWindow();
        return 0;
    }
}
