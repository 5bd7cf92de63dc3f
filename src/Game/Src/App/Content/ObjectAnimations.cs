/*
 * Builds an animator controller from an object's drawing, with a looping idle clip and a one-shot
 * action clip. Attach puts an Animator on the root and takes its controller from ControllerFor,
 * which writes the body's own tracks and then passes each layer that has a joint pivot to
 * AddPartTracks. Tracks find their targets by path, "body" or "body/<layer id>_joint", so the
 * hierarchy under the root must use those names. Finished controllers stay in a static dictionary
 * that takes no lock.
 */
using System.Numerics;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The idle and action animations of an object, made from the moving parts its drawing marks: the body
/// breathes, eyes blink, tails wiggle, wings flap, wheels spin; the action is a happy hop with every part
/// moving more.
/// </summary>
public static class ObjectAnimations
{
    public const string BodyPath = "body";
    /// <summary>
    /// The idle state reads its cycle offset from this parameter, so animators sharing one
    /// controller can breathe out of step.
    /// </summary>
    public const string OffsetParameter = "Offset";
    /// <summary>
    /// Some keys below sit at fixed seconds, the last being the blink's at 2.04, so a shorter idle
    /// must move them too.
    /// </summary>
    public const float IdleLength = 2.4f;
    public const float ActionLength = 1.0f;

    public static string JointName(LayerArt layer) => layer.Id + "_joint";

    /// <summary>Where a moving part turns: its marked pivot, or the middle of an eye for a blink.</summary>
    public static Vector2? JointPivot(LayerArt layer) => layer.Anim switch
    {
        LayerAnim.None => null,
        LayerAnim.Blink => layer.Pivot ?? layer.Bounds.Center,
        _ => layer.Pivot ?? layer.Bounds.Center,
    };

