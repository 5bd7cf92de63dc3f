/*
 * Loops a tween sequence that shows one, two, three and then no dots; Play builds it, Stop kills
 * it and hides the dots.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Three dots that appear one by one and vanish, over and over.</summary>
public sealed class LoadingDots : Component
{
    public GameObject?[] arrayDots = Array.Empty<GameObject?>();
    public float speed = 0.3f;
    private Sequence? _s;

    protected override void Awake() => ShowDots(0);

    public void Stop()
    {
        _s?.Kill();
        _s = null;
        ShowDots(0);
    }

    public void Play()
    {
        // Without this, a second Play would leave two loops driving the same dots.
        Stop();
        // The interval is read while building, so a new speed waits for the next Play; 0.3 gives a
        // 1.2 second cycle.
        _s = DOTween.Sequence()
            .AppendCallback(() => ShowDots(1))
            .AppendInterval(speed)
            .AppendCallback(() => ShowDots(2))
            .AppendInterval(speed)
            .AppendCallback(() => ShowDots(3))
            .AppendInterval(speed)
            .AppendCallback(() => ShowDots(0))
            .AppendInterval(speed)
            .SetLoops(-1);
    }

    private void ShowDots(int count)
    {
        for (var i = 0; i < arrayDots.Length; i++)
        {
            arrayDots[i]?.SetActive(i < count);
        }
    }
}
