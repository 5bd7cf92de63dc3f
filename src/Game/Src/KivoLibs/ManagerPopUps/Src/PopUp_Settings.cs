using PuzzleIsland.Engine;
using RateSystem;

namespace KivoLibs;

/// <summary>
/// The grown-up settings: switches for sound effects and music (kept in the settings file at once) and a link
/// to the terms. Closing it gives the native rate prompt its chance.
/// </summary>
public sealed class PopUp_Settings : PopUpGrownUp
{
    private static PopUp_Settings? _instance;

    public RectTransform? RT_ButtonTerms;

    /// <summary>Visible while sound effects are on.</summary>
    public GameObject? Toggle_Effects;

    /// <summary>Visible while music is on.</summary>
    public GameObject? Toggle_Music;

    private Action<int>? _callBack;
    private bool _analyticsPrevMusic;
    private bool _analyticsPrevEffects;

    public static PopUp_Settings? Instance => _instance;

    public override void Init()
    {
        base.Init();
        _instance = this;
        if (RT_ButtonTerms != null)
        {
            RT_ButtonTerms.anchoredPosition = new System.Numerics.Vector2(0, RT_ButtonTerms.anchoredPosition.Y);
        }
    }

    /// <summary>Opens the settings; <paramref name="callBack"/> hears 0 once when they close.</summary>
    public static void Activate(Action<int>? callBack)
    {
        if (_instance == null)
        {
            Log.Warning("The settings pop-up is not in the scene.");
            return;
        }

        _instance.Show(true);
        _instance._callBack = callBack;
    }

    public override void Show(bool anim)
    {
        _analyticsPrevMusic = ManagerSounds.SoundOnBackgrounds;
        _analyticsPrevEffects = ManagerSounds.SoundOnEffects;
        base.Show(anim);
        ManagerAnalytics.Analytics_SetScene("p_set", "MainClass");
        ManagerAnalytics.Analytics_SimpleEvent("p_set_s");
        ManagerSounds.PlayEffect("fx_page16");
        ShowSwitches();
        ShowBannerLater();
    }

    public void Trigger_ButtonClick_SoundEffects()
    {
        ManagerSounds.SoundOnEffects = !ManagerSounds.SoundOnEffects;
        Persist();
        ShowSwitches();
    }

    public void Trigger_ButtonClick_BackgroundMusic()
    {
        ManagerSounds.SoundOnBackgrounds = !ManagerSounds.SoundOnBackgrounds;
        Persist();
        ShowSwitches();
    }

    public void Trigger_ButtonClick_TermsAndConditions()
    {
        ManagerSounds.PlayEffect("fx_page17");
        Browser.Open(world, ManagerApp.Instance?.privacyPolict_Android);
    }

    public override void Trigger_ButtonClick_Close()
    {
        ManagerSounds.PlayEffect("fx_page17");
        var music = ManagerSounds.SoundOnBackgrounds;
        var effects = ManagerSounds.SoundOnEffects;
        if (music != _analyticsPrevMusic || effects != _analyticsPrevEffects)
        {
            ManagerAnalytics.Analytics_SimpleEvent("p_set_cl", "s", (music ? "1" : "0") + "_" + (effects ? "1" : "0"));
        }

        Hide(false);
    }

    public override void Hide(bool anim)
    {
        // The handler hears each opening once, however often the pop-up is told to hide.
        var callBack = _callBack;
        _callBack = null;
        callBack?.Invoke(0);
        HideBanner();
        base.Hide(anim);
        RateManager.Instance?.TryRate();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void ShowSwitches()
    {
        Toggle_Effects?.SetActive(ManagerSounds.SoundOnEffects);
        Toggle_Music?.SetActive(ManagerSounds.SoundOnBackgrounds);
    }

    /// <summary>A switch reaches the settings file at once, so killing the game right after keeps it.</summary>
    private void Persist() => world.store.Save();
}
