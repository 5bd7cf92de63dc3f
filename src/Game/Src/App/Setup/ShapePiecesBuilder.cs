/*
 * Builds the shape-pieces puzzle with its offscreen cameras, piece and place templates, star
 * effect and help hands. Build creates the tree under an inactive root, wires the place spawner,
 * the drag behaviour and the help behaviour into the puzzle, and switches the root on last. The
 * internal helpers make the materials, cameras and templates; both templates go through Content,
 * which gives them the same root and mesh child layout. ElementMask and SliceMask tie the cameras
 * to the layers they render, so the puzzle, the spawner and the cameras must be given the same
 * values.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The shape-pieces kind of the puzzle scene: its cameras for the offscreen picture, the atlas and the outline,
/// its materials, the place and piece templates, the star burst and the two help hands.
/// </summary>
public static class ShapePiecesBuilder
{
    /// <summary>The object's render layer while its picture is taken; the main camera leaves it out during the puzzle.</summary>
    public const int ElementMask = 1 << 10;

    /// <summary>The layer of completed places (and of the object after the puzzle).</summary>
    public const int SliceMask = 1 << 11;

    /// <summary>
    /// Shared by the meshes, the trail, the stars and the hands, so that within this layer their
    /// sorting orders alone decide what covers what.
    /// </summary>
    public const string SortingLayer = "Paralex_Front";

    /// <summary>
    /// The element camera and the grey material are each used by two components, so they are made
    /// before the second one is wired.
    /// </summary>
    public static PuzzleBase Build(Transform parent)
    {
        var root = SceneKit.Node("Puzzle_ShapePieces", parent);
        root.SetActive(false);
        var puzzle = root.AddComponent<Puzzle_ShapePieces>();
        puzzle.puzzleID = "ShapePieces";
        puzzle.elementMask = ElementMask;
        puzzle.sliceMask = SliceMask;
        puzzle.size = 5;
        puzzle.sliceTexture = Sprite("slice texture");
        puzzle.spriteDefault = Gray("gray board", 0.92f);
        puzzle.outlineMaterial = new Material(Shader.Find("outline")) { name = "outline" };
        puzzle.outlineMaterial.SetColor("_Color", Color.white);

        var mainCamera = AppController.MainCamera ?? Camera.FindMain(root.world);
        // The offscreen cameras take the main camera's half height, so a world unit covers the
        // same share of the picture's height in both. Without a main camera 7.68 is used.
        var size = mainCamera?.orthographicSize ?? 7.68f;
        puzzle.elementCamera = OffscreenCamera("Element Camera", root.transform, ElementMask, size);

        var templates = SceneKit.Node("Templates", root.transform);
        // The templates stay active themselves but sit under an inactive parent, so they do not
        // run in the scene, while a copy placed under an active parent does.
        templates.SetActive(false);

        var spawnerGo = SceneKit.Node("Slice Places", root.transform);
        var spawner = spawnerGo.AddComponent<SliceItemPlaceSpawnerBehaviour>();
        spawner.Prefab_SliceItemPlace = PlaceTemplate(templates.transform);
        spawner.elementRenderCamera = puzzle.elementCamera;
        // Sees only the completed places, as the element camera sees only the object; the two
        // masks share no bit, so neither picture contains the other's content.
        spawner.dropRenderCamera = OffscreenCamera("Drop Camera", root.transform, SliceMask, size);
        spawner.sliceMask = SliceMask;
        spawner.defaultMaterial = Sprite("outline plane");
        spawner.grayMaterial = Gray("gray highlight", 0.6f);
        puzzle.sliceItemPlaceSpawner = spawner;

        var dragGo = SceneKit.Node("Slice Pieces", root.transform);
        var drag = dragGo.AddComponent<SliceItemDragBehaviour>();
        drag.Prefab_SliceItemDrag = PieceTemplate(templates.transform);
        drag.defaultMaterial = Sprite("outlined pieces");
        // A mask of 0 selects no layer, so this camera draws no objects until a mask is assigned.
        drag.sliceCamera = OffscreenCamera("Slice Camera", root.transform, 0, size);
        puzzle.sliceItemDragBehaviour = drag;

        var helpGo = SceneKit.Node("Help", root.transform);
        var help = helpGo.AddComponent<ItemDragBehaviour>();
        // The same material instance as the spawner's, so a change to it shows in both.
        help.grayMaterial = spawner.grayMaterial;
        // The pivot is a point of the picture counted from the top left on a side of 300, turned
        // over because pivots count upwards: (80, 100) becomes (0.267, 0.667). The hand's position
        // then marks that point of the drawing, not its centre.
        help.handShowing = Hand("Hand Showing", helpGo.transform, "hand_drag.svg", new Vector2(80f / 300, 1 - (100f / 300)));
        help.handPointing = Hand("Hand Pointing", helpGo.transform, "hand_point.svg", new Vector2(49f / 300, 1 - (34f / 300)));
        puzzle.itemDragBehaviour = help;

        puzzle.particle_star1 = SceneKit.Effect("Stars", root.transform, 1.5f,
            SceneKit.Burst("Stars", null, GameContent.Shared("particle_star.svg"), 16, new Color(1f, 0.85f, 0.25f), 6, 0.5f, 0.9f, 0.6f, 60),
            SceneKit.Burst("Sparkles", null, GameContent.Shared("particle_sparkle.svg"), 10, Color.white, 4, 0.35f, 0.7f, 0.3f, 61));
        // Burst sets a sorting order but no layer, so the layer has to be added here for the
        // orders 60 and 61 to count against the pieces.
        foreach (var ps in puzzle.particle_star1.arrayParticles)
        {
            if (ps != null)
            {
                ps.sortingLayerName = SortingLayer;
            }
        }

        root.SetActive(true);
        return puzzle;
    }

    /// <summary>
    /// Makes a new material on each call, so properties set on one user's material leave the others
    /// alone.
    /// </summary>
    internal static Material Sprite(string name) => new(Shader.Find("sprite")) { name = name };

    /// <summary>The picture in grey, lightened or darkened by <paramref name="brightness"/>.</summary>
    internal static Material Gray(string name, float brightness)
    {
        var m = new Material(Shader.Find("grey")) { name = name };
        m.SetFloat("_Amount", 1);
        // The brightness goes into red, green and blue alike, which keeps the tint neutral: 0.6
        // darkens the grey picture and 0.92 leaves it nearly as it is. Alpha stays 1.
        m.SetColor("_Color", new Color(brightness, brightness, brightness, 1));
        return m;
    }

    /// <summary>A camera that only renders on request, into a texture, over transparent black.</summary>
    internal static Camera OffscreenCamera(string name, Transform parent, int cullingMask, float orthographicSize)
    {
        // Stands back at z -10 so that content around z 0 lies in front of the camera.
        var go = SceneKit.Node(name, parent, new Vector3(0, 0, -10));
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = orthographicSize;
        camera.cullingMask = cullingMask;
        camera.clearFlags = CameraClearFlags.SolidColor;
        // The zero alpha leaves the texture transparent wherever nothing is drawn, so the shape of
        // the object can be told from its surroundings.
        camera.backgroundColor = new Color(0, 0, 0, 0);
        camera.depth = -10;
        // A disabled camera takes no part in the regular frame; its user has to ask for each
        // picture.
        camera.enabled = false;
        return camera;
    }

    /// <summary>
    /// Has no mesh and no collider outline yet; whoever copies the template has to supply both.
    /// </summary>
    internal static GameObject PlaceTemplate(Transform parent)
    {
        var go = SceneKit.Node("Place Template", parent);
        var place = go.AddComponent<SliceItemPlace>();
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.isTrigger = true;
        Content(go, place, collider);
        return go;
    }

    /// <summary>
    /// Laid out like the place template, with a drag component and a trail in addition.
    /// </summary>
    internal static GameObject PieceTemplate(Transform parent)
    {
        var go = SceneKit.Node("Piece Template", parent);
        var piece = go.AddComponent<SliceItemDrag>();
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.isTrigger = true;
        Content(go, piece, collider);
        // Trail returns its object switched off, so a piece shows no sparkles until this reference
        // is activated.
        piece.Particle_Trail = Trail(go.transform).gameObject;
        return go;
    }

    /// <summary>
    /// Puts the mesh on a child and leaves the collider on the root, so the picture can be moved or
    /// scaled inside the item without shifting the touch area. The item gets references to both
    /// levels and needs no lookups later.
    /// </summary>
    private static void Content(GameObject root, SliceItem item, PolygonCollider2D collider)
    {
        var content = SceneKit.Node("Content", root.transform);
        var filter = content.AddComponent<MeshFilter>();
        var renderer = content.AddComponent<MeshRenderer>();
        renderer.sortingLayerName = SortingLayer;
        item.transformSlice = root.transform;
        item.transformContent = content.transform;
        item.gameObjectSlice = root;
        item.meshFilterSlice = filter;
        item.meshRendererSlice = renderer;
        item.polygonColliderSlice = collider;
    }

    private static ParticleSystem Trail(Transform parent)
    {
        var go = SceneKit.Node("Trail", parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = ArtTextures.SvgSprite(GameContent.Shared("particle_sparkle.svg"), new Vector2(0.5f, 0.5f));
        ps.main.loop = true;
        // The object is switched off below, so playing on awake takes effect when it is activated,
        // with no separate call to play.
        ps.main.playOnAwake = true;
        ps.main.duration = 1;
        ps.main.startLifetime = new FloatRange(0.4f, 0.8f);
        ps.main.startSpeed = new FloatRange(0.2f, 0.8f);
        ps.main.startSize = new FloatRange(0.2f, 0.45f);
        ps.main.startRotation = new FloatRange(0, 360);
        ps.main.angularVelocity = new FloatRange(-180, 180);
        ps.main.startColor = new Color(1f, 0.95f, 0.6f);
        // Sparkles stay where they were emitted, which is what draws a trail behind a moving
        // piece.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With lifetimes from 0.4 to 0.8 seconds, 30 a second keeps roughly 12 to 24 sparkles
        // alive.
        ps.emission.rateOverTime = 30;
        ps.shape.radius = 0.9f;
        ps.overLifetime.sizeEnabled = true;
        ps.overLifetime.sizeStart = 1;
        ps.overLifetime.sizeEnd = 0;
        ps.sortingLayerName = SortingLayer;
        ps.sortingOrder = 36;
        go.SetActive(false);
        return ps;
    }

    /// <summary>
    /// Returns the hand hidden, at 0.8 of its picture size and with order 60, above the trail's 36.
    /// Callers hold the transform and reach the object through it to show the hand.
    /// </summary>
    internal static Transform Hand(string name, Transform parent, string svg, Vector2 pivot)
    {
        var sr = SceneKit.Picture(name, parent, GameContent.Shared(svg), Vector3.Zero, 0.8f, 60, pivot, SortingLayer);
        sr.gameObject.SetActive(false);
        return sr.transform;
    }
}
