using System.Numerics;
using System.Reflection;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Halpers;

/// <summary>A world with do-nothing devices, for tests of the pointer helpers.</summary>
internal static class InputTestWorld
{
    public static World Create() =>
        new(new ManualClock(), Nothing<IGraphicsDevice>(), Nothing<IAudioDevice>(), new MemoryKeyValueStore())
        {
            StrictErrors = true,
        };

    public static Camera AddCamera(string name, bool main, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.isMain = main;
        return cam;
    }

    /// <summary>A device whose every call does nothing and answers the default, whatever the contract grows to.</summary>
    private static T Nothing<T>()
        where T : class => DispatchProxy.Create<T, NothingProxy>();

    public class NothingProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var type = targetMethod?.ReturnType;
            return type == null || type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
        }
    }
}
