using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The loading panel over scene changes, with an optional message, error line and automatic hide. A short load
/// shows nothing: the panel fades in only after <see cref="appearDelay"/> seconds, and once it has appeared it
/// stays at least <see cref="minimumVisible"/> seconds and fades out, so a child never sees it flicker.
/// </summary>
public sealed class Loader : PopUpBase
{
    private static Loader? _instance;

    public Animator? An_Loading;
    public Text? Text_Message;
    public Text? Text_Error;

    /// <summary>Makes the whole panel fade; without one the panel shows and hides at once.</summary>
    public CanvasGroup? CG_Content;

    /// <summary>Seconds a load may take before the panel starts to fade in.</summary>
    public float appearDelay = 0.25f;

    /// <summary>Seconds an appeared panel stays before it fades out, however soon the load ends.</summary>
    public float minimumVisible = 0.5f;

    /// <summary>Seconds of each fade.</summary>
    public float fadeTime = 0.15f;

    private bool _showing;
    private double _appearedAt = double.NaN;
    private Sequence? _fade;

    public static Loader? Instance => _instance;

    /// <summary>Whether the loader is showing (from a show to its hide; the panel may still be fading out).</summary>
    public static bool IsShowing => _instance?._showing == true;

    protected override void Awake() => Init();

    /// <summary>Registers; only the panel is shown and hidden, the loader's own object stays active.</summary>
    public override void Init()
    {
        _instance = this;
        _showing = false;
        TR_Content?.gameObject.SetActive(false);
    }

    public static void Show(string message, float time, string error)
    {
        var loader = _instance;
        if (loader == null)
        {
            return;
        }

        loader.Appear();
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

        loader.StopAllCoroutines();
        loader.Disappear();
    }

    public override void Hide(bool anim) => Hide();

    private void Appear()
    {
        _showing = true;
        var content = TR_Content?.gameObject;
        if (content == null)
        {
            return;
        }

        var wasVisible = content.activeSelf && CG_Content != null && CG_Content.alpha > 0;
        KillFade();
        content.SetActive(true);
        if (CG_Content == null)
        {
            return;
        }

        if (wasVisible)
        {
            // Shown again while fading out: it simply stays.
            CG_Content.alpha = 1;
            return;
        }

        var group = CG_Content;
        group.alpha = 0;
        _appearedAt = double.NaN;
        _fade = DOTween.Sequence()
            .AppendInterval(appearDelay)
            .AppendCallback(() => _appearedAt = world.Time.time)
            .Append(DOTween.To(() => group.alpha, a => group.alpha = a, 1, fadeTime))
            .OnKill(() =>
            {
                // Killed with everything else at a scene change: a loader still showing must be seen whole.
                if (_showing)
                {
                    group.alpha = 1;
                }
            });
    }

    private void Disappear()
    {
        _showing = false;
        var content = TR_Content?.gameObject;
        if (content == null || !content.activeSelf)
        {
            return;
        }

        KillFade();
        var group = CG_Content;
        if (group == null || double.IsNaN(_appearedAt))
        {
            // Never seen: nothing to fade.
            content.SetActive(false);
            return;
        }

        // Hidden halfway through its fade-in, it first finishes it: a half-seen panel lingering would look broken.
        var rest = (1 - group.alpha) * fadeTime;
        var stay = Math.Max(0, minimumVisible - (float)(world.Time.time - _appearedAt) - rest);
        _fade = DOTween.Sequence()
            .Append(DOTween.To(() => group.alpha, a => group.alpha = a, 1, rest))
            .AppendInterval(stay)
            .Append(DOTween.To(() => group.alpha, a => group.alpha = a, 0, fadeTime))
            .OnKill(() =>
            {
                // Also when the fade is killed with everything else: a hidden loader never stays on screen.
                if (!_showing)
                {
                    content.SetActive(false);
                    _appearedAt = double.NaN;
                }
            });
    }

    private void KillFade()
    {
        _fade?.Kill();
        _fade = null;
    }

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
