/*
 * Samples the balloons frame by frame during the first transition of a run, adding up each one's
 * time in view and its greatest height, until the map reports that the scenery has stopped.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Run;

/// <summary>The five balloons that ride along with the world between two puzzles, on the real Farm map.</summary>
public class TransitionBalloonTests
{
    [Fact]
    public void Each_balloon_stays_in_view_long_enough_to_pop_and_rises_above_the_lower_third()
    {
        using var run = new RunGame(("A", false));
        run.OpenMap();
        run.StartRunFromStand(0);
        var layer = run.Map.SC_BalloonParalex!;
        var camera = AppController.MainCamera!;
        var halfWidth = camera.orthographicSize * camera.aspect;
        var balloons = layer.arrayBalloons.Take(BalloonParalex.BALLOONCOUNT).Select(b => b!).ToArray();
        var inView = new double[balloons.Length];
        var highest = new float[balloons.Length];
        // Starting from the lowest float means a balloon that never came into view fails the
        // height check too, rather than passing with a default of 0.
        Array.Fill(highest, float.MinValue);
        var ended = false;
        var end = run.Map.Callback_ParalexEnd;
        // Wraps the callback already installed and still calls it, because the game's own handling
        // of the transition's end depends on it.
        run.Map.Callback_ParalexEnd = () =>
        {
            ended = true;
            end?.Invoke();
        };

        const float frame = 1 / 60f;
        var transition = 0.0;
        // The 10 s cap keeps a transition that never ends from looping forever; `ended` tells the
        // two outcomes apart.
        while (!ended && transition < 10)
        {
            run.Host.Advance(frame);
            transition += frame;
            for (var i = 0; i < balloons.Length; i++)
            {
                var p = balloons[i].transform.position;
                // The half unit keeps a balloon that is barely past the edge from counting as
                // poppable.
                if (balloons[i].gameObject.activeInHierarchy && Math.Abs(p.X) < halfWidth - 0.5f)
                {
                    inView[i] += frame;
                    highest[i] = Math.Max(highest[i], p.Y);
                }
            }
        }

        Assert.True(ended, "The transition did not end.");
        // 1.5 s is about 90 sampled frames, summed over the transition and not necessarily in one
        // stretch.
        Assert.All(inView, t => Assert.True(t >= 1.5, $"A balloon was in view only {t:0.00} s: {string.Join(", ", inView.Select(v => v.ToString("0.00")))}"));

        // The lower third of the 15.36-unit-high view ends at -2.56.
        Assert.All(highest, y => Assert.True(y > -2.56f, $"A balloon stayed in the lower third (highest {y:0.00})."));
    }
}
