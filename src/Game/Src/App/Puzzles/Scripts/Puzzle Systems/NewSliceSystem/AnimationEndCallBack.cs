/*
 * Listeners added through SetEndCalback accumulate and run in the order added, while sound events
 * go straight to ManagerSounds.
 */
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>Turns animation events into sounds and an end-of-animation notification.</summary>
public sealed class AnimationEndCallBack : Component
{
    public List<Action> animatonEndEvent = new();

    public void SetEndCalback(Action endAnimatonCallBack) => animatonEndEvent.Add(endAnimatonCallBack);

    public void Trigger_Animation_PlayEffect(string sound) => ManagerSounds.PlayEffect(sound);

    public void EndAnimation()
    {
        // The copy lets a listener add another during the loop without an enumeration exception.
        foreach (var listener in animatonEndEvent.ToArray())
        {
            listener();
        }
    }
}
