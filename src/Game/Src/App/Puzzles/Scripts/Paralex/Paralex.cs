using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// A layer of the scrolling world. The manager calls Init once, StartParalex when a scroll starts,
/// UpdateTime with the total offset since that start (never a per-frame step) and EndParalex at its end.
/// </summary>
public abstract class Paralex : Component
{
    public bool paralexEnabled = true;

    public virtual void Init()
    {
    }

    public abstract void UpdateTime(float positionDelta);

    public virtual void EndParalex()
    {
    }

    public virtual void StartParalex()
    {
    }
}

/// <summary>How a transition scrolls: an eased curve over worldLength / speed seconds.</summary>
public sealed class ParalexSettings
{
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float speed = 5;
    public float worldLength = 100;
    public float loopForeverWeight = 0.9f;
}
