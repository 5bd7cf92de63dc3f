/*
 * Assembles the puzzle in which candidates are dragged onto a silhouette, and returns its
 * controller switched on. Build makes the root, materials, offscreen camera and hand, and stores
 * them on Puzzle_DragElement; HolderTemplate supplies the holder that the puzzle keeps as its drag
 * prefab. The root is inactive during the wiring, and the template's parent stays inactive
 * afterwards.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The drag-element kind of the puzzle scene: the camera that takes the object's picture, the silhouette
/// material, the candidate holder template (a glow and sparkles) and the showing hand.
/// </summary>
public static class DragElementBuilder
{
    public static PuzzleBase Build(Transform parent)
    {
        var root = SceneKit.Node("Puzzle_DragElement", parent);
        // Off until the fields below are filled, so the puzzle cannot start half wired.
        root.SetActive(false);
        var puzzle = root.AddComponent<Puzzle_DragElement>();
        puzzle.puzzleID = "DragElement";
        puzzle.elementMask = ShapePiecesBuilder.ElementMask;
        puzzle.sliceMask = ShapePiecesBuilder.SliceMask;
        puzzle.size = 10;
        puzzle.sliceTexture = ShapePiecesBuilder.Sprite("drag element picture");
        puzzle.spriteDefault = ShapePiecesBuilder.Sprite("drag element silhouette");
        puzzle.outlineMaterial = new Material(Shader.Find("silhouette")) { name = "silhouette" };
        puzzle.outlineMaterial.SetColor("_Color", new Color(0.25f, 0.27f, 0.35f, 1));
        puzzle.outlineMaterial.SetColor("_FillColor", new Color(0.8f, 0.83f, 0.9f, 0.9f));

        var mainCamera = AppController.MainCamera ?? Camera.FindMain(root.world);
        // The offscreen camera takes the main camera's view size so that its picture has the same
        // scale; 7.68 stands in when there is no main camera.
        var size = mainCamera?.orthographicSize ?? 7.68f;
        puzzle.elementCamera = ShapePiecesBuilder.OffscreenCamera("Drag Element Camera", root.transform, ShapePiecesBuilder.ElementMask, size);

        var templates = SceneKit.Node("Templates", root.transform);
        // Only this parent is switched off, not the holder, so a copy placed under an active
        // parent shows without being switched on itself.
        templates.SetActive(false);
        puzzle.itemDragPrefab = HolderTemplate(templates.transform);
        puzzle.handShowing = ShapePiecesBuilder.Hand("Hand Showing", root.transform, "hand_drag.svg", new Vector2(80f / 300, 1 - (100f / 300))).gameObject;

        root.SetActive(true);
        return puzzle;
    }

    /// <summary>
    /// Builds the holder with its glow and sparkles as child objects and stores both on it, so that
    /// each can be switched separately.
    /// </summary>
    private static ItemDragElement HolderTemplate(Transform parent)
    {
        var go = SceneKit.Node("Candidate Template", parent);
        var holder = go.AddComponent<ItemDragElement>();

        // The glow is drawn in the holder's frame, which is shrunk to about 0.4: it is sized for that.
        var glow = SceneKit.Picture("Glow", go.transform, GameContent.Shared("glow.svg"), new Vector3(0, 0, 0), 2.5f, 30, null, Puzzle_DragElement.SortingLayer);
        glow.color = new Color(1f, 0.95f, 0.6f, 0.8f);
        holder.glowObject = glow.gameObject;

        var sparkles = SceneKit.Node("Sparkles", go.transform);
        var emitter = sparkles.AddComponent<ParticleSystem>();
        emitter.sprite = ArtTextures.SvgSprite(GameContent.Shared("particle_sparkle.svg"), new Vector2(0.5f, 0.5f));
        emitter.main.loop = true;
        emitter.main.playOnAwake = true;
        emitter.main.duration = 1;
        emitter.main.startLifetime = new FloatRange(0.4f, 0.8f);
        emitter.main.startSpeed = new FloatRange(0.2f, 0.8f);
        emitter.main.startSize = new FloatRange(0.2f, 0.4f);
        emitter.main.startRotation = new FloatRange(0, 360);
        emitter.main.angularVelocity = new FloatRange(-180, 180);
        emitter.main.startColor = new Color(1f, 0.95f, 0.6f);
        // Particles live in world space, so those already emitted stay behind as a trail while the
        // holder is dragged.
        emitter.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 14 a second and lives of 0.4 to 0.8 s, about 8 sparkles are alive at a time (14 x
        // 0.6).
        emitter.emission.rateOverTime = 14;
        emitter.shape.radius = 1.2f;
        emitter.overLifetime.sizeEnabled = true;
        emitter.overLifetime.sizeStart = 1;
        // Shrinking to nothing over the lifetime lets a sparkle vanish without a visible pop.
        emitter.overLifetime.sizeEnd = 0;
        emitter.sortingLayerName = Puzzle_DragElement.SortingLayer;
        // Above the glow's 30 in the same sorting layer, so the sparkles draw over it.
        emitter.sortingOrder = 45;
        // The emitter loops and plays on awake, so it is kept off here; otherwise a fresh holder
        // would sparkle at once.
        sparkles.SetActive(false);
        holder.particle = sparkles;
        return holder;
    }
}
