/*
 * Plays sounds by name through two lists: a registry of known sounds and a pool of audio sources.
 * Awake reads the saved switches and fills the registry; the play methods look a name up there,
 * take a source from GetFreeAudioSource and start it, while stopping and volume changes walk the
 * pool for sources carrying that name. The switch setters save their value, set a global volume
 * and push it to the pool through UpdateVolume. Update trims idle copies. The pool needs at least
 * one source before it can grow, because new ones are copied from the first.
 */
using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The one sound service: effects, voice lines and looping music by name, from a pool of sources that grows on
/// demand up to a bound and lets go of copies left idle. Every entry point is static and does nothing while no manager exists.
/// </summary>
public sealed class ManagerSounds : Component
{
    public const string KeySoundOn = "SoundOn";
    public const string KeySoundOnEffects = "SoundOnEffects";
    public const string KeySoundOnBackgrounds = "SoundOnBackgrounds";

    public static float volumeGlobalEffects = 1f;
    public static float volumeGlobalBackgrounds = 1f;
    public static Action? CallBackChanged;

    private static ManagerSounds? _instance;
    private static bool _soundOn = true;
    private static bool _soundOnEffects = true;
    private static bool _soundOnBackgrounds = true;

    /// <summary>The pool never holds more sources than this; past it, the effect closest to its end gives way.</summary>
    public const int MaxAudioSources = 24;

    /// <summary>Seconds a copied source may stay free before the pool lets go of it.</summary>
    public const float IdleSourceSeconds = 5f;

    public List<ItemAudioSource> arrayItemAudioSources = new();
    public DataSoundsLib dataSoundsLib = DataSoundsLib.Create();
    public MainSoundsLib? dataMainSoundsLib;

    /// <summary>
    /// Order matters: GetAudioClip takes the first match, so a library added later cannot override
    /// a name that already has a clip.
    /// </summary>
    private List<DataSound> _arrayDataSounds = new();
    /// <summary>
    /// Pool size at Awake, at least 1. Update removes nothing below this index, so source 0 stays
    /// available as the model for copies.
    /// </summary>
    private int _editorSourceCount = 1;
    /// <summary>
    /// True from losing focus until regaining it. Without it, a focus event with no earlier loss
    /// would apply and save the unset temporary values, which are false.
    /// </summary>
    private bool _setTemp;
    private bool _soundOnEffectsTemp;
    private bool _soundOnBackgroundsTemp;

    public static ManagerSounds? Instance => _instance;

    public static bool SoundsOn
    {
        get => _soundOn;
        set
        {
            // With no manager Store is null, so the switch changes in memory only.
            Store?.SetInt(KeySoundOn, value ? 1 : 0);
            _soundOn = value;
            // The master switch overwrites both others. With music off and effects on, switching
            // everything off and on again leaves both on.
            SoundOnEffects = value;
            SoundOnBackgrounds = value;
            CallBackChanged?.Invoke();
        }
    }

    public static bool SoundOnEffects
    {
        get => _soundOnEffects;
        set
        {
            Store?.SetInt(KeySoundOnEffects, value ? 1 : 0);
            _soundOnEffects = value;
            // Switching off sets the volume to 0 and stops nothing; PlayEffect does not check the
            // switch, so muted effects still take up sources.
            volumeGlobalEffects = value ? 1 : 0;
            UpdateVolume();
        }
    }

    public static bool SoundOnBackgrounds
    {
        get => _soundOnBackgrounds;
        set
        {
            Store?.SetInt(KeySoundOnBackgrounds, value ? 1 : 0);
            _soundOnBackgrounds = value;
            volumeGlobalBackgrounds = value ? 1 : 0;
            UpdateVolume();
        }
    }

    /// <summary>The registry, in registration order (earliest name wins).</summary>
    public IReadOnlyList<DataSound> Registry => _arrayDataSounds;

