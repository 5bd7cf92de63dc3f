using System.Reflection;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.KivoLibs;

/// <summary>A world with devices that do nothing, for tests of the timer helpers.</summary>
internal static class KivoTestWorld
{
    public static World Create(ManualClock? clock = null) =>
        new(clock ?? new ManualClock(), Silent<IGraphicsDevice>(), Silent<IAudioDevice>(), new MemoryKeyValueStore())
        {
            StrictErrors = true,
        };

    /// <summary>An implementation of any device interface whose every call does nothing.</summary>
    private static T Silent<T>()
        where T : class => DispatchProxy.Create<T, SilentProxy>();

    public class SilentProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var type = targetMethod?.ReturnType;
            return type == null || type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
        }
    }
}

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public void Dispose() => Log.RemoveSink(Sink);
}
