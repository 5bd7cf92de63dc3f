/*
 * Assembles the puzzle scene as one object tree that stays inactive until its references are
 * filled in. Register stores Build under SceneName; Build makes the canvas controls, the balloon
 * spawners and the effects through the private helpers, then runs the factories in Kinds and
 * gathers their puzzles in the scene's list. The controls call back into the ScenePuzzle through
 * closures, so that component is added before they are made. Two pieces of static state matter:
 * OnlyKind, read during a build, and ElementPositioner.KeepClearOf, which a build points at its
 * own leave control.
 */
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The "ScenePuzzle" scene file: the puzzle scene with its next arrow and leave control, the two balloon
/// spawners, the success and tap bursts, and the puzzle kinds.
/// </summary>
public static class PuzzleSceneBuilder
{
    /// <summary>
    /// Build names its root object with a literal of the same text, so changing this constant alone
    /// changes the registered key and not the object's name.
    /// </summary>
    public const string SceneName = "ScenePuzzle";

    /// <summary>The puzzle kinds the run chains; later kinds add themselves here.</summary>
    public static readonly List<Func<Transform, PuzzleBase>> Kinds = new()
    {
        ShapePiecesBuilder.Build,
        ClearFullGrayBuilder.Build,
        PaintingBuilder.BuildClearGrey,
        PaintingBuilder.BuildColorPainting,
        ColorFillSimpleBuilder.Build,
        ColorFillBuilder.Build,
        CutOutBuilder.Build,
        DragElementBuilder.Build,
    };

    /// <summary>
    /// When set, the scene keeps only the kind with this <see cref="PuzzleBase.puzzleID"/> (for smoke runs that
    /// walk to one kind's screens); an id no kind has is logged and every kind is kept.
    /// </summary>
    public static string? OnlyKind;

    public static void Register(World world) => world.Scenes.Register(SceneName, _ => Build());

    /// <summary>
    /// Returns the scene already switched on. The order matters in two places: the canvas has to
    /// exist before its controls, and the puzzles have to be built before the OnlyKind filter can
    /// compare their ids.
    /// </summary>
    public static ScenePuzzle Build()
    {
        var root = new GameObject("ScenePuzzle");
        // Keeps the components added below from being enabled while their references are still
        // missing; the matching call stands at the end of the method.
        root.SetActive(false);
        var scene = root.AddComponent<ScenePuzzle>();
        scene.sceneID = AppScenes.GAME;
        scene.GO_Content = root;

        // The root is created first because its world is where a camera is looked for when the app
        // has not set one.
        var camera = AppController.MainCamera ?? Camera.FindMain(root.world)!;

        // Built behind the splash: the scene's own pictures come from workers (the kinds build theirs as they ask).
        using var deferred = ArtStore.Deferred();
        var canvas = InterfaceBuilder.Canvas("Scene Canvas", null, camera, 50);
        scene.sceneCanvas = canvas;
        scene.SC_ButtonNext = NextArrow(canvas.transform, scene);
        scene.SC_SwipeButton = SwipeControl(canvas.transform, scene);
        // The swipe component sits on the handle, so its parent is the whole track of 700 by 160.
        // That is the area to keep clear; the handle alone covers only 160 of the width and moves.
        KeepPiecesClearOf(scene.SC_SwipeButton.transform.parent?.gameObject.GetComponent<RectTransform>());

        scene.SC_BallonSpawner = RewardBalloons(root.transform);
        scene.SC_GameEndBalloon = EndBalloons(root.transform);
        // The bursts are made without a parent because Effect moves them under its own node.
        scene.PS_Success = SceneKit.Effect("PS_Success", root.transform, 2f,
            SceneKit.Burst("Stars", null, GameContent.Shared("particle_star.svg"), 30, new Color(1f, 0.85f, 0.25f), 9, 0.7f, 1.3f),
            SceneKit.Burst("Confetti", null, GameContent.Shared("particle_confetti.svg"), 40, new Color(1f, 0.5f, 0.7f), 8, 0.5f, 1.6f, 1.2f));
        scene.PS_Click = SceneKit.Effect("PS_Click", root.transform, 1f,
            SceneKit.Burst("Sparkles", null, GameContent.Shared("particle_sparkle.svg"), 12, Color.white, 5, 0.45f, 0.7f));
        // Ends the deferral here instead of at the end of the method, so the kinds below are built
        // outside it. The using declaration still covers an exception thrown before this point.
        deferred.Dispose();

        // The puzzles enter the list in the order of Kinds. A factory may switch its own root on,
        // but nothing under this still inactive parent becomes active before the last step.
        foreach (var make in Kinds)
        {
            scene.arrayPuzzles.Add(make(root.transform));
        }

        if (OnlyKind != null)
        {
            // Checked before removing, since an unknown id would otherwise empty the list. With
            // "ClearGrey" one entry is left; the other puzzles leave the list, while their objects
            // stay under the root.
            if (scene.arrayPuzzles.Any(p => p.puzzleID == OnlyKind))
            {
                scene.arrayPuzzles.RemoveAll(p => p.puzzleID != OnlyKind);
            }
            else
            {
                Log.Warning($"No puzzle kind '{OnlyKind}'; every kind is played.");
            }
        }

        root.SetActive(true);
        return scene;
    }

