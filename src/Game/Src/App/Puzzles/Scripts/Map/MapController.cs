/*
 * Joins the island map, the parallax transition and the bush behind one component, and reports
 * their events through three callbacks. Init prepares the parts and connects their events, so it
 * must run before a transition. ActivateParalex starts the movement; when the parallax manager
 * reports its end, OnParalexEnd tells the listener and then sets off the bush if it is shown. The
 * end of the bush's animation raises Callback_StartPuzzle, which nothing else in this class
 * raises.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>A category's map: its stands, its parallax world, its bush, and the transitions between puzzles.</summary>
public sealed class MapController : Component
{
    private static MapController? _instance;

    public Action<string>? Callback_StartGame;
    public Action? Callback_StartPuzzle;
    public Action? Callback_ParalexEnd;
    public List<ItemObject> arrayObjectPrefabs = new();
    public PuzzleMap? SC_PuzzleMap;
    public ItemBush? SC_SliceExtraItem;
    public ParalexManager? SC_ParalexManager;
    public BalloonParalex? SC_BalloonParalex;
    public ItemParalex? SC_ItemParalex;

    /// <summary>The map that is loaded now.</summary>
    public static MapController? Instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        // A newer map may already have registered itself in Awake; only the registered one may
        // clear the reference.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    public void Init()
    {
        SC_ParalexManager?.Init();
        SC_ParalexManager?.Hide();
        SC_PuzzleMap?.Init();
        SC_SliceExtraItem?.Init();
        if (SC_PuzzleMap != null)
        {
            // The lambda reads Callback_StartGame when a game starts, so the listener may be
            // assigned after Init.
            SC_PuzzleMap.Callback_StartGame = name => Callback_StartGame?.Invoke(name);
        }

        if (SC_ParalexManager != null)
        {
            SC_ParalexManager.CallBack_EndParalex = OnParalexEnd;
        }
    }

    public void SetCurrentParalexItem(Transform? itemObjectTransform) => SC_ItemParalex?.SetCurrentObject(itemObjectTransform);

    /// <summary>The run's first object stands in the middle from the start of its transition.</summary>
    public void HoldParalexItemInPlace() => SC_ItemParalex?.HoldCurrentObjectInPlace();

    /// <summary>Starts a transition: with the bush when the next kind asks for it, endless at the end of a run.</summary>
    public void ActivateParalex(bool loop, bool loadSliceExtraItem)
    {
        if (SC_SliceExtraItem != null)
        {
            if (loadSliceExtraItem)
            {
                // Set before the bush is shown and replaced at each transition that uses it. The
                // puzzle starts first, then the bush is told to hide.
                SC_SliceExtraItem.CallBack_ItemBushAnimationEnd = () =>
                {
                    Callback_StartPuzzle?.Invoke();
                    SC_SliceExtraItem.Hide(true, 0.2f);
                };
                SC_SliceExtraItem.Show();
            }
            else
            {
                SC_SliceExtraItem.Hide(false, 0.2f);
            }
        }

        if (SC_ItemParalex != null)
        {
            SC_ItemParalex.paralexEnabled = true;
        }

        if (SC_BalloonParalex != null)
        {
            // Balloons take part only in transitions that end, not in the endless one.
            SC_BalloonParalex.paralexEnabled = !loop;
        }

        SC_ParalexManager?.Activate(loop);
    }

    public void StopParalex()
    {
        SC_BalloonParalex?.EndParalex();
        SC_ParalexManager?.StopParalex();
    }

    /// <summary>
    /// The manager is looked up when the delay runs out, not when it is requested.
    /// </summary>
    public void HideParalexAfterDelay(float delay) => ManagerTime.Delay(delay, () => SC_ParalexManager?.Hide());

    public void HideParalex() => SC_ParalexManager?.Hide();

    public void DeactivateMap()
    {
        // With false the map disappears at once and the 1.8 has no effect; only the animated hide
        // uses a duration.
        SC_PuzzleMap?.HideMap(false, 1.8f);
        SC_PuzzleMap?.StopAllSounds();
        SC_SliceExtraItem?.Hide(false, 0.2f);
        SC_ParalexManager?.Hide();
        StopAllCoroutines();
    }

    public void ResetMap()
    {
        SC_PuzzleMap?.ShowAgain();
        SC_SliceExtraItem?.Hide(false, 0.2f);
    }

    private void OnParalexEnd()
    {
        // The listener runs before the bush is checked, so a bush it hides is not activated.
        Callback_ParalexEnd?.Invoke();
        if (SC_SliceExtraItem != null && SC_SliceExtraItem.IsShown)
        {
            SC_SliceExtraItem.Activate();
        }
    }

    internal static void ResetStatics() => _instance = null;
}
