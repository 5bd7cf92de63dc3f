using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>An icon's animated figure: plays its animation once and freezes when the animation says it is done.</summary>
public sealed class ItemLobbyIcon : Component
{
    public Animator? An;

    public void Play()
    {
        if (An == null)
        {
            return;
        }

        An.enabled = true;
        var trigger = An.GetComponent<AnimTrigger>();
        if (trigger != null && trigger.CallBack == null)
        {
            trigger.CallBack = Stop;
        }
    }

    public void Stop()
    {
        if (An == null)
        {
            return;
        }

        An.Update(0);
        An.enabled = false;
    }

    public void Enable() => Stop();
}
