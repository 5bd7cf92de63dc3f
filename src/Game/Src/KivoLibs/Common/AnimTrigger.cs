using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Hears the end of an animation clip.</summary>
public sealed class AnimTrigger : Component
{
    public Action? CallBack;

    public void Trigger_Animation_Finish() => CallBack?.Invoke();
}