    private static IKeyValueStore? Store => _instance?.world.store;

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.gameObject.destroyed)
        {
            // A second manager gives its own library to the living one as temporary sounds, which
            // UnloadTempAudio later removes, and then destroys itself. It returns before
            // subscribing to focus changes.
            _instance.AddLibrary(dataSoundsLib, true);
            GameObject.Destroy(gameObject);
            return;
        }

        _instance = this;
        _editorSourceCount = Math.Max(1, arrayItemAudioSources.Count);
        var store = world.store;
        // A key that was never saved reads as 1, so sound starts switched on. The fields are set
        // directly because the setters would write to the store again.
        _soundOn = store.GetInt(KeySoundOn, 1) == 1;
        _soundOnEffects = store.GetInt(KeySoundOnEffects, 1) == 1;
        _soundOnBackgrounds = store.GetInt(KeySoundOnBackgrounds, 1) == 1;
        volumeGlobalEffects = _soundOnEffects ? 1 : 0;
        volumeGlobalBackgrounds = _soundOnBackgrounds ? 1 : 0;
        _arrayDataSounds = new List<DataSound>();
        if (dataMainSoundsLib != null)
        {
            // The main library goes in first, so its clips win over sounds of the same name in
            // this manager's own library.
            AddLibrary(dataMainSoundsLib.dataSoundsLib, false);
        }

        AddLibrary(dataSoundsLib, false);
        world.focusChanged += OnApplicationFocus;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            // Only the registered instance subscribed, so only it unsubscribes; a destroyed
            // duplicate must not clear the living instance.
            world.focusChanged -= OnApplicationFocus;
            _instance = null;
        }
    }

    public static ItemAudioSource? PlayEffect(string soundName, float timeFade = 0, float timeDelay = 0, bool loop = false, Action? action = null, bool onlyOne = false)
    {
        if (_instance == null)
        {
            return null;
        }

        var sound = GetAudioClip(soundName);
        if (sound == null)
        {
            return null;
        }

        // With onlyOne, a name already in use returns null rather than the running source, and the
        // given action is not attached to anything.
        if (onlyOne && GetPlayingAudioSource(soundName) != null)
        {
            return null;
        }

        var source = GetFreeAudioSource();
        source.SetEndCallBack(action);
        source.PlayEffect(sound, timeFade, timeDelay, loop);
        return source;
    }

    public static ItemAudioSource? PlayBackground(string soundName, float timeFade = 0, float timeDelay = 0, float volume = 1)
    {
        if (_instance == null)
        {
            return null;
        }

        var sound = GetAudioClip(soundName);
        if (sound == null)
        {
            return null;
        }

        var playing = GetPlayingAudioSource(soundName);
        if (playing != null)
        {
            // Music that is already playing is not restarted: it moves to the new volume over
            // timeFade, and timeDelay is ignored.
            playing.ChangeVolume(volume, timeFade);
            return playing;
        }

        var source = GetFreeAudioSource();
        source.PlayBackground(sound, timeFade, timeDelay, volume);
        return source;
    }

    public static void StopSound(string soundName, float timeFade = 0)
    {
        if (_instance == null)
        {
            return;
        }

        foreach (var s in _instance.arrayItemAudioSources)
        {
            // Several sources can carry the same name, and all of them are stopped. Passive ones
            // are skipped, even if they still refer to the sound.
            if (s.state != SOURCE_STATE.PASSIVE && s.dataSound?.soundName == soundName)
            {
                s.StopSound(timeFade);
            }
        }
    }

    public static void ChangeVolume(string soundName, float volumeTo, float timeFade = 0)
    {
        if (_instance == null)
        {
            return;
        }

        foreach (var s in _instance.arrayItemAudioSources)
        {
            if (s.state != SOURCE_STATE.PASSIVE && s.dataSound?.soundName == soundName)
            {
                s.ChangeVolume(volumeTo, timeFade);
            }
        }
    }

    public static void StopAllSounds()
    {
        if (_instance == null)
        {
            return;
        }

        foreach (var s in _instance.arrayItemAudioSources)
        {
            s.StopSound(0);
        }
    }

    public static void AddLib(DataSoundsLib lib, bool isTemp) => _instance?.AddLibrary(lib, isTemp);

    public static void UnloadTempAudio()
    {
        if (_instance == null)
        {
            return;
        }

        var pool = _instance.arrayItemAudioSources;
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            // Sources using temporary sounds are stopped first, before the loop below unloads the
            // clips they refer to.
            if (pool[i].dataSound is { IsTemp: true })
            {
                pool[i].StopSound(0);
            }
        }

        var registry = _instance._arrayDataSounds;
        // Walking backwards keeps the index valid, since RemoveAt shifts only entries that were
        // already visited.
        for (var i = registry.Count - 1; i >= 0; i--)
        {
            if (registry[i].IsTemp)
            {
                registry[i].Unload();
                registry.RemoveAt(i);
            }
        }
    }

    /// <summary>The first registered sound with this name and a clip.</summary>
    public static DataSound? GetAudioClip(string soundName)
    {
        if (_instance == null)
        {
            return null;
        }

        foreach (var s in _instance._arrayDataSounds)
        {
            // An entry without a clip is passed over, so a later entry with the same name can
            // still supply one.
            if (s.soundName == soundName && s.sound != null)
            {
                return s;
            }
        }

        return null;
    }

    public static ItemAudioSource? GetPlayingAudioSource(string soundName)
    {
        if (_instance == null)
        {
            return null;
        }

        foreach (var s in _instance.arrayItemAudioSources)
        {
            if (s.state != SOURCE_STATE.PASSIVE && s.dataSound?.soundName == soundName)
            {
                return s;
            }
        }

        return null;
    }

    public static ItemAudioSource GetFreeAudioSource()
    {
        // Throws without a manager, unlike the play methods, which check for one before calling.
        var manager = _instance ?? throw new InvalidOperationException("No sound manager.");
        foreach (var s in manager.arrayItemAudioSources)
        {
            // The source is not reserved here. The caller must start it before asking for another,
            // or the same passive source can be returned twice.
            if (s.state == SOURCE_STATE.PASSIVE)
            {
                return s;
            }
        }

        if (manager.arrayItemAudioSources.Count < MaxAudioSources)
        {
            return CreateAudioSource();
        }

        // A burst of sounds must not grow the pool without end: the effect nearest its end makes room. Music is
        // never cut for an effect while an effect can give way.
        ItemAudioSource? victim = null;
        foreach (var s in manager.arrayItemAudioSources)
        {
            // The strict comparison means the earliest source in the pool gives way on a tie.
            if (victim == null || Rank(s) < Rank(victim))
            {
                victim = s;
            }
        }

        // The pool is full at this point, so the loop has found a victim. Interrupt frees it
        // before the caller reuses it.
        victim!.Interrupt();
        return victim;

        // Music and looping sounds rank 1,000,000 higher. With play times of 0.4 and 3 for two
        // effects and 10 for music, the ranks are 0.4, 3 and 1,000,010, so the first effect gives
        // way.
        static float Rank(ItemAudioSource s) => (s.audioType == AUDIO_TYPE.BACKGROUND || s.source?.loop == true ? 1e6f : 0) + s.playTime;
    }

    /// <summary>Grows the pool by a copy of source 0, up to <see cref="MaxAudioSources"/>; copies left idle are let go.</summary>
    public static ItemAudioSource CreateAudioSource()
    {
        var manager = _instance ?? throw new InvalidOperationException("No sound manager.");
        var copy = GameObject.Instantiate(manager.arrayItemAudioSources[0], manager.transform);
        // Source 0 may be playing when it is copied, so the copy is stopped before it joins the
        // pool.
        copy.StopNow();
        manager.arrayItemAudioSources.Add(copy);
        return copy;
    }

    protected override void Update()
    {
        // Copies beyond the sources the scene was built with go once they have been idle a while.
        var pool = arrayItemAudioSources;
        var now = world.Time.time;
        // Runs from the end so removal does not disturb the indices still to come. With 3 scene
        // sources and a pool of 7, it checks indices 6 down to 3; a copy idle since second 10 goes
        // at the first update from second 15.
        for (var i = pool.Count - 1; i >= _editorSourceCount; i--)
        {
            var s = pool[i];
            if (s.state == SOURCE_STATE.PASSIVE && now - s.idleSince >= IdleSourceSeconds)
            {
                pool.RemoveAt(i);
                GameObject.Destroy(s.gameObject);
            }
        }
    }

    public static void UpdateVolume()
    {
        if (_instance == null)
        {
            return;
        }

        foreach (var s in _instance.arrayItemAudioSources)
        {
            s.UpdateVolume();
        }
    }

    public static void ChangeState() => SoundsOn = !SoundsOn;

    /// <summary>Losing focus mutes without persisting; regaining it restores the saved switches.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            // Keeps both switches for the return. The fields are changed directly, not through the
            // properties, so the mute never reaches the store.
            _soundOnEffectsTemp = _soundOnEffects;
            _soundOnBackgroundsTemp = _soundOnBackgrounds;
            _setTemp = true;
            _soundOnEffects = false;
            _soundOnBackgrounds = false;
            volumeGlobalEffects = 0;
            volumeGlobalBackgrounds = 0;
            UpdateVolume();
        }
        else if (_setTemp)
        {
            // The setters restore the switch, its global volume and the playing sources together,
            // and write the same choice back to the store.
            SoundOnEffects = _soundOnEffectsTemp;
            SoundOnBackgrounds = _soundOnBackgroundsTemp;
            _setTemp = false;
        }
    }

    /// <summary>Clears the statics between test runs.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        volumeGlobalEffects = 1;
        volumeGlobalBackgrounds = 1;
        _soundOn = _soundOnEffects = _soundOnBackgrounds = true;
        CallBackChanged = null;
    }

    private void AddLibrary(DataSoundsLib lib, bool isTemp)
    {
        foreach (var s in lib.arrayDataSounds)
        {
            // Registers the library's own objects, so IsTemp is set on the library's entries
            // themselves. Bare clips and resource paths below get new entries instead.
            s.Init();
            s.IsTemp = isTemp;
            _arrayDataSounds.Add(s);
        }

        foreach (var clip in lib.arraySimpleClips)
        {
            // Empty slots in the clip list are skipped.
            if (clip != null)
            {
                _arrayDataSounds.Add(DataSound.Create(clip, 1, isTemp));
            }
        }

        if (lib.arrayClipsFromRes != null)
        {
            foreach (var path in lib.arrayClipsFromRes)
            {
                _arrayDataSounds.Add(DataSound.Create(path, 1, isTemp));
            }
        }
    }
}
