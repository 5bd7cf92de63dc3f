using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>An effect played by an animator's "Boom" trigger, with the same start and stop rules as a particle group.</summary>
public sealed class ParticleElement : Component
{
    public Animator? anim;
    public bool isActive;
    public bool isOn;
    public bool isPlaying;
    public float time;

    private Coroutine? _autoStop;

    public void Play()
    {
        isOn = true;
        isPlaying = false;
        gameObject.SetActive(true);
        PlayEffect();
    }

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
            _autoStop = ManagerTime.Delay(time, this, Stop);
        }

        anim?.SetTrigger("Boom");
    }

    public void Stop()
    {
        StopAutoStop();
        gameObject.SetActive(false);
        isOn = false;
    }

    protected override void OnEnable()
    {
        isActive = true;
        PlayEffect();
    }

    protected override void OnDisable()
    {
        isActive = false;
        Stop();
    }

    /// <summary>Cancels a pending automatic stop; one that already ended (the object was hidden) is left alone.</summary>
    private void StopAutoStop()
    {
        world.Scheduler.Stop(_autoStop);
        _autoStop = null;
    }
}
