/*
 * Gives each component type T one cached instance, searched for in the current world when the
 * cache is empty or its object destroyed, and cleared when that instance goes.
 */
using PuzzleIsland.Engine;

namespace RateSystem;

/// <summary>A component of which the scenes hold one; found on first use and cached.</summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    protected static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance != null && !_instance.gameObject.destroyed)
            {
                return _instance;
            }

            // A failed search leaves null in the cache, so the next access searches and warns
            // again.
            _instance = World.HasCurrent ? World.Current.FindObjectOfType<T>(true) : null;
            if (_instance == null)
            {
                Log.Warning("Singleton instance of " + typeof(T).Name + " not found in the scene.");
            }

            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        // Destroying a duplicate must not clear the cached one.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    internal static void ForgetInstance() => _instance = null;
}
