using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using Xunit.Abstractions;

namespace PuzzleIsland.Game.Tests.GrownUp;

/// <summary>
/// A child mashing the lobby's corner buttons and whatever the gate shows: random taps on the corner buttons, the
/// four number buttons, the bubble and the screen around it. The gate may be passed by luck (three right digits
/// in a row); when it is, the one pop-up of that button opens and nothing else happens: no category opens, no
/// browser and no clipboard are touched.
/// </summary>
public class GrownUpMonkeyTests
{
    private readonly ITestOutputHelper _output;

    public GrownUpMonkeyTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Random_taps_on_the_lobby_and_the_gate_pass_it_only_by_luck_and_a_pass_only_opens_the_pop_up()
    {
        const int Taps = 100_000;
        Rand.InitState(1225);
        var rng = new Random(1225);
        using var g = new GrownUpGame();
        g.Host.defaultFps = 30;
        var corners = new[] { "button_settings", "button_rate", "button_share" };
        var expected = new Dictionary<string, string> { ["button_settings"] = "settings", ["button_rate"] = "rate", ["button_share"] = "share" };
        var screen = new Vector2(g.World.Screen.width, g.World.Screen.height);
        var openings = 0;
        var passes = 0;
        var answerTaps = 0;
        var gateWasOpen = false;
        string? lastCorner = null;

        for (var tap = 0; tap < Taps; tap++)
        {
            if (g.Gate.IsOpen)
            {
                var roll = rng.Next(10);
                if (roll < 7)
                {
                    answerTaps++;
                    g.TapUi(g.Gate.arrayAnswers[rng.Next(4)].transform.position);
                }
                else if (roll < 9)
                {
                    g.Host.Tap(0, new Vector2((float)rng.NextDouble() * screen.X, (float)rng.NextDouble() * screen.Y));
                }
                else
                {
                    g.TapCorner(corners[rng.Next(3)]);
                }
            }
            else
            {
                lastCorner = corners[rng.Next(3)];
                var at = g.Corner(lastCorner).transform.position;
                var jitter = new Vector3(((float)rng.NextDouble() - 0.5f) * 1.6f, ((float)rng.NextDouble() - 0.5f) * 1.6f, 0);
                g.TapUi(at + jitter);
            }

            if (g.Gate.IsOpen && !gateWasOpen)
            {
                openings++;
            }

            gateWasOpen = g.Gate.IsOpen;
            var open = OpenPopUps();
            if (open.Count > 0)
            {
                passes++;
                Assert.Single(open);
                Assert.Equal(expected[lastCorner!], open[0].popupID);
                Assert.False(g.Gate.IsOpen);
                Assert.Empty(g.Shell.openedAddresses);
                Assert.Empty(g.Shell.clipboardTexts);

                // The grown-up closes it again, and the child carries on.
                open[0].Trigger_ButtonClick_Close();
                g.Host.Step();
            }

            Assert.Equal(AppScenes.LOBBY, SceneController.Instance!.CurrentScene!.sceneID);
        }

        var perOpening = passes / (double)openings;
        _output.WriteLine($"{Taps} taps ({answerTaps} on number buttons), {openings} gate openings, {passes} passes by chance: {perOpening:P2} of openings (1 in {openings / (double)Math.Max(1, passes):0.0}), 1 in {Taps / (double)Math.Max(1, passes):0} taps.");
        Assert.True(openings > 1000, $"The monkey opened the gate only {openings} times.");

        // Pure luck on four buttons is 1 in 64 per opening if every tap hits a number; taps elsewhere close it first.
        Assert.InRange(perOpening, 0, 1 / 40.0);
        Assert.DoesNotContain(g.Game.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    private static List<PopUpGrownUp> OpenPopUps() =>
        new PopUpGrownUp?[] { PopUp_Settings.Instance, PopUp_Share.Instance, PopUp_Rate.Instance }.Where(p => p!.gameObject.activeSelf).Cast<PopUpGrownUp>().ToList();
}
