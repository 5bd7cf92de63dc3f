namespace RateSystem;

/// <summary>An object on the platform side, reached by method name.</summary>
public interface IPlatformObject
{
    /// <summary>Calls <paramref name="method"/>; throws what the platform side throws.</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>A class on the platform side: its static methods and fields by name.</summary>
public interface IPlatformClass
{
    object? CallStatic(string method, params object?[] args);

    object? GetStatic(string field);
}

/// <summary>
/// The bridge from the game to the platform's own classes, found by their full name. Each platform registers the
/// classes it has; a name nobody registered is a class that does not exist.
/// </summary>
public static class PlatformBridge
{
    /// <summary>The engine's player class, which holds the current activity.</summary>
    public const string PlayerClassName = "puzzleisland.engine.Player";

    private static readonly Dictionary<string, Func<IPlatformClass>> Classes = new(StringComparer.Ordinal);

    public static void Register(string className, Func<IPlatformClass> factory) => Classes[className] = factory;

    public static void Unregister(string className) => Classes.Remove(className);

    /// <summary>The class of that name, or null when the platform has none.</summary>
    public static IPlatformClass? FindClass(string className) => Classes.TryGetValue(className, out var factory) ? factory() : null;

    internal static void Clear() => Classes.Clear();
}
