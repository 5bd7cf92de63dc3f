using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Where the sound catalogue gets its clips: the packaged audio files, by name.</summary>
public static class SoundResources
{
    public static AudioClip? Load(string name) => AudioClips.Load(name);

    public static void Unload(AudioClip clip) => AudioClips.Unload(clip);
}
