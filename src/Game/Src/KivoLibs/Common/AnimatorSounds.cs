using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>Plays the effects that animation clips name at their keyed moments.</summary>
public sealed class AnimatorSounds : Component
{
    public void Trigger_Animation_PlayEffect(string soundName) => ManagerSounds.PlayEffect(soundName);
}
