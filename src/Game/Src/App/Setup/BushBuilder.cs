/*
 * Assembles a bush from its category's picture: shadow, halves, collider, leaf burst, hint hand
 * and animator, all handed to one ItemBush. Half cuts a side out of the picture by its part id,
 * and Controller supplies the idle and open clips that move those sides. The clips find the halves
 * by node name, so LeftPart and RightPart serve both as ids in the art and as animation paths.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Art;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The bush that hides the next object: two leafy halves that part with a tilt and a fade when it bursts, a
/// shadow, a leaf burst and the pointing hand that hints at it.
/// </summary>
public static class BushBuilder
{
    public const string LeftPart = "bush_left";
    public const string RightPart = "bush_right";
    public const float BurstEventTime = 0.18f;
    public const float OpenLength = 0.7f;

    public static ItemBush Build(CategoryData category, Transform parent, ParalexSettings settings)
    {
        var path = category.PathOf(category.World.Bush);
        var root = SceneKit.Node("Bush", parent, new Vector3(0, -6.3f, 0));
        var bush = root.AddComponent<ItemBush>();
        bush.paralexSettings = settings;
        // The two ends mirror each other, one world length to either side of zero.
        bush.startPosition = new Vector2(settings.worldLength, 0);
        bush.endPosition = new Vector2(-settings.worldLength, 0);

        var viewBox = SvgImage.ReadViewBox(path);
        var w = viewBox.WorldWidth;
        var h = viewBox.WorldHeight;
        var shadow = root.AddComponent<SpriteRenderer>();
        shadow.sprite = ArtTextures.ShadowSprite();
        shadow.sortingLayerName = "Front";
        shadow.sortingOrder = 40;
        bush.SR_Shadow = shadow;

        var left = Half(root.transform, path, LeftPart, new Vector2(0.14f, 0.02f), w, h, 41);
        var right = Half(root.transform, path, RightPart, new Vector2(0.86f, 0.02f), w, h, 42);
        // Both halves are needed for parting; the same test picks the animator controller below,
        // so the tracks match the nodes.
        if (left == null || right == null)
        {
            // A bush drawn in one piece still covers and bursts; it just fades instead of parting.
            var whole = SceneKit.Picture("Whole", root.transform, path, Vector3.Zero, 1, 41, new Vector2(0.5f, 0), "Front");
            bush.arraySR.Add(whole);
        }
        else
        {
            bush.arraySR.Add(left);
            bush.arraySR.Add(right);
        }

        var collider = root.AddComponent<CircleCollider2D>();
        // The circle follows the larger side: a 4 by 3 bush gets radius 1.8, centred 1.5 above its
        // foot. It starts disabled, so the bush takes no taps until it is enabled.
        collider.radius = Math.Max(w, h) * 0.45f;
        collider.offset = new Vector2(0, h * 0.5f);
        collider.enabled = false;
        bush.CO_Collider = collider;

        var leaves = SceneKit.Burst("Leaves", null, GameContent.Shared("particle_leaf.svg"), 26, new Color(0.45f, 0.8f, 0.35f), 8, 0.6f, 1.3f, 1f, 60);
        bush.PS_Particle = SceneKit.Effect("PS_Particle", root.transform, 1.6f, leaves);
        bush.PS_Particle.transform.localPosition = new Vector3(0, h * 0.5f, 0);

        // The hand hangs from the bush's parent, so the idle clip's squashing of the root does not
        // distort it.
        var hand = SceneKit.Picture("Hand", parent, GameContent.Shared("hand_point.svg"), Vector3.Zero, 0.9f, 90, new Vector2(0.13f, 0.95f), "Effects");
        hand.gameObject.SetActive(false);
        bush.TR_TutorialHand = hand.transform;
        bush.tutorialHandOffset = new Vector3(0.6f, h * 0.55f, 0);

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller(left != null && right != null);
        bush.AN_Main = animator;
        return bush;
    }

    /// <summary>
    /// Returns null when the picture has no part with this id. The node goes where the pivot lies
    /// in a picture standing bottom-centre on the root: with w = 5, pivot 0.14 gives x = -1.8 and
    /// 0.86 gives +1.8.
    /// </summary>
    private static SpriteRenderer? Half(Transform parent, string path, string id, Vector2 pivot, float w, float h, int order)
    {
        var sprite = SvgParts.Part(path, id, pivot);
        if (sprite == null)
        {
            return null;
        }

        // The half hangs from its bottom outer corner, so it can tip outwards about it.
        var go = SceneKit.Node(id, parent, new Vector3((pivot.X - 0.5f) * w, pivot.Y * h, 0));
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = "Front";
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// One controller per shape, shared by all bushes with halves or all without, so changing a
    /// cached one changes each bush that uses it.
    /// </summary>
    private static readonly Dictionary<bool, AnimatorController> Controllers = new();

    private static AnimatorController Controller(bool halves)
    {
        if (Controllers.TryGetValue(halves, out var cached))
        {
            return cached;
        }

        var idle = new AnimationClip("bush_idle", 1.6f, loop: true);
        var open = new AnimationClip("bush_open", OpenLength);
        // The empty path addresses the animator's own object. First and last keys are equal, so
        // the loop has no jump.
        idle.AddTrack("", AnimatedProperty.LocalScale, KeyInterpolation.Smooth)
            .Key(0, new Vector3(1, 1, 1)).Key(0.8f, new Vector3(1.03f, 0.97f, 1)).Key(1.6f, new Vector3(1, 1, 1));
        if (halves)
        {
            // Holding the rotation at zero stands the halves upright again after the open clip has
            // left them at 35 degrees.
            idle.AddTrack(LeftPart, AnimatedProperty.LocalRotation).Key(0, 0f).Key(1.6f, 0f);
            idle.AddTrack(RightPart, AnimatedProperty.LocalRotation).Key(0, 0f).Key(1.6f, 0f);
            open.AddTrack(LeftPart, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth).Key(0, 0f).Key(BurstEventTime, 8f).Key(OpenLength, 35f);
            open.AddTrack(RightPart, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth).Key(0, 0f).Key(BurstEventTime, -8f).Key(OpenLength, -35f);
            // The halves stay opaque for the first half of the clip and fade over the second, from
            // 0.35 to 0.7 s.
            open.AddTrack(LeftPart, AnimatedProperty.Color).Key(0, Color.white).Key(0.35f, Color.white).Key(OpenLength, Color.white.WithAlpha(0));
            open.AddTrack(RightPart, AnimatedProperty.Color).Key(0, Color.white).Key(0.35f, Color.white).Key(OpenLength, Color.white.WithAlpha(0));
        }

        // Fires at 0.18 s, as the halves reach 8 degrees. Without halves the open clip has no
        // tracks, only this event and its length.
        open.AddEvent(BurstEventTime, nameof(ItemBush.Trigger_AnimationEvenet));
        var controller = new AnimatorController("bush");
        controller.AddParameter("Action", AnimatorControllerParameterType.Trigger);
        controller.AddState("bush_idle", idle, isDefault: true);
        var openState = controller.AddState("bush_open", open);
        // Exit time 1 means the whole clip: idle returns after 0.7 s.
        openState.AddTransition("bush_idle").AtExitTime(1f);
        controller.AddAnyStateTransition("bush_open").When("Action");
        Controllers[halves] = controller;
        return controller;
    }
}
