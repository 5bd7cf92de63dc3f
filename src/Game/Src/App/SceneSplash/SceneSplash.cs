/*
 * Start schedules Trigger_Animation_Finish, which plays the welcome, sends the finish message and
 * destroys the splash object.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The splash: its voice lines, then after 5.4 s the welcome and the lobby.</summary>
public sealed class SceneSplash : SceneBase
{
    public const float Duration = 5.4f;

    private bool _finished;

    protected override void Start() => ManagerTime.Delay(Duration, Trigger_Animation_Finish);

    public void Trigger_Animation_Finish()
    {
        // Public as well as the timer's target, so it may be called twice; the message must still
        // go out once.
        if (_finished)
        {
            return;
        }

        _finished = true;
        ManagerSounds.PlayEffect("fx_tx_welcome");
        Send(AppController.MessageFinish, "ToStart");
        GameObject.Destroy(gameObject);
    }

    public void RandomStartText() =>
        ManagerSounds.PlayEffect(Randomize.Range(0, 2) == 0 ? "fx_tx_welcometopuzzleadventure" : "fx_tx_letsstarttheadventure");
}
