using System.Collections;
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The timer service: every pause of the game flow is a delayed call hosted here, so one call to
/// <see cref="StopCoroutines"/> cancels them all. Calls hosted by an owner live and die with that owner instead.
/// </summary>
public class ManagerTime : Component
{
    private const string MissingInstance = "Instance of a ManagerTime does not Created, add ManagerTime script to Scene";

    public static ManagerTime? _instance;

    public static ManagerTime? Instance => _instance;

    /// <summary>Runs <paramref name="action"/> after <paramref name="delayTime"/> seconds of game time.</summary>
    public static Coroutine? Delay(float delayTime, Action? action)
    {
        if (!HasInstance())
        {
            return null;
        }

        return _instance!.StartCoroutine(DelayCallBack(delayTime, action));
    }

    /// <summary>The same as <see cref="Delay(float, Action?)"/>; the channel is accepted and ignored.</summary>
    public static Coroutine? Delay(string channelID, float delayTime, Action? action) => Delay(delayTime, action);

    /// <summary>Runs a routine on the timer service.</summary>
    public static Coroutine? Delay(IEnumerator? cor)
    {
        if (!HasInstance())
        {
            return null;
        }

        if (cor == null)
        {
            Log.Error(string.Empty);
            return null;
        }

        return _instance!.StartCoroutine(cor);
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delayTime"/> seconds on <paramref name="owner"/>, which
    /// must be active itself and in the hierarchy; the call ends with its owner and survives
    /// <see cref="StopCoroutines"/>.
    /// </summary>
    public static Coroutine? Delay(float delayTime, Component? owner, Action? action)
    {
        if (owner == null || !owner.gameObject.activeSelf || !owner.gameObject.activeInHierarchy)
        {
            Log.Error(MissingInstance);
            return null;
        }

        return owner.StartCoroutine(DelayCallBack(delayTime, action));
    }

    /// <summary>Waits <paramref name="delayTime"/> seconds of game time, then invokes <paramref name="action"/>.</summary>
    public static IEnumerator DelayCallBack(float delayTime, Action? action)
    {
        yield return Wait.Seconds(delayTime);
        if (action == null)
        {
            Log.Error(string.Empty);
        }
        else
        {
            action();
        }
    }

    /// <summary>Stops every routine hosted by the timer service; routines hosted by owners go on.</summary>
    public static void StopCoroutines()
    {
        if (HasInstance())
        {
            _instance!.StopAllCoroutines();
        }
    }

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.gameObject.destroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }

        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static bool HasInstance()
    {
        if (_instance != null && !_instance.gameObject.destroyed)
        {
            return true;
        }

        Log.Error(MissingInstance);
        return false;
    }
}
