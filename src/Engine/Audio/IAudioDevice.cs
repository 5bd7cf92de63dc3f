namespace PuzzleIsland.Engine;

/// <summary>
/// The sound output of a host. (Placeholder contract: the audio owner defines the operations the sources need.)
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound card could be opened; everything then plays silently.</summary>
    bool IsAvailable { get; }
}
