using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.App;

public class WildTouchTests
{
    /// <summary>
    /// A child hammering the screen with several fingers: taps, drags and fingers that never lift, through the
    /// lobby, a map and a run. Nothing may throw (the host runs strict), and the game must still answer afterwards.
    /// </summary>
    [Fact]
    public void A_storm_of_touches_breaks_nothing()
    {
        using var game = new GameHost();
        var random = new Random(1234);
        var host = game.Host;
        var size = new Vector2(host.world.Screen.width, host.world.Screen.height);
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            var finger = random.Next(4);
            var point = new Vector2((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
            switch (random.Next(6))
            {
                case 0:
                    host.Touch(finger, point);
                    break;
                case 1:
                    host.Move(finger, point);
                    break;
                case 2:
                    host.Release(finger);
                    break;
            }

            host.Step();
        }

        for (var f = 0; f < 4; f++)
        {
            host.Release(f);
        }

        host.Advance(1);
        Assert.NotNull(SceneController.Instance!.CurrentScene);
        Assert.DoesNotContain(game.LogSink.Lines, l => l.Level == LogLevel.Error);
    }
}
