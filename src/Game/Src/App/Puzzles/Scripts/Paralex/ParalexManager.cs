/*
 * Drives all layers from a single clock. Init prepares the layers and works out the transition
 * length, so it must come before Activate, which rewinds the clock and starts them. Each Update
 * then passes the enabled layers the total offset for the current time. A transition ends by
 * itself through the callback and EndParalax, while an endless scroll runs until Hide or another
 * call stops it.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>One clock for every parallax layer: an eased transition that reports its end, or an endless scroll.</summary>
public sealed class ParalexManager : Component
{
    public List<Paralex> arrayParalexes = new();
    public ParalexSettings paralexSettings = new();
    public Action? CallBack_EndParalex;

    private float _time;
    private float _animationTime;
    private bool _loopForever;

    public float Time => _time;

    public float AnimationTime => _animationTime;

    public void Init()
    {
        foreach (var layer in arrayParalexes)
        {
            layer.Init();
        }

        // Seconds per transition, 100 / 5 = 20 by default. It is computed only here, so later
        // changes to speed or worldLength need another Init to affect it.
        _animationTime = paralexSettings.worldLength / paralexSettings.speed;
    }

    public void Activate(bool loopForever)
    {
        _loopForever = loopForever;
        _time = 0;
        gameObject.SetActive(true);
        StartParalax();
    }

    public void StartParalax()
    {
        enabled = true;
        foreach (var layer in arrayParalexes)
        {
            if (layer.paralexEnabled)
            {
                layer.StartParalex();
            }
        }
    }

    public void EndParalax()
    {
        enabled = false;
        foreach (var layer in arrayParalexes)
        {
            // Unlike the start, the end reaches layers with paralexEnabled off too, so EndParalex
            // must cope without a preceding StartParalex.
            layer.EndParalex();
        }
    }

    public void Hide()
    {
        enabled = false;
        gameObject.SetActive(false);
        EndParalax();
        _time = 0;
    }

    /// <summary>
    /// Freezes the scroll: the clock keeps its value and the layers get no EndParalex.
    /// </summary>
    public void StopParalex() => enabled = false;

    /// <summary>The offset of the transition at a time: curve(t / length) × world length.</summary>
    public float OffsetAt(float time) =>
        paralexSettings.animationCurve.Evaluate(time / _animationTime) * paralexSettings.worldLength;

    protected override void Update() => Step(world.Time.deltaTime);

    internal void Step(float deltaTime)
    {
        if (_loopForever)
        {
            var offset = _time * paralexSettings.speed;
            foreach (var layer in arrayParalexes)
            {
                if (layer.paralexEnabled)
                {
                    layer.UpdateTime(offset);
                }
            }

            // The weight slows the clock itself, so the default endless speed is 5 × 0.9 = 4.5
            // units per second.
            _time += deltaTime * paralexSettings.loopForeverWeight;
            return;
        }

        if (_time >= _animationTime)
        {
            // Runs before the layers' EndParalex, so the callback still finds them where the last
            // step left them.
            CallBack_EndParalex?.Invoke();
            EndParalax();
            return;
        }

        var p = OffsetAt(_time);
        foreach (var layer in arrayParalexes)
        {
            if (layer.paralexEnabled)
            {
                layer.UpdateTime(p);
            }
        }

        _time += deltaTime;
    }
}
