/*
 * Keeps the top-level scenes in one list and switches between them by id through static methods
 * that work on the single live instance. Start subscribes to sceneLoaded before it asks for the
 * puzzle scene, and the handler then finds the puzzle component and adds it to the list. Until
 * that happens GetScene returns null for the puzzle; AppController.LoadMap keeps the category id
 * in that case, and its Update tries again once the scene can be found.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Shows one top-level scene at a time and brings in the puzzle scene once its file has loaded.</summary>
public sealed class SceneController : Component
{
    public const string PuzzleSceneName = "ScenePuzzle";

    private static SceneController? _instance;

    /// <summary>
    /// GetScene returns the first entry with a matching id, so each scene needs its own sceneID.
    /// </summary>
    public List<SceneBase> arrayScenes = new();

    /// <summary>Observer: state -1 when a scene is hidden, 1 when one is activated.</summary>
    public Action<int, AppScenes>? CallBack;

    private SceneBase? _currentScene;

    public static SceneController? Instance => _instance;

    public SceneBase? CurrentScene => _currentScene;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        world.Scenes.sceneLoaded += OnSceneFinishedLoading;
        world.Scenes.LoadSceneAsync(PuzzleSceneName);
    }

    protected override void OnDestroy()
    {
        world.Scenes.sceneLoaded -= OnSceneFinishedLoading;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public static SceneBase? GetScene(AppScenes sceneID)
    {
        if (_instance == null)
        {
            return null;
        }

        foreach (var scene in _instance.arrayScenes)
        {
            if (scene.sceneID == sceneID)
            {
                return scene;
            }
        }

        return null;
    }

    /// <summary>Hides the current scene and shows the one with this id; returns it, or null when there is none.</summary>
    public static SceneBase? ActivateScene(AppScenes sceneID, int animShow, int animHide)
    {
        var controller = _instance;
        if (controller == null)
        {
            return null;
        }

        // Hiding comes before the lookup: when the id has no scene yet, the old scene is already
        // hidden and _currentScene still points to it.
        var current = controller._currentScene;
        if (current != null)
        {
            current.Hide(animHide);
            controller.CallBack?.Invoke(-1, current.sceneID);
        }

        var next = GetScene(sceneID);
        if (next != null)
        {
            controller._currentScene = next;
            next.Activate(animShow);
            controller.CallBack?.Invoke(1, sceneID);
        }

        return next;
    }

    internal void OnSceneFinishedLoading(Scene scene)
    {
        if (scene.name != PuzzleSceneName)
        {
            return;
        }

        // Done before the search below, so this camera goes off even if no puzzle component is
        // found.
        world.Find("Main Camera")?.SetActive(false);
        var puzzle = FindInScene<ScenePuzzle>(scene);
        if (puzzle == null)
        {
            Log.Error("The puzzle scene file holds no puzzle scene.");
            return;
        }

        arrayScenes.Add(puzzle);
        puzzle.Init();
        // Leaving the puzzle goes back to the lobby, with the loader covering the switch.
        puzzle.CallBack_Deactivate = () =>
        {
            KivoLibs.Loader.Show("LOADING ...", 0, "");
            ActivateScene(AppScenes.LOBBY, 0, 0);
            KivoLibs.Loader.Hide();
        };
    }

    internal static void ResetStatics() => _instance = null;

    private static T? FindInScene<T>(Scene scene)
        where T : class
    {
        foreach (var root in scene.rootObjects)
        {
            // Passing true includes inactive objects, so a puzzle that starts switched off is
            // found too.
            var found = root.GetComponentInChildren<T>(true);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
