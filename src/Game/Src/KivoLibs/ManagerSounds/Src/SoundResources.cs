using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Where the sound catalogue gets its clips: the packaged audio files, by name.</summary>
public static class SoundResources
{
    public static AudioClip? Load(string name) => World.HasCurrent ? AudioClips.current.Load(name) : null;

    /// <summary>Lets go of a clip; the device keeps decoded audio only while something plays it.</summary>
    public static void Unload(AudioClip clip)
    {
    }
}
