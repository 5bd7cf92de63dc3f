using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>One category icon of the lobby: a world button that pulses and bursts when released.</summary>
public sealed class ItemMap : ButtonPhysics
{
    public DataGame dataGame = new();
    public ItemParticleSystem? PS_Unlock;

    public void Init() => PS_Unlock?.Hide();

    /// <summary>Pulse: up to 1.15 and back twice, 1 s in all.</summary>
    public void ShowAnim() => TR_Content?.DOScale(1.15f, 0.25f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).SetRecyclable();

    public void DisableAnim()
    {
        TR_Content?.DOKill();
        if (TR_Content != null)
        {
            TR_Content.localScale = Vector3.One;
        }
    }

    public void EnableAnim() => DisableAnim();

    public void SetState(int vl) => _state = vl;

    public void PlayClickEffect()
    {
    }

    public void ResetAnim()
    {
    }

    protected override void OnReleased()
    {
        if (!doScale || TR_Content == null)
        {
            return;
        }

        PS_Unlock?.Play();
        TR_Content.DOKill();
        TR_Content.DOScale(_scale, 0.1f).SetDelay(0.25f);
    }
}