    /// <summary>
    /// The button sits on a fixed rectangle and slides only the arrow picture, which is a child of
    /// it. It starts hidden, so the scene has to activate it through the returned reference.
    /// </summary>
    private static SlideableButton NextArrow(Transform canvas, ScenePuzzle scene)
    {
        var anchor = new Vector2(1, 0.5f);
        var root = InterfaceBuilder.Rect("Button Next", canvas, anchor, anchor, new Vector2(-260, -40), new Vector2(300, 220));
        var arrow = InterfaceBuilder.Image("Arrow", root.transform, GameContent.Shared("next_arrow.svg"), Vector2.Zero, new Vector2(300, 220));
        var button = root.gameObject.AddComponent<SlideableButton>();
        button.TR_SlideElement = arrow.transform;
        button.maxX = 40;
        button.speed = 60;
        button.OnSwipe = () => scene.Trigger_ButtonClick_SwitchNext(true);
        root.gameObject.SetActive(false);
        return button;
    }

    /// <summary>Waiting pieces of every kind keep clear of the leave control, wherever the window puts it.</summary>
    private static void KeepPiecesClearOf(RectTransform? control)
    {
        // Without a rectangle the hook keeps whatever value it had before.
        if (control == null)
        {
            return;
        }

        // One array serves all calls of the closure, which refills it before reading.
        var corners = new Vector3[4];
        ElementPositioner.KeepClearOf = () =>
        {
            // The hook is static and can outlive this scene, so a destroyed or hidden control must
            // answer null, meaning no area to avoid.
            if (control.gameObject.destroyed || !control.gameObject.activeInHierarchy)
            {
                return null;
            }

            control.GetWorldCorners(corners);
            // Two opposite corners are enough, and Min and Max make their order irrelevant.
            // Corners (2, 6) and (9, 7.6) give the centre (5.5, 6.8) and the half size (3.5, 0.8).
            var min = Vector3.Min(corners[0], corners[2]);
            var max = Vector3.Max(corners[0], corners[2]);
            return new Bounds((min + max) / 2, (max - min) / 2);
        };
    }

    /// <summary>
    /// The handle starts at x 270 and the target lies at -270, so a full swipe runs 540 to the
    /// left. At its start the handle, 160 wide, reaches 270 + 80 = 350, the right end of the 700
    /// wide track.
    /// </summary>
    private static SwipeableButton SwipeControl(Transform canvas, ScenePuzzle scene)
    {
        var anchor = new Vector2(1, 1);
        var root = InterfaceBuilder.Rect("Swipe", canvas, anchor, anchor, new Vector2(-400, -110), new Vector2(700, 160));
        var body = root.gameObject.AddComponent<Image>();
        body.sprite = ArtTextures.SvgSprite(GameContent.Shared("swipe_track.svg"), new Vector2(0.5f, 0.5f));
        body.color = Color.white;
        var target = InterfaceBuilder.Rect("Target", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-270, 0), new Vector2(10, 10));
        var handle = InterfaceBuilder.Image("Handle", root.transform, GameContent.Shared("swipe_handle.svg"), new Vector2(270, 0), new Vector2(160, 160));
        var swipe = handle.gameObject.AddComponent<SwipeableButton>();
        swipe.RT_Swipe = handle.rectTransform;
        swipe.RT_Target = target;
        swipe.Image_Swipe = handle;
        swipe.Image_Body = body;
        swipe.OnSlide = () => scene.Trigger_ButtonClick_Deactivate(true);
        return swipe;
    }

    /// <summary>
    /// A balloon and its burst are added in the same turn of the loop, so equal indices in the two
    /// lists belong together; keep the lists the same length.
    /// </summary>
    private static BalloonSpawner RewardBalloons(Transform parent)
    {
        var go = SceneKit.Node("Balloons", parent);
        go.SetActive(false);
        var spawner = go.AddComponent<BalloonSpawner>();
        spawner.balloonSpawnPosition = new Vector2(0, -2.5f);
        for (var i = 0; i < 6; i++)
        {
            // The remainder starts the colours over when there are fewer of them than balloons.
            spawner.arrayBalloons.Add(BalloonBuilder.Balloon("Balloon " + i, go.transform, BalloonBuilder.DefaultColors[i % BalloonBuilder.DefaultColors.Length], 0.9f));
            var burst = SceneKit.Burst("Burst " + i, go.transform, GameContent.Shared("particle_confetti.svg"), 18, Color.white, 6, 0.4f, 0.9f, 1f, 70);
            spawner.arrayItemParticleSystem.Add(burst);
        }

        go.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// Unlike the reward balloons, these twenty share a single burst. They are gathered in a list
    /// first because the spawner takes an array.
    /// </summary>
    private static GameEndBalloonSpawner EndBalloons(Transform parent)
    {
        var go = SceneKit.Node("End Balloons", parent);
        go.SetActive(false);
        var spawner = go.AddComponent<GameEndBalloonSpawner>();
        var balloons = new List<ItemBalloon>();
        for (var i = 0; i < 20; i++)
        {
            balloons.Add(BalloonBuilder.Balloon("Balloon " + i, go.transform, BalloonBuilder.DefaultColors[i % BalloonBuilder.DefaultColors.Length], 1f));
        }

        spawner.arrayBalloons = balloons.ToArray();
        spawner.PS_BalloonParticle = SceneKit.Burst("Burst", go.transform, GameContent.Shared("particle_confetti.svg"), 18, Color.white, 6, 0.4f, 0.9f, 1f, 70);
        go.SetActive(true);
        return spawner;
    }
}
