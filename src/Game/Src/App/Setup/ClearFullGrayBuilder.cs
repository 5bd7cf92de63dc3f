/*
 * Builds the whole object tree of the gray-reveal puzzle and returns the puzzle component. Puzzle,
 * painter and judge share one root and are wired to each other here. The cameras, hand and trail
 * are children made by the helpers below, and each of them starts switched off. The same layer
 * mask goes to the puzzle, the judge and the element camera, and the three must agree.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The gray-reveal kind of the puzzle scene: the puzzle with its painter and judge on one object, the element and
/// paint cameras, the quad, brush and outline materials, the star trail and the sweeping hint hand.
/// </summary>
public static class ClearFullGrayBuilder
{
    /// <summary>The layer the object is drawn and hit-tested on during the puzzle; the main camera leaves it out.</summary>
    public const int GrayMask = 1 << 12;

    public const string SortingLayer = "Paralex_Front";

    public static PuzzleBase Build(Transform parent)
    {
        var root = SceneKit.Node("Puzzle_ClearFullGray", parent);
        // Inactive until the wiring is complete, so that no component starts with half its
        // references.
        root.SetActive(false);
        var puzzle = root.AddComponent<Puzzle_ClearFullGray>();
        var painter = root.AddComponent<GrayReplaceSystem>();
        var judge = root.AddComponent<FillDetection>();
        puzzle.puzzleID = "ClearFullGray";
        puzzle.grayMask = GrayMask;
        puzzle.sliceMask = ShapePiecesBuilder.SliceMask;
        puzzle.defaultMaterial = null;
        puzzle.colorReplaceMaterial = null;

        // The offscreen cameras take the main camera's size so that their pictures cover the same
        // area as the screen. With no camera found, 7.68 gives a view 15.36 units high.
        var size = (AppController.MainCamera ?? Camera.FindMain(root.world))?.orthographicSize ?? 7.68f;
        painter.puzzle_ClearFullGray = puzzle;
        painter.fillDetection = judge;
        painter.elementCamera = OffscreenCamera("Element Camera", root.transform, GrayMask, size, CameraClearFlags.SolidColor);
        // Mask 0 shows this camera no layer, and clearing nothing keeps what was painted before,
        // so strokes add up.
        painter.paintCamera = OffscreenCamera("Paint Camera", root.transform, 0, size, CameraClearFlags.Nothing);
        painter.brushMaterial = new Material(Shader.Find("brush_stamp")) { name = "gray reveal brush" };
        painter.paintOnScreenMaterial = new Material(Shader.Find("gray_reveal")) { name = "gray reveal quad" };
        painter.outline = new Material(Shader.Find("outline")) { name = "gray reveal outline" };
        painter.outline.SetColor("_Color", Color.white);
        painter.outlineSize = 5;
        painter.outlineColor = new Color(1f, 0.62f, 0.16f, 1f);
        painter.hand_showing = Hand(root.transform);

        judge.grayMask = GrayMask;
        judge.Particles_StarTrail = Trail(root.transform).gameObject;

        root.SetActive(true);
        return puzzle;
    }

    private static Camera OffscreenCamera(string name, Transform parent, int cullingMask, float orthographicSize, CameraClearFlags clear)
    {
        var go = SceneKit.Node(name, parent, new Vector3(0, 0, -10));
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        camera.cullingMask = cullingMask;
        camera.clearFlags = clear;
        // Fully transparent, so where the element camera clears and finds no object the picture
        // keeps alpha 0.
        camera.backgroundColor = new Color(0, 0, 0, 0);
        camera.depth = -10;
        // Disabled, so it does not render by itself each frame.
        camera.enabled = false;
        return camera;
    }

    private static Transform Hand(Transform parent)
    {
        // The pivot is a spot 49 from the left and 34 from the top of a 300-unit picture, about
        // (0.16, 0.89). The subtraction is there because pivots count from the bottom.
        var sr = SceneKit.Picture("Hand Showing", parent, GameContent.Shared("hand_point.svg"), Vector3.Zero, 0.8f, 60, new Vector2(49f / 300, 1 - (34f / 300)), SortingLayer);
        sr.gameObject.SetActive(false);
        return sr.transform;
    }

    /// <summary>Sparkles that stream from the finger while it rubs.</summary>
    private static ParticleSystem Trail(Transform parent)
    {
        var go = SceneKit.Node("Star Trail", parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = ArtTextures.SvgSprite(GameContent.Shared("particle_sparkle.svg"), new Vector2(0.5f, 0.5f));
        ps.main.loop = true;
        ps.main.playOnAwake = true;
        ps.main.duration = 1;
        ps.main.startLifetime = new FloatRange(0.4f, 0.8f);
        ps.main.startSpeed = new FloatRange(0.2f, 0.9f);
        ps.main.startSize = new FloatRange(0.2f, 0.45f);
        ps.main.startRotation = new FloatRange(0, 360);
        ps.main.angularVelocity = new FloatRange(-180, 180);
        ps.main.startColor = new Color(1f, 0.95f, 0.6f);
        // In world space, sparkles already released stay where they were when the trail moves on.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 30 a second, living 0.4 to 0.8 s, about 18 sparkles are alive at a time.
        ps.emission.rateOverTime = 30;
        ps.shape.radius = 0.4f;
        ps.overLifetime.sizeEnabled = true;
        ps.overLifetime.sizeStart = 1;
        ps.overLifetime.sizeEnd = 0;
        ps.sortingLayerName = SortingLayer;
        ps.sortingOrder = 36;
        // Overrides playOnAwake for now: nothing streams until the object is activated.
        go.SetActive(false);
        return ps;
    }
}
