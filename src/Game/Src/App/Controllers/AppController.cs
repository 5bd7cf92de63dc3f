using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Starts the game and reacts to the scenes' messages: lobby music, scene switches, the loader and opening a
/// category.
/// </summary>
public sealed class AppController : Component
{
    public const string MessageFinish = "Finish";
    public const string MessageLoaded = "Loaded";
    public const string MessageLoadGame = "LoadGame";
    public const string LoadingText = "LOADING ...";

    public static Camera? MainCamera;
    public static float Music_Splash = 0.7f;
    public static float Music_Lobby_Volume = 0.6f;

    private static AppController? _instance;

    public string Music_Lobby = "music_happypiano";

    /// <summary>The lobby, asked to set up its category items at start.</summary>
    public SceneLobby? SC_Lobby;

    private bool _remindersScheduled;

    public static AppController? Instance => _instance;

    protected override void Awake()
    {
        _instance = this;
        MainCamera ??= Camera.FindMain(world);
    }

    protected override void Start()
    {
        var scenes = SceneController.Instance?.arrayScenes;
        if (scenes != null)
        {
            foreach (var scene in scenes)
            {
                scene.CallBack = OnSceneMessage;
            }
        }

        SC_Lobby?.InitItems();
        ManagerSounds.PlayBackground(Music_Lobby, 0, 0, Music_Splash);
        ManagerNotifications.CallBackState += OnNotificationState;
        ManagerNotifications.Instance?.Init();
        SceneController.ActivateScene(AppScenes.SPLASH, 0, 0);
        ManagerAnalytics.Analytics_SetScene("s_sp", "MainClass");
    }

    protected override void OnDestroy()
    {
        ManagerNotifications.CallBackState -= OnNotificationState;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The scene message handler; message words are compared exactly and unknown ones change nothing.</summary>
    public void OnSceneMessage(AppScenes sender, string message, string? value)
    {
        switch (sender)
        {
            case AppScenes.SPLASH when message == MessageFinish:
                ManagerSounds.ChangeVolume(Music_Lobby, Music_Lobby_Volume, 0);
                ScheduleRemindersOnce();
                SceneController.ActivateScene(AppScenes.LOBBY, 0, 0);
                break;
            case AppScenes.LOBBY when message == MessageLoaded:
                ManagerSounds.PlayBackground(Music_Lobby, 0.5f, 0, Music_Lobby_Volume);
                ManagerAnalytics.Analytics_SetScene("s_m", "MainClass");
                ScheduleRemindersOnce();
                break;
            case AppScenes.LOBBY when message == MessageLoadGame:
                Loader.Show(LoadingText, 0, "");
                ManagerSounds.StopSound(Music_Lobby, 0.4f);
                ManagerAnalyticsCustom.Analytics_OpenCategory(value ?? "", false);
                LoadMap(value ?? "");
                break;
        }
    }

    /// <summary>The lobby's share button: the share pop-up behind the parental gate.</summary>
    public void Trigger_ButtonClick_Share(Transform tr) => OpenBehindGate(tr, PopUp_Share.Activate);

    /// <summary>The lobby's rate button: the rate pop-up behind the parental gate.</summary>
    public void Trigger_ButtonClick_Rate(Transform tr) => OpenBehindGate(tr, PopUp_Rate.Activate);

    /// <summary>The lobby's settings button: the settings pop-up behind the parental gate.</summary>
    public void Trigger_ButtonClick_Settings(Transform tr) => OpenBehindGate(tr, () => PopUp_Settings.Activate(_ => { }));

    /// <summary>Shows the game scene and has it load the category's map.</summary>
    public void LoadMap(string gameID)
    {
        var scene = SceneController.ActivateScene(AppScenes.GAME, 0, 0);
        if (scene is ScenePuzzle puzzle)
        {
            puzzle.LoadCategory(gameID);
        }
        else
        {
            Log.Warning($"The puzzle scene is not ready yet; category '{gameID}' waits for it.");
            _pendingCategory = gameID;
        }
    }

    private string? _pendingCategory;

    protected override void Update()
    {
        // A category tapped before the puzzle scene file arrived opens as soon as it is there.
        if (_pendingCategory != null && SceneController.GetScene(AppScenes.GAME) != null)
        {
            var id = _pendingCategory;
            _pendingCategory = null;
            LoadMap(id);
        }
    }

    /// <summary>The gate points at the pressed button; only a pass opens the pop-up, every other result does nothing.</summary>
    private static void OpenBehindGate(Transform tr, Action open)
    {
        var p = tr.position;
        PopUp_Parental.Activate(new System.Numerics.Vector2(p.X, p.Y), result =>
        {
            if (result == PopUpAction.PASSED)
            {
                open();
            }
        });
    }

    private void ScheduleRemindersOnce()
    {
        if (_remindersScheduled)
        {
            return;
        }

        _remindersScheduled = true;
        ManagerNotifications.Instance?.CreateSimpleNotifications();
    }

    private void OnNotificationState(string message, string value)
    {
        switch (message)
        {
            case ManagerNotifications.OpenedFromNotification:
                ManagerAnalytics.Analytics_SimpleEvent("n_o", "vl", value);
                break;
            case "Valid":
                ManagerAnalytics.Analytics_SimpleEvent("n_v");
                break;
        }
    }

    internal static void ResetStatics()
    {
        _instance = null;
        MainCamera = null;
        Music_Splash = 0.7f;
        Music_Lobby_Volume = 0.6f;
    }
}
