using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>One named sound of the catalogue, with its own volume factor.</summary>
[Serializable]
public sealed class DataSound
{
    public string soundName = "";
    public AudioClip? sound;
    public float volume = 1f;
    private bool _isTemp;

    public bool IsTemp
    {
        get => _isTemp;
        set => _isTemp = value;
    }

    public static DataSound Create(string soundName, float volume, bool isTemp)
    {
        var data = new DataSound { soundName = soundName, volume = volume, _isTemp = isTemp };
        data.Init();
        return data;
    }

    public static DataSound Create(AudioClip audioClip, float volume, bool isTemp) =>
        new() { sound = audioClip, soundName = audioClip.name, volume = volume, _isTemp = isTemp };

    /// <summary>Takes the clip's name, or loads the clip named by <see cref="soundName"/>; a missing file leaves it empty.</summary>
    public void Init()
    {
        if (sound != null)
        {
            soundName = sound.name;
            return;
        }

        sound = SoundResources.Load(soundName);
    }

    public void Unload()
    {
        if (sound == null)
        {
            return;
        }

        SoundResources.Unload(sound);
        sound = null;
    }
}
