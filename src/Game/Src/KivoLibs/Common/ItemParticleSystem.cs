using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>A group of particle emitters started as one effect, with an optional automatic stop.</summary>
public sealed class ItemParticleSystem : Component
{
    public ParticleSystem?[] arrayParticles = Array.Empty<ParticleSystem?>();
    public bool isActive;
    public bool isOn;
    public bool isPlaying;

    /// <summary>Seconds until the automatic stop; 0 or less for none.</summary>
    public float time;
    public bool autoStopWithAnimation;

    // Game time of the automatic stop, or NaN when none is due. A countdown in the per-frame step rather than a
    // delayed call, so an effect played on every tap allocates nothing.
    private double _autoStopAt = double.NaN;

    public void Play()
    {
        isOn = true;
        isPlaying = false;
        gameObject.SetActive(true);
        PlayEffect();
    }

    /// <summary>A clean restart of every emitter, once per start.</summary>
    public void PlayEffect()
    {
        if (!isOn || !isActive || isPlaying)
        {
            return;
        }

        isPlaying = true;
        StopAutoStop();
        if (time > 0)
        {
            _autoStopAt = world.Time.time + time;
        }

        foreach (var ps in arrayParticles)
        {
            if (ps == null)
            {
                continue;
            }

            ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            ps.Clear(true);
            ps.Play(true);
        }
    }

    public void Hide()
    {
        StopAutoStop();
        isOn = false;
        isPlaying = false;
        gameObject.SetActive(false);
    }

    public void SetColor(Color color)
    {
        foreach (var ps in arrayParticles)
        {
            if (ps != null)
            {
                ps.startColor = color;
            }
        }
    }

    /// <summary>Without <paramref name="anim"/> the effect vanishes; with it the emitters stop and live particles finish.</summary>
    public void Stop(bool anim)
    {
        isOn = false;
        StopAutoStop();
        if (!anim)
        {
            gameObject.SetActive(false);
            return;
        }

        foreach (var ps in arrayParticles)
        {
            ps?.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        }
    }

    protected override void OnEnable()
    {
        isActive = true;
        PlayEffect();
    }

    protected override void OnDisable()
    {
        isActive = false;
        Stop(false);
    }

    protected override void Update()
    {
        if (!double.IsNaN(_autoStopAt) && world.Time.time >= _autoStopAt)
        {
            _autoStopAt = double.NaN;
            Stop(autoStopWithAnimation);
        }
    }

    /// <summary>Cancels a pending automatic stop.</summary>
    private void StopAutoStop() => _autoStopAt = double.NaN;
}
