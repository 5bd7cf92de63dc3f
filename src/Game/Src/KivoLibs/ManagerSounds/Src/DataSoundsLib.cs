using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>A library of sounds: resource names, clips and prepared sounds.</summary>
[Serializable]
public sealed class DataSoundsLib
{
    public string[]? arrayClipsFromRes;
    public List<AudioClip?> arraySimpleClips = new();
    public List<DataSound> arrayDataSounds = new();

    public static DataSoundsLib Create() => new();
}

/// <summary>The sounds shared by every scene.</summary>
public sealed class MainSoundsLib
{
    public DataSoundsLib dataSoundsLib = DataSoundsLib.Create();
}
