/*
 * Runs one category from map load to lobby. LoadCategory brings in the map scene and gives its
 * controller StartGame as the callback for a picked object. StartGame and SwitchNextPuzzle each
 * place an object, prepare a puzzle kind with StartPuzzle and start the parallax move;
 * OnParalexEnd then opens the puzzle, and OnPuzzleDone celebrates and arms the next switch. The
 * current and previous puzzle and object are kept side by side while one replaces the other. Timed
 * steps go through ManagerTime, so StopCoroutines at each change of state drops whatever is still
 * pending.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The game scene: loads a category's map, chains the puzzle kinds into a run of puzzles on the category's
/// objects, praises, lets the solved object play, and after the last puzzle returns to the lobby.
/// </summary>
public sealed class ScenePuzzle : SceneBase
{
    public const string MapScenePrefix = "Map_";

    private static ScenePuzzle? _instance;

    public Canvas? sceneCanvas;
    public List<PuzzleBase> arrayPuzzles = new();
    public SlideableButton? SC_ButtonNext;
    public SwipeableButton? SC_SwipeButton;
    public string matchEndSound = "fx_chearing2";
    public string currectSoundName = "fx_correct9";
    public List<string> arraySeccessSounds = new() { "fx_tx_good_on", "fx_tx_great", "fx_tx_smart", "fx_tx_nice", "fx_tx_wow" };
    public List<string> arrayLetsPlaySounds = new() { "fx_tx_lets_play", "fx_tx_lets_play_v2", "fx_tx_lets_start" };
    public List<string> arrayElementHitSound = new() { "fx_rubber1", "fx_rubber2", "fx_rubber3", "fx_rubber4", "fx_rubber5", "fx_rubber6", "fx_rubber7" };
    /// <summary>
    /// Objects in one run, the first included. The count starts at 1 and rises with each switch, so
    /// with 16 the fifteenth switch brings the last object and the sixteenth ends the run.
    /// </summary>
    public int minimumLoopCount = 16;
    public BalloonSpawner? SC_BallonSpawner;
    public GameEndBalloonSpawner? SC_GameEndBalloon;
    public ItemParticleSystem? PS_Success;
    public ItemParticleSystem? PS_Click;
    public float gameEndBalloonTime = 15;
    /// <summary>
    /// Seconds from a solved puzzle to the automatic switch; an earlier press of the next button
    /// cancels it.
    /// </summary>
    public float forceSwitchNextTime = 10;
    public Action? CallBack_Deactivate;
    public List<ItemObject> arrayObjectPrefabs = new();
    public int elementIndex;
    public MapController? mapController;
    public ItemObject? currentItemObject;
    public PuzzleBase? currentPuzzle;
    public bool isPuzzleComplite;
    /// <summary>
    /// True from StartGame until DeactivatePuzzle; decides whether the leave control goes back to
    /// the map or out to the lobby.
    /// </summary>
    public bool isPuzzleActive;

    /// <summary>
    /// Set on a switch and still needed until the new object has arrived, when OnParalexEnd clears
    /// this puzzle and destroys the object below.
    /// </summary>
    private PuzzleBase? _previousPuzzle;
    private ItemObject? _previousItemObject;
    private int _currentPuzzleIndex;
    private int _puzzleRunCount;
    private bool _isFirstRun = true;
    private string _categoryID = "";
    /// <summary>
    /// True while the object's own sound plays; further taps squeak instead of starting it again.
    /// </summary>
    private bool _isAnimalSoundOn;
    private int _totalObjectsPlayed;

    public static ScenePuzzle? Instance => _instance;

    public int PuzzleRunCount => _puzzleRunCount;

    public int TotalObjectsPlayed => _totalObjectsPlayed;

    public string CategoryID => _categoryID;

    public PuzzleBase? PreviousPuzzle => _previousPuzzle;

    /// <summary>
    /// The first instance to wake keeps the slot; a later one does not replace it.
    /// </summary>
    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        // Only the registered instance empties the slot, so destroying a second one leaves
        // Instance intact.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public void Init()
    {
        if (sceneCanvas != null)
        {
            sceneCanvas.worldCamera = CrossPlatformInput.mainCamera;
        }

        foreach (var puzzle in arrayPuzzles)
        {
            puzzle.Init();
            // Each kind reports to the same handler, which works on currentPuzzle and
            // currentItemObject rather than on the sender.
            puzzle.CallBack_PuzzleDone = OnPuzzleDone;
        }

        GO_Content?.SetActive(false);
        sceneCanvas?.gameObject.SetActive(false);
        gameObject.SetActive(false);
        // Update stays off until StartGame turns it on.
        enabled = false;
    }

    public override void Activate(int animType) => GO_Content?.SetActive(true);

    public void LoadCategory(string categoryID)
    {
        // Kept because Hide builds the name of the scene to unload from it.
        _categoryID = categoryID;
        ManagerTime.Delay(LoadMapRoutine(categoryID));
    }

    /// <summary>Seconds of a frame spent uploading the map's textures while the loader shows.</summary>
    private const double UploadSlice = 0.008;

    /// <summary>Loads the category's map; waits first for an unload of the same map that is still going on.</summary>
    private IEnumerator LoadMapRoutine(string categoryID)
    {
        var sceneName = MapScenePrefix + categoryID;
        var scenes = world.Scenes;
        while (scenes.IsPending(sceneName))
        {
            yield return null;
        }

        // A map that is already loaded keeps its controller, callbacks and object count as they
        // are.
        if (scenes.IsLoaded(sceneName))
        {
            yield break;
        }

        // The pictures are drawn on workers (usually begun at the lobby's tap) and reach the graphics card a slice
        // per frame, so building the map later takes one short frame instead of a long one.
        var art = MapSceneBuilder.Prepare(categoryID);
        while (!world.IsFinished(art))
        {
            yield return null;
        }

        // Each pass gets 8 ms, about half of a 60 fps frame, and the scene load waits until
        // nothing is left to upload.
        while (ArtStore.UploadSome(UploadSlice))
        {
            yield return null;
        }

        var op = scenes.LoadSceneAsync(sceneName);
        if (op == null)
        {
            yield break;
        }

        while (!op.isDone)
        {
            yield return null;
        }

        sceneCanvas?.gameObject.SetActive(true);
        // Rises at each run start and each solved puzzle: one run with three solved gives 4.
        // GoToLobby reports it when the child leaves by the button.
        _totalObjectsPlayed = 0;
        mapController = MapController.Instance;
        if (mapController == null)
        {
            Log.Error($"Map '{sceneName}' has no map controller.");
            yield break;
        }

        arrayObjectPrefabs = mapController.arrayObjectPrefabs;
        // Set before Init, so the controller has its receiver by the time it is set up.
        mapController.Callback_StartGame = StartGame;
        mapController.Init();
        SC_SwipeButton?.ResetPosition();
    }

    public override void Hide(int animType)
    {
        GO_Content?.SetActive(false);
        sceneCanvas?.gameObject.SetActive(false);
        gameObject.SetActive(false);
        // Also ends a map load still under way, which is why the unload below first asks whether
        // the scene is loaded.
        ManagerTime.StopCoroutines();
        DOTween.KillAll();
        var sceneName = MapScenePrefix + _categoryID;
        if (world.Scenes.IsLoaded(sceneName))
        {
            mapController?.DeactivateMap();
            world.Scenes.UnloadSceneAsync(sceneName);
        }
    }

    /// <summary>The child picked <paramref name="objectID"/> on the map: a run starts.</summary>
    public void StartGame(string objectID)
    {
        // Empty lists must stop here: the clamp below would get an upper bound of -1 and throw,
        // and there would be no puzzle to index.
        if (mapController == null || arrayObjectPrefabs.Count == 0 || arrayPuzzles.Count == 0)
        {
            Log.Error("A run cannot start without a map, objects and puzzle kinds.");
            return;
        }

        GO_Content?.SetActive(true);
        enabled = true;
        ManagerTime.StopCoroutines();
        ManagerAnalytics.Analytics_SetScene("Scene_Game", "MainClass");
        _isAnimalSoundOn = false;
        _puzzleRunCount = 1;
        _isFirstRun = true;
        // Shuffled before the search below, because elementIndex must point into the new order;
        // later switches walk on from there.
        GameUtility.Shuffle(new Random(Rand.Range(0, 1000)), arrayObjectPrefabs);
        _totalObjectsPlayed++;
        for (var i = 0; i < arrayObjectPrefabs.Count; i++)
        {
            if (arrayObjectPrefabs[i].name == objectID)
            {
                elementIndex = i;
            }
        }

        // If no name matched, the index left from the run before is used, held within the list.
        elementIndex = Math.Clamp(elementIndex, 0, arrayObjectPrefabs.Count - 1);
        isPuzzleComplite = false;
        isPuzzleActive = true;
        _currentPuzzleIndex = Rand.Range(0, arrayPuzzles.Count);
        currentPuzzle = arrayPuzzles[_currentPuzzleIndex];
        var copy = PlaceObject(arrayObjectPrefabs[elementIndex]);
        currentItemObject = copy;
        mapController.SetCurrentParalexItem(copy.transform);
        // The object arrives still and untouchable. OnParalexEnd gives the collider back,
        // OnPuzzleDone the animation.
        copy.SetAnimationActive(false);
        copy.SetColliderActive(false);
        currentPuzzle.StartPuzzle(copy);

        // The first object is the one the child chose: once handed over it stands in the middle, in place of the
        // map's enlarged copy, rather than arriving from the right after the island has gone.
        mapController.HoldParalexItemInPlace();
        ManagerAnalyticsCustom.Analytics_GameStarted(_categoryID, 1);
        mapController.ActivateParalex(false, currentPuzzle.useSliceExtraItem);
        mapController.Callback_ParalexEnd = OnParalexEnd;
        // Reads currentPuzzle when called, so it also serves the later puzzles of the run.
        // OnParalexEnd leaves Show to this callback for kinds with useSliceExtraItem.
        mapController.Callback_StartPuzzle = () => currentPuzzle?.Show();
        SC_BallonSpawner?.Hide();
    }

    public void Trigger_ButtonClick_SwitchNext(bool fromButton)
    {
        if (fromButton)
        {
            ManagerAnalytics.Analytics_SimpleEvent("ButtonArrow");
        }

        SwitchNextPuzzle();
        if (SC_ButtonNext != null)
        {
            // Done after the switch, so it has the last word over ToNext or Hide, which the switch
            // calls on the same button.
            SC_ButtonNext.enabled = false;
        }
    }

    public void Trigger_ButtonClick_Deactivate(bool fromButton)
    {
        if (isPuzzleActive)
        {
            DeactivatePuzzle(fromButton);
        }
        else
        {
            GoToLobby(fromButton);
        }
    }

    public void OnPuzzleDone(int value)
    {
        var copy = currentItemObject;
        // Ends the puzzle before the object comes alive; Puzzle_TapToWake, for one, restores
        // colours and shadow here.
        currentPuzzle?.Hide();
        if (copy == null)
        {
            return;
        }

        copy.SetAnimationActive(true);
        copy.SetColliderActive(true);
        _totalObjectsPlayed++;
        var nameSource = ManagerSounds.PlayEffect(copy.elementName);
        if (nameSource != null)
        {
            // The 0.3 s pause is a timer call too, not a start delay of the source: a switch in that pause must
            // silence the praise as well.
            ManagerTime.Delay(nameSource.playTime + 0.3f, () =>
                ManagerSounds.PlayEffect(arraySeccessSounds[Rand.Range(0, arraySeccessSounds.Count)]));
        }
        else
        {
            // Without a name sound there is no praise either, but the celebration and the timed
            // switch still follow.
            Log.Error("ხმა არაა მიმაგრებული " + copy);
        }

        ManagerTime.Delay(Celebrate());
        ManagerTime.Delay(forceSwitchNextTime, SwitchNextPuzzle);
    }

    /// <summary>
    /// Counted from the solving: taps on the object work after 0.2 s, the burst comes at 0.9 s, the
    /// action animation and the button reset at 1.2 s.
    /// </summary>
    private IEnumerator Celebrate()
    {
        yield return new WaitForSeconds(0.2f);
        isPuzzleComplite = true;
        yield return new WaitForSeconds(0.7f);
        PS_Success?.Play();
        ManagerSounds.PlayEffect(currectSoundName);
        yield return new WaitForSeconds(0.3f);
        ForceActionAnimation(false);
        SC_ButtonNext?.ResetButton();
    }

    private void OnParalexEnd()
    {
        // Must come before Show: with a single kind, previous and current are the same puzzle, and
        // a later Clear would switch off what Show had just started.
        _previousPuzzle?.Clear();
        currentItemObject?.SetColliderActive(true);
        if (_isFirstRun)
        {
            ManagerSounds.PlayEffect(arrayLetsPlaySounds[Rand.Range(0, arrayLetsPlaySounds.Count)]);
            _isFirstRun = false;
        }

        // The old object lives until the move is over, so it can still be seen leaving.
        if (_previousItemObject != null)
        {
            GameObject.Destroy(_previousItemObject.gameObject);
            _previousItemObject = null;
        }

        if (currentPuzzle != null && !currentPuzzle.useSliceExtraItem)
        {
            currentPuzzle.Show();
        }

        enabled = true;
        if (PS_Success != null)
        {
            PS_Success.transform.position = Vector3.Zero;
        }
    }

    /// <summary>The solved object plays: action animation, a tap burst, its sound (or a squeak) and balloons.</summary>
    public void ForceActionAnimation(bool randormSpawn)
    {
        var copy = currentItemObject;
        if (copy == null)
        {
            return;
        }

        ManagerAnalyticsCustom.PlayWithObject();
        copy.PlayActionAnimation();
        if (PS_Click != null)
        {
            // The burst goes to the pointer's position even when Celebrate, not a tap, made the
            // call.
            var p = CrossPlatformInput.InputWorldPosition;
            PS_Click.transform.position = new Vector3(p.X, p.Y, 0);
            PS_Click.Play();
        }

        if (_isAnimalSoundOn)
        {
            ManagerSounds.PlayEffect(arrayElementHitSound[Rand.Range(0, arrayElementHitSound.Count)])?.ChangeVolume(0.4f, 0);
        }
        else
        {
            _isAnimalSoundOn = true;
            // The callback frees the flag for the next tap; when no sound starts, it is freed at
            // once.
            if (ManagerSounds.PlayEffect(copy.GetSoundName(), 0, 0, false, () => _isAnimalSoundOn = false) == null)
            {
                _isAnimalSoundOn = false;
            }
        }

        SC_BallonSpawner?.SpawnBalloon(randormSpawn);
    }

    protected override void Update()
    {
        if (CrossPlatformInput.InputClick && isPuzzleComplite && currentItemObject != null
            && currentItemObject.OverlapPoint(CrossPlatformInput.InputWorldPosition))
        {
            ForceActionAnimation(true);
        }
    }

    public void SwitchNextPuzzle()
    {
        // The button and the forced timer both lead here; whichever comes first cancels the other,
        // along with praise still waiting.
        ManagerTime.StopCoroutines();
        isPuzzleComplite = false;
        if (mapController == null || currentPuzzle == null)
        {
            return;
        }

        if (_puzzleRunCount >= minimumLoopCount)
        {
            // Leaving during this wait goes through DeactivatePuzzle, which stops the timer, so
            // the child stays on the map.
            ManagerTime.Delay(gameEndBalloonTime, () =>
            {
                ManagerAnalyticsCustom.Analytics_GameComplete();
                DeactivatePuzzle(false);
                GoToLobby(false);
            });
            SC_GameEndBalloon?.StartBalloonAnimaton();
            SC_ButtonNext?.Hide();
            SC_BallonSpawner?.Hide();
            ManagerSounds.PlayEffect(matchEndSound);
            enabled = false;
            _isAnimalSoundOn = false;
            mapController.SetCurrentParalexItem(null);
            mapController.ActivateParalex(true, false);
            return;
        }

        // Off while the objects change places; OnParalexEnd turns it on again.
        enabled = false;
        _puzzleRunCount++;
        _previousPuzzle = currentPuzzle;
        currentPuzzle = NextPuzzle();
        _previousItemObject = currentItemObject;
        elementIndex = (elementIndex + 1) % arrayObjectPrefabs.Count;
        var copy = PlaceObject(arrayObjectPrefabs[elementIndex]);
        currentItemObject = copy;
        copy.SetAnimationActive(false);
        copy.SetColliderActive(false);
        ManagerSounds.PlayEffect("fx_cartoonpowerup");
        mapController.SetCurrentParalexItem(copy.transform);
        currentPuzzle.StartPuzzle(copy);
        mapController.ActivateParalex(false, currentPuzzle.useSliceExtraItem);
        SC_ButtonNext?.ToNext();
        SC_BallonSpawner?.Hide();
        _isAnimalSoundOn = false;
    }

    /// <summary>Walks the kinds in order, reshuffling them each time the walk wraps.</summary>
    private PuzzleBase NextPuzzle()
    {
        // With three kinds and a start at 1, the walk takes 1, 2, then reshuffles and takes 0 of
        // the new order, so a kind can come twice running.
        _currentPuzzleIndex = (_currentPuzzleIndex + 1) % arrayPuzzles.Count;
        if (_currentPuzzleIndex == 0)
        {
            GameUtility.Shuffle(new Random(Rand.Range(0, 10000)), arrayPuzzles);
        }

        return arrayPuzzles[_currentPuzzleIndex];
    }

    /// <summary>The run is abandoned (swipe) or finished: the map shows its stands again.</summary>
    public void DeactivatePuzzle(bool fromButton)
    {
        ManagerTime.StopCoroutines();
        isPuzzleComplite = true;
        SC_ButtonNext?.Hide();
        SC_SwipeButton?.ResetPosition();
        _isFirstRun = true;
        if (fromButton)
        {
            ManagerAnalyticsCustom.Analytics_GameExit();
        }

        // The name is read before the object is destroyed below.
        ManagerAnalyticsCustom.FinishPlayWithObject(currentItemObject?.name ?? "");
        mapController?.ResetMap();
        // Hide may still touch the object, as Puzzle_TapToWake does to recolour it, so it precedes
        // Destroy.
        currentPuzzle?.Hide();
        currentPuzzle?.Clear();
        if (fromButton)
        {
            mapController?.StopParalex();
            mapController?.HideParalexAfterDelay(0.1f);
        }
        else
        {
            mapController?.HideParalex();
        }

        // May be the current kind or one already cleared, so Hide and Clear must bear repeated
        // calls.
        if (_previousPuzzle != null)
        {
            _previousPuzzle.Hide();
            _previousPuzzle.Clear();
        }

        SC_BallonSpawner?.Hide();
        if (PS_Success != null)
        {
            PS_Success.transform.position = Vector3.Zero;
        }

        if (currentItemObject != null)
        {
            GameObject.Destroy(currentItemObject.gameObject);
            currentItemObject = null;
        }

        // Still set only when the run is left before the next object has arrived.
        if (_previousItemObject != null)
        {
            GameObject.Destroy(_previousItemObject.gameObject);
            _previousItemObject = null;
        }

        SC_GameEndBalloon?.DisableBalloons();
        isPuzzleActive = false;
    }

    public void GoToLobby(bool fromButton)
    {
        if (fromButton)
        {
            ManagerAnalytics.Analytics_SimpleEvent("ExitCategory", "Count", _totalObjectsPlayed);
        }

        // Unloads nothing itself; the owner of the callback takes over from here.
        CallBack_Deactivate?.Invoke();
    }

    private ItemObject PlaceObject(ItemObject template)
    {
        var copy = GameObject.Instantiate(template);
        copy.transform.position = new Vector3(template.position.X, template.position.Y, 0);
        copy.transform.localRotation = 0;
        copy.InitializeElements();
        // Gives the copy the template's name, which the analytics in DeactivatePuzzle report.
        copy.gameObject.name = template.gameObject.name;
        copy.gameObject.SetActive(true);
        return copy;
    }

    /// <summary>
    /// The static slot outlives a scene, and Awake would not replace an instance left in it.
    /// </summary>
    internal static void ResetStatics() => _instance = null;
}
