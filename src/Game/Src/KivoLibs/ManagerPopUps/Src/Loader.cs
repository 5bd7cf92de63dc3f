using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>The loading panel over scene changes, with an optional message, error line and automatic hide.</summary>
public sealed class Loader : PopUpBase
{
    private static Loader? _instance;

    public Animator? An_Loading;
    public Text? Text_Message;
    public Text? Text_Error;

    public static Loader? Instance => _instance;

    /// <summary>Whether the panel is showing.</summary>
    public static bool IsShowing => _instance?.TR_Content?.gameObject.activeSelf == true;

    protected override void Awake() => Init();

    /// <summary>Registers; only the panel is shown and hidden, the loader's own object stays active.</summary>
    public override void Init()
    {
        _instance = this;
        TR_Content?.gameObject.SetActive(false);
    }

    public static void Show(string message, float time, string error)
    {
        var loader = _instance;
        if (loader == null)
        {
            return;
        }

        loader.TR_Content?.gameObject.SetActive(true);
        loader.SetTexts(message, error);
        loader.An_Loading?.SetTrigger("loading");
        if (time > 0)
        {
            loader.StartCoroutine(loader.HideAfter(time));
        }
    }

    public static void SetMessage(string message, float time, string error)
    {
        var loader = _instance;
        if (loader == null)
        {
            return;
        }

        loader.SetTexts(message, error);
        loader.StopAllCoroutines();
        loader.An_Loading?.SetTrigger("loading");
        if (time > 0)
        {
            loader.StartCoroutine(loader.HideAfter(time));
        }
    }

    public static void Hide()
    {
        var loader = _instance;
        if (loader == null)
        {
            return;
        }

        loader.TR_Content?.gameObject.SetActive(false);
        loader.StopAllCoroutines();
    }

    public override void Hide(bool anim) => Hide();

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private System.Collections.IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Hide();
    }

    private void SetTexts(string message, string error)
    {
        if (Text_Message != null)
        {
            Text_Message.text = message;
        }

        if (Text_Error != null)
        {
            Text_Error.text = error;
        }
    }
}