    public static Animator Attach(GameObject root, ObjectArt art)
    {
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = ControllerFor(art);
        return animator;
    }

    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);

    /// <summary>One controller per drawing, shared by the template and all its copies.</summary>
    public static AnimatorController ControllerFor(ObjectArt art)
    {
        // The id alone is the key, so it must be unique to a drawing: a second art with the same
        // id gets the first one's clips, whatever its layers.
        if (Controllers.TryGetValue(art.Id, out var cached))
        {
            return cached;
        }

        var idle = new AnimationClip(ItemObject.IdleState, IdleLength, loop: true);
        var action = new AnimationClip(ItemObject.ActionState, ActionLength);

        idle.AddTrack(BodyPath, AnimatedProperty.LocalScale, KeyInterpolation.Smooth)
            .Key(0, new Vector3(1, 1, 1)).Key(IdleLength / 2, new Vector3(1.012f, 1.03f, 1)).Key(IdleLength, new Vector3(1, 1, 1));
        // Hops 0.55 up and lands at 0.5 s, then rebounds 0.2 and rests from 0.85 s. The keys are
        // absolute local positions, so the body must rest at its parent's origin.
        action.AddTrack(BodyPath, AnimatedProperty.LocalPosition, KeyInterpolation.Smooth)
            .Key(0, Vector3.Zero).Key(0.25f, new Vector3(0, 0.55f, 0)).Key(0.5f, Vector3.Zero)
            .Key(0.68f, new Vector3(0, 0.2f, 0)).Key(0.85f, Vector3.Zero).Key(ActionLength, Vector3.Zero);
        action.AddTrack(BodyPath, AnimatedProperty.LocalScale, KeyInterpolation.Smooth)
            .Key(0, new Vector3(1, 1, 1)).Key(0.08f, new Vector3(1.08f, 0.9f, 1)).Key(0.25f, new Vector3(0.96f, 1.06f, 1))
            .Key(0.5f, new Vector3(1.08f, 0.92f, 1)).Key(0.62f, new Vector3(1, 1, 1)).Key(ActionLength, new Vector3(1, 1, 1));

        foreach (var layer in art.Layers)
        {
            // An unanimated layer has no pivot and gets no tracks of its own.
            if (JointPivot(layer) is not { } pivot)
            {
                continue;
            }

            var path = BodyPath + "/" + JointName(layer);
            // The joint's rest position; only the bob needs it, as the other kinds turn or scale
            // the joint in place.
            var basePos = new Vector3(pivot, 0);
            AddPartTracks(idle, action, layer.Anim, path, basePos);
        }

        var controller = new AnimatorController(art.Id);
        controller.AddParameter(ItemObject.ActionTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(OffsetParameter, AnimatorControllerParameterType.Float);
        var idleState = controller.AddState(ItemObject.IdleState, idle, isDefault: true);
        idleState.cycleOffsetParameter = OffsetParameter;
        var actionState = controller.AddState(ItemObject.ActionState, action);
        controller.AddAnyStateTransition(ItemObject.ActionState).When(ItemObject.ActionTrigger);
        actionState.AddTransition(ItemObject.IdleState).AtExitTime(1f);
        // Stored only once complete, so a failure while building leaves no half-made controller
        // behind.
        Controllers[art.Id] = controller;
        return controller;
    }

    private static void AddPartTracks(AnimationClip idle, AnimationClip action, LayerAnim anim, string path, Vector3 basePos)
    {
        switch (anim)
        {
            case LayerAnim.Wiggle:
                idle.AddTrack(path, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth)
                    .Key(0, 0f).Key(0.6f, 5f).Key(1.8f, -5f).Key(IdleLength, 0f);
                action.AddTrack(path, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth)
                    .Key(0, 0f).Key(0.15f, 14f).Key(0.35f, -14f).Key(0.55f, 12f).Key(0.75f, -8f).Key(ActionLength, 0f);
                break;
            case LayerAnim.Spin:
                // Two full turns end at the starting angle, so the return to idle shows no jump.
                // Idle has no track for this kind.
                action.AddTrack(path, AnimatedProperty.LocalRotation)
                    .Key(0, 0f).Key(ActionLength, -720f);
                break;
            case LayerAnim.Flap:
                idle.AddTrack(path, AnimatedProperty.LocalScale, KeyInterpolation.Smooth)
                    .Key(0, new Vector3(1, 1, 1)).Key(IdleLength / 2, new Vector3(1, 0.9f, 1)).Key(IdleLength, new Vector3(1, 1, 1));
                var flap = action.AddTrack(path, AnimatedProperty.LocalScale, KeyInterpolation.Smooth);
                // Nine keys 0.125 s apart: even ones are open, odd ones squeezed to 0.55, giving
                // four flaps that end open.
                for (var i = 0; i <= 8; i++)
                {
                    flap.Key(i * ActionLength / 8, new Vector3(1, i % 2 == 0 ? 1 : 0.55f, 1));
                }

                break;
            case LayerAnim.Blink:
                foreach (var clip in new[] { idle, action })
                {
                    // In idle the eye shuts at 1.97 s and is open again at 2.04 s. The repeated
                    // full-scale key at the start time holds it open until then; without it the
                    // lid would sink slowly from zero.
                    var at = clip == idle ? 1.9f : 0.4f;
                    clip.AddTrack(path, AnimatedProperty.LocalScale)
                        .Key(0, Vector3.One).Key(at, Vector3.One).Key(at + 0.07f, new Vector3(1, 0.1f, 1))
                        .Key(at + 0.14f, Vector3.One).Key(clip.length, Vector3.One);
                }

                break;
            case LayerAnim.Bob:
                // Position keys replace the joint's position, so each adds its lift to the rest
                // position; bare offsets would pull the part to the body's origin.
                idle.AddTrack(path, AnimatedProperty.LocalPosition, KeyInterpolation.Smooth)
                    .Key(0, basePos).Key(IdleLength / 2, basePos + new Vector3(0, 0.06f, 0)).Key(IdleLength, basePos);
                action.AddTrack(path, AnimatedProperty.LocalPosition, KeyInterpolation.Smooth)
                    .Key(0, basePos).Key(0.2f, basePos + new Vector3(0, 0.2f, 0)).Key(0.45f, basePos)
                    .Key(0.7f, basePos + new Vector3(0, 0.12f, 0)).Key(ActionLength, basePos);
                break;
        }
    }
}
