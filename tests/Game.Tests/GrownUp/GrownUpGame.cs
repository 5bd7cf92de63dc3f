using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;
using PuzzleIsland.Game.Tests.App;

namespace PuzzleIsland.Game.Tests.GrownUp;

/// <summary>
/// The real game in its lobby, with helpers to tap the grown-up corner buttons, the gate's digits and the area
/// around the bubble, and a record of what the analytics hooks were told.
/// </summary>
internal sealed class GrownUpGame : IDisposable
{
    public GrownUpGame(int width = 1280, int height = 720, IKeyValueStore? store = null)
    {
        Game = new GameHost(width, height, store);
        ManagerAnalytics.CallBack_Report = (hook, args) => Reports.Add((hook, args));
        Assert.True(Host.AdvanceUntil(() => SceneController.Instance?.CurrentScene?.sceneID == AppScenes.LOBBY, 600));
        Host.Advance(1.5);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public World World => Game.World;

    public RecordingShell Shell => (RecordingShell)World.shell;

    public List<(string Hook, object?[] Args)> Reports { get; } = new();

    public PopUp_Parental Gate => PopUp_Parental.Instance!;

    public double Now => World.Time.time;

    /// <summary>When <see cref="OpenGate"/> opened the gate.</summary>
    public double OpenedAt { get; private set; }

    public SceneLobby Lobby => (SceneLobby)SceneController.GetScene(AppScenes.LOBBY)!;

    /// <summary>A corner button of the lobby: "button_settings", "button_rate" or "button_share".</summary>
    public ButtonPhysics Corner(string name) => Lobby.GO_Content!.transform.Find(name)!.gameObject.GetComponent<ButtonPhysics>()!;

    public void TapCorner(string name) => Host.TapWorld(0, Corner(name).transform.position);

    /// <summary>Opens the gate as a caller does, at a corner button, recording every result it reports.</summary>
    public List<(double Time, PopUpAction Result)> OpenGate(string corner = "button_settings")
    {
        var results = new List<(double, PopUpAction)>();
        var p = Corner(corner).transform.position;
        PopUp_Parental.Activate(new Vector2(p.X, p.Y), r => results.Add((Now, r)));
        OpenedAt = Now;

        // The bubble grows in over 0.2 s; a parent's first tap comes after that.
        Host.Advance(0.25);
        return results;
    }

    public ButtonAnswer Answer(int digit) => Gate.arrayAnswers.Single(a => a.answerValue == digit);

    /// <summary>The fourth button's digit, which is not in the code.</summary>
    public int Distractor => Gate.arrayAnswers.Select(a => a.answerValue).Except(Gate.arrayValues).Single();

    public void TapDigit(int digit) => TapUi(Answer(digit).transform.position);

    public void TapUi(Vector3 worldPoint) => Host.TapWorld(0, worldPoint);

    /// <summary>A tap on the screen's bottom-left corner, far from the bubble at the top right.</summary>
    public void TapOutside() => Host.Tap(0, new Vector2(12, 12));

    public void TapButton(ButtonScale button) => TapUi(button.transform.position);

    /// <summary>Types the open gate's code.</summary>
    public void PassGate()
    {
        foreach (var digit in Gate.arrayValues.ToArray())
        {
            TapDigit(digit);
        }

        Host.Advance(PopUp_Parental.PassCloseSeconds + 0.1);
    }

    public int Count(string hook, params object?[] args) =>
        Reports.Count(r => r.Hook == hook && r.Args.Take(args.Length).SequenceEqual(args));

    public List<string> LogLines => Game.LogSink.Lines.Select(l => l.Message).ToList();

    public void Dispose() => Game.Dispose();
}
