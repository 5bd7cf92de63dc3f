/*
 * Holds one language's voice sounds and a separate array of their clips, which LoadIn fills and
 * UnloadLocal releases. GetSound searches the sound list itself, so it does not depend on LoadIn.
 */
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>One language's voice lines.</summary>
public sealed class LocalVoice
{
    public string langID = "";
    public DataSound[] arraySounds = Array.Empty<DataSound>();
    private AudioClip?[]? _arrayClips;

    public void LoadIn()
    {
        _arrayClips = new AudioClip?[arraySounds.Length];
        for (var i = 0; i < arraySounds.Length; i++)
        {
            _arrayClips[i] = arraySounds[i].sound;
        }
    }

    public void UnloadLocal()
    {
        // Null means no LoadIn since the last unload, so a repeated call does nothing.
        if (_arrayClips == null)
        {
            return;
        }

        foreach (var clip in _arrayClips)
        {
            if (clip != null)
            {
                SoundResources.Unload(clip);
            }
        }

        _arrayClips = null;
    }

    public void InitContent()
    {
    }

    public DataSound? GetSound(string soundID) => Array.Find(arraySounds, s => s.soundName == soundID);
}
