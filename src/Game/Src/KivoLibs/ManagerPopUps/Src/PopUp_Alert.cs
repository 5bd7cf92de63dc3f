/*
 * Activate shows a message on the instance that Init registered, replacing the text of an alert
 * still open. Show starts the closing timer, and Hide cancels it whichever way the alert closes.
 */
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>A short message that closes itself after 6 s.</summary>
public sealed class PopUp_Alert : PopUpBase
{
    public const float AutoCloseSeconds = 6f;

    private static PopUp_Alert? _instance;

    public Text? Text_Message;
    private Coroutine? _c;

    public static PopUp_Alert? Instance => _instance;

    public override void Init()
    {
        base.Init();
        _instance = this;
    }

    public static void Activate(string message)
    {
        if (_instance == null)
        {
            // Before Init, or once the instance is destroyed, the message is dropped silently.
            return;
        }

        _instance.Show(true);
        _instance.SetMessage(message);
    }

    public override void Show(bool anim)
    {
        base.Show(anim);
        // Restarts the wait: a second message arriving at 4 s stays until 10 s instead of
        // vanishing at 6 s.
        StopAutoClose();
        _c = ManagerTime.Delay(AutoCloseSeconds, this, () => Hide(true));
    }

    public void SetMessage(string message)
    {
        if (Text_Message != null)
        {
            Text_Message.text = message;
        }
    }

    public override void Hide(bool anim)
    {
        // A timer left running after a manual close could shut a later alert early.
        StopAutoClose();
        base.Hide(anim);
    }

    public override void Trigger_ButtonClick_Close()
    {
        ManagerSounds.PlayEffect("fx_page17");
        Hide(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void StopAutoClose()
    {
        if (_c != null)
        {
            StopCoroutine(_c);
            _c = null;
        }
    }
}
