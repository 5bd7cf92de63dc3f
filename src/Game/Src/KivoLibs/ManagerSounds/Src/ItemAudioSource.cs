using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>One pooled player around an engine audio source, with its own volume ramp and end timer.</summary>
public sealed class ItemAudioSource : Component
{
    public AudioSource? source;
    public DataSound? dataSound;
    public AUDIO_ACTION_TYPE actionType = AUDIO_ACTION_TYPE.NONE;
    public SOURCE_STATE state = SOURCE_STATE.PASSIVE;
    public AUDIO_TYPE audioType = AUDIO_TYPE.EFFECT;

    /// <summary>Remaining life of an effect, in seconds; -1 once it has ended.</summary>
    public float playTime;

    private Action? _audioEndCallBack;
    private float _volume;
    private float _volumeFrom;
    private float _volumeTo;
    private float _timeValue;
    private float _timeTotal;

    public float GlobalVolume => audioType == AUDIO_TYPE.BACKGROUND ? ManagerSounds.volumeGlobalBackgrounds : ManagerSounds.volumeGlobalEffects;

    /// <summary>The current local volume; the engine source plays at this times <see cref="GlobalVolume"/>.</summary>
    public float Volume => _volume;

    public void SetEndCallBack(Action? action) => _audioEndCallBack = action;

    public void PlayEffect(DataSound sound, float timeFade, float timeDelay, bool loop)
    {
        Prepare(sound, AUDIO_TYPE.EFFECT, timeFade);
        ChangeVolume(sound.volume, timeFade);
        PlaySound(loop, timeDelay);
    }

    public void PlayBackground(DataSound sound, float timeFade, float timeDelay, float volume)
    {
        // Music has no end callback; one left over from an effect this source (or its template) played must not
        // run when the music fades out.
        _audioEndCallBack = null;
        Prepare(sound, AUDIO_TYPE.BACKGROUND, timeFade);
        ChangeVolume(sound.volume * volume, timeFade);
        PlaySound(true, timeDelay);
    }

    public void PlaySound(bool loop, float delay)
    {
        state = SOURCE_STATE.ACTIVE;
        if (source == null || dataSound?.sound == null)
        {
            return;
        }

        source.volume = _volume * GlobalVolume;
        source.loop = loop;
        source.clip = dataSound.sound;
        playTime = dataSound.sound.length + 0.5f;
        if (delay > 0)
        {
            source.PlayDelayed(delay);
        }
        else
        {
            source.Play();
        }
    }

    /// <summary>Ramps to <paramref name="volumeTo"/> over <paramref name="timeFade"/> seconds (0: at once).</summary>
    public void ChangeVolume(float volumeTo, float timeFade)
    {
        if (dataSound == null || state == SOURCE_STATE.PASSIVE)
        {
            return;
        }

        if (timeFade != 0)
        {
            _volumeFrom = _volume;
            _volumeTo = volumeTo;
            _timeValue = timeFade;
            _timeTotal = timeFade;
            actionType = AUDIO_ACTION_TYPE.FADE_IN;
        }
        else
        {
            _volume = volumeTo;
            UpdateVolume();
            actionType = AUDIO_ACTION_TYPE.NONE;
        }
    }

    public void UpdateVolume()
    {
        if (source != null && dataSound?.sound != null)
        {
            source.volume = _volume * GlobalVolume;
        }
    }

    /// <summary>Stops at once (0 or less) or fades out over <paramref name="timeFade"/> seconds and then frees the source.</summary>
    public void StopSound(float timeFade)
    {
        if (dataSound == null)
        {
            return;
        }

        if (timeFade <= 0)
        {
            StopNow();
            return;
        }

        _volumeFrom = _volume;
        _volumeTo = 0;
        _timeValue = timeFade;
        _timeTotal = timeFade;
        actionType = AUDIO_ACTION_TYPE.FADE_OUT;
        state = SOURCE_STATE.ACTIVE;
    }

    /// <summary>Game time (seconds) at which the source last became free; the pool lets go of long-idle copies.</summary>
    internal double idleSince { get; private set; }

    /// <summary>Ends what the source plays now, as if it had finished (its end callback runs), to free it for another sound.</summary>
    internal void Interrupt()
    {
        StopNow();
        RunEndCallBack();
    }

    /// <summary>Frees the source whatever it holds; the pool uses it for a fresh copy.</summary>
    internal void StopNow()
    {
        idleSince = world.Time.time;
        gameObject.SetActive(false);
        dataSound = null;
        actionType = AUDIO_ACTION_TYPE.OFF;
        state = SOURCE_STATE.PASSIVE;
        if (source != null)
        {
            source.Stop();
            source.clip = null;
        }
    }

    protected override void Update() => Step(world.Time.deltaTime);

    /// <summary>One frame of the effect timer and the volume ramp.</summary>
    internal void Step(float deltaTime)
    {
        if (state == SOURCE_STATE.PASSIVE)
        {
            return;
        }

        if (state == SOURCE_STATE.ACTIVE && audioType == AUDIO_TYPE.EFFECT && playTime > 0)
        {
            playTime -= deltaTime;
            if (playTime <= 0)
            {
                playTime = -1;
                StopNow();
                RunEndCallBack();
                return;
            }
        }

        switch (actionType)
        {
            case AUDIO_ACTION_TYPE.FADE_IN:
                _timeValue -= deltaTime;
                if (_timeValue <= 0)
                {
                    _timeValue = 0;
                    actionType = AUDIO_ACTION_TYPE.PLAYING;
                }

                ApplyRamp();
                break;
            case AUDIO_ACTION_TYPE.FADE_OUT:
                _timeValue -= deltaTime;
                if (_timeValue <= 0)
                {
                    _timeValue = 0;
                    StopNow();
                    RunEndCallBack();
                    return;
                }

                ApplyRamp();
                break;
        }
    }

    private void Prepare(DataSound sound, AUDIO_TYPE type, float timeFade)
    {
        gameObject.SetActive(true);
        dataSound = sound;
        audioType = type;
        actionType = AUDIO_ACTION_TYPE.NONE;
        state = SOURCE_STATE.IN_PROCESS;
        if (timeFade > 0)
        {
            _volume = 0;
        }
    }

    private void ApplyRamp()
    {
        _volume = _volumeFrom + ((_volumeTo - _volumeFrom) * Mathf.Clamp01(1 - (_timeValue / _timeTotal)));
        if (source != null)
        {
            source.volume = _volume * GlobalVolume;
        }
    }

    private void RunEndCallBack()
    {
        var callback = _audioEndCallBack;
        _audioEndCallBack = null;
        callback?.Invoke();
    }
}
