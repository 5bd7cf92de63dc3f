using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// Sends a link to the app. The desktop has no share sheet: a share button copies the text to the clipboard
/// and the pop-up says so with a tick; it closes on the next return of focus, or a moment later when focus never
/// left the window.
/// </summary>
public sealed class PopUp_Share : PopUpGrownUp
{
    /// <summary>How long the "copied" tick shows before the pop-up closes when focus never left the window.</summary>
    public const float ConfirmSeconds = 1.6f;

    private static PopUp_Share? _instance;

    public ButtonScale[] arrayButtons = Array.Empty<ButtonScale>();

    /// <summary>Shown after the text went to the clipboard.</summary>
    public GameObject? GO_Copied;

    private string? _nativeShare;
    private bool _shareClicked;
    private Coroutine? _closeLater;

    public static PopUp_Share? Instance => _instance;

    /// <summary>The text the open pop-up would share.</summary>
    public string? PendingShareText => _nativeShare;

    public override void Init()
    {
        base.Init();
        _instance = this;
        world.focusChanged -= OnApplicationFocus;
        world.focusChanged += OnApplicationFocus;
    }

    /// <summary>Opens the share pop-up with the dynamic-link text when the server switched it on, else the simple one.</summary>
    public static void Activate()
    {
        if (_instance == null)
        {
            Log.Warning("The share pop-up is not in the scene.");
            return;
        }

        var app = ManagerApp.Instance;
        _instance._nativeShare = ManagerApp.dataServerParams.dynamicLinkOn ? app?.shareDynamicLink : app?.shareSimple;
        _instance.Show(true);
    }

    public override void Show(bool anim)
    {
        StopCloseLater();
        base.Show(anim);
        _shareClicked = false;
        GO_Copied?.SetActive(false);
        foreach (var button in arrayButtons)
        {
            button.Enable(true);
        }

        ManagerAnalytics.Analytics_SetScene("p_s", "MainClass");
        ManagerAnalytics.Analytics_SimpleEvent("p_s_s");
        ManagerSounds.PlayEffect("fx_page16");
        ShowBannerLater();
    }

    /// <summary>A share target: every share button goes off until the next opening, and the text is shared once.</summary>
    public void Trigger_ButtonClick_Share(GameObject button)
    {
        if (_shareClicked || !gameObject.activeSelf)
        {
            return;
        }

        foreach (var b in arrayButtons)
        {
            b.Enable(false);
        }

        _shareClicked = true;
        var parts = button.name.Split('_');
        ManagerAnalytics.Analytics_SimpleEvent("p_s_c", "id", parts.Length > 1 ? parts[1] : button.name);
        var text = _nativeShare ?? "";
        var shared = false;
        if (text.Length == 0)
        {
            Log.Warning("There is no share text in the settings; nothing was copied.");
        }
        else
        {
            try
            {
                shared = world.shell.SetClipboardText(text);
            }
            catch (Exception e)
            {
                Log.Warning($"Sharing failed: {e.Message}");
            }
        }

        if (shared)
        {
            ManagerSounds.PlayEffect("fx_successhigh5");
            GO_Copied?.SetActive(true);
        }

        // Focus may never leave the window on the desktop; the pop-up still closes after its confirmation.
        _closeLater = ManagerTime.Delay(ConfirmSeconds, this, () =>
        {
            _closeLater = null;
            Hide(false);
        });
    }

    /// <summary>Coming back from sharing closes the pop-up; leaving for another reason does not.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (focused && _shareClicked && gameObject.activeSelf)
        {
            Hide(false);
        }
    }

    public override void Trigger_ButtonClick_Close()
    {
        ManagerSounds.PlayEffect("fx_page17");
        Hide(false);
    }

    public override void Hide(bool anim)
    {
        StopCloseLater();
        HideBanner();
        base.Hide(anim);
    }

    protected override void OnDestroy()
    {
        world.focusChanged -= OnApplicationFocus;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void StopCloseLater()
    {
        if (_closeLater != null)
        {
            StopCoroutine(_closeLater);
            _closeLater = null;
        }
    }
}
