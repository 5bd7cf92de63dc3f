/*
 * Runs an endless scale tween to 1.1 and back while enabled, and ends it on disable.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Makes an object pulse while it is shown.</summary>
public sealed class ItemBeat : Component
{
    protected override void OnEnable() => Activate();

    protected override void OnDisable() => Stop();

    public void Activate() => transform.DOScale(1.1f, 0.3f).SetLoops(-1, LoopType.Yoyo);

    public void Stop()
    {
        // Killed first, so the tween cannot overwrite the reset scale.
        transform.DOKill();
        transform.localScale = Vector3.One;
    }
}
