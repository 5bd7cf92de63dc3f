/*
 * Builds the geometry of the puzzle and later draws the outline of the filled hole. Init runs
 * first, once the picture exists: it makes two textures of the picture's size and records the
 * outline commands. SliceElement then picks a part at random, and CreateDefaultShape makes one
 * pooled place per shape, whose position, mesh and texture coordinates come from ToWorld, Generate
 * or GenerateBoard, and GetMesh. The chosen place is handed to the owner as activeItemPlace.
 * RenderOutline replays the recorded commands after a fit, and Hide returns the places and
 * textures.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Builds the cut-out's places from the object's second pattern: the board (the outline with one candidate part
/// cut out of it as a real hole), the hole itself, which alone takes part in touch tests, and the decoy parts; and
/// draws the outline of the completed place.
/// </summary>
public sealed class SliceCutOut : Component
{
    /// <summary>
    /// Upper limit for shapes in a pattern, the outline included, and the number of places made in
    /// advance.
    /// </summary>
    public const int MaxPlaces = 10;

    public GameObject? Prefab_SliceItemPlace;
    public Camera? elementRenderCamera;
    public Camera? dropRenderCamera;
    public int sliceMask;
    public Material? defaultMaterial;
    /// <summary>
    /// Index i holds the place for shape i; DrawCutOut depends on this order for its cells, pieces
    /// and IDs.
    /// </summary>
    public List<SliceItemPlace> arraySliceItemPlaces = new(MaxPlaces);
    /// <summary>
    /// Shape index of the part that is cut out. DrawCutOut reads it to find the matching piece.
    /// </summary>
    public int randomIndex;
    public Mesh? quadMesh;

    private CutOutSliceSystem? _cutOutSliceSystem;
    private ItemObject? _itemObject;
    private ElementData? _elementData;
    private MeshPool<SliceItemPlace>? _sliceItemPlacePool;
    private RenderTexture? _dropRenderTexture;
    private RenderTexture? _outlineTexture;
    private CommandBuffer? _commandBuffer;

    public RenderTexture? OutlineTexture => _outlineTexture;

    public MeshPool<SliceItemPlace>? Pool => _sliceItemPlacePool;

    /// <summary>Whether an object's second pattern has the outline and at least one part to cut out.</summary>
    public static bool CanCut(ItemObject itemObject) =>
        itemObject.elementData.arrayPatterns.Count > 1 && itemObject.elementData.arrayPatterns[1].arrayShapes.Count >= 2
        && itemObject.elementData.arrayPatterns[1].arrayShapes.Count <= MaxPlaces;

    protected override void Awake()
    {
        if (_sliceItemPlacePool == null && Prefab_SliceItemPlace != null)
        {
            _sliceItemPlacePool = new MeshPool<SliceItemPlace>(Prefab_SliceItemPlace);

            // Places made before any piece keep pieces on top for the pointer when both lie under the finger.
            _sliceItemPlacePool.Prewarm(transform, "simple Slice", MaxPlaces);
        }
    }

    public void Init(CutOutSliceSystem cutOutSliceSystem)
    {
        _cutOutSliceSystem = cutOutSliceSystem;
        var owner = cutOutSliceSystem;
        if (owner.sliceWhiteAlpha != null && owner.sliceMaterial != null)
        {
            // The pale look is the slice material's picture at 45 percent opacity, so the texture
            // has to be copied over for each new object.
            owner.sliceWhiteAlpha.mainTexture = owner.sliceMaterial.mainTexture;
            owner.sliceWhiteAlpha.color = new Color(1, 1, 1, 0.45f);
        }

        var picture = ElementRenderer.ElementTexture;
        if (owner.grayMaterial != null)
        {
            owner.grayMaterial.mainTexture = picture;
        }

        // With no picture the textures are made 1 by 1, so the steps below still have valid sizes.
        var width = picture?.width ?? 1;
        var height = picture?.height ?? 1;
        ReleaseTextures();
        _dropRenderTexture = new RenderTexture(width, height, 0) { name = "cut-out drop render" };
        _dropRenderTexture.Create();
        _outlineTexture = new RenderTexture(width, height, 0) { name = "cut-out drop outline" };
        _outlineTexture.Create();
        if (dropRenderCamera == null)
        {
            return;
        }

        // The drop camera looks through the picture's window, from where the picture was taken.
        if (elementRenderCamera != null)
        {
            dropRenderCamera.transform.position = elementRenderCamera.transform.position;
        }

        dropRenderCamera.projectionMatrix = ElementRenderer.Ortho;
        dropRenderCamera.targetTexture = _dropRenderTexture;
        if (ElementRenderer.PlaneQuadRenderer != null)
        {
            ElementRenderer.PlaneQuadRenderer.sharedMaterial = defaultMaterial;
        }

        if (defaultMaterial != null)
        {
            // The picture's plane thus shows whatever is in the outline texture: nothing until
            // RenderOutline has drawn into it.
            defaultMaterial.mainTexture = _outlineTexture;
        }

        if (_commandBuffer == null)
        {
            _commandBuffer = new CommandBuffer { name = "Outline Command Buffer" };
        }
        else
        {
            // The old commands point at the previous outline texture, which has just been
            // released, so they are recorded anew for each puzzle.
            _commandBuffer.Clear();
        }

        quadMesh = GameUtility.ScreenSpaceMesh(quadMesh, dropRenderCamera);
        _commandBuffer.SetRenderTarget(_outlineTexture);
        _commandBuffer.ClearRenderTarget(true, true, new Color(0, 0, 0, 0));
        _commandBuffer.SetProjectionMatrix(dropRenderCamera.projectionMatrix);
        _commandBuffer.SetViewport(new Rect(0, 0, width, height));
        // The quad covers the whole target and is only recorded here. The texture the material
        // reads is set in RenderOutline, just before the commands run.
        _commandBuffer.DrawMesh(quadMesh, Matrix4x4.Identity, owner.outlineMaterial);
    }

    /// <summary>Cuts one candidate, chosen at random, out of the outline; false (nothing built) when the pattern cannot give a cut-out.</summary>
    public bool SliceElement(ItemObject element)
    {
        arraySliceItemPlaces.Clear();
        _itemObject = element;
        _elementData = element.elementData;
        var owner = _cutOutSliceSystem;
        if (owner != null)
        {
            owner.currentScore = 0;
            // There is one hole, so one fit completes the puzzle.
            owner.maxScore = 1;
        }

        if (!CanCut(element))
        {
            Log.Warning($"Cut-out: '{element.name}' has no second pattern with an outline and a part to cut out.");
            return false;
        }

        var pattern = _elementData.arrayPatterns[1];
        var shapes = pattern.arrayShapes;
        // The range starts at 1 because shape 0 is the outline. With two shapes the one part is
        // always chosen.
        randomIndex = Rand.Range(1, shapes.Count);
        CreateDefaultShape(shapes, randomIndex, pattern.createPosition, element.transform);
        return true;
    }

    /// <summary>Place 0 is the board (shape 0 with shape <paramref name="machIndex"/> as its hole); the others are the parts.</summary>
    public void CreateDefaultShape(List<Shape> arrayShapes, int machIndex, Vector2 creationPosition, Transform element)
    {
        if (_sliceItemPlacePool == null || _cutOutSliceSystem == null)
        {
            return;
        }

        var owner = _cutOutSliceSystem;
        for (var i = 0; i < arrayShapes.Count; i++)
        {
            var place = _sliceItemPlacePool.GetSliceItem(transform, "simple Slice");
            // Places handed out are added to the pool's list, which Hide puts away as a whole.
            _sliceItemPlacePool.Add(place);
            if (place.gameObjectSlice != null)
            {
                GameUtility.SetLayer(place.gameObjectSlice, sliceMask);
                if (place.meshRendererSlice != null)
                {
                    GameUtility.SetLayer(place.meshRendererSlice.gameObject, sliceMask);
                }
            }

            place.isCompleted = false;
            place.sharedmaterial = owner.sliceWhiteAlpha;
            if (place.meshRendererSlice != null)
            {
                // Below the pieces, which draw at 35 and 36.
                place.meshRendererSlice.sortingOrder = 25;
            }

            place.SetInput(false);
            var points = ToWorld(arrayShapes[i].arrayPoints, element, creationPosition);
            if (i == 0)
            {
                // Both outlines go through the same ToWorld call, so the hole lies in the board
                // exactly where its own place will be.
                GenerateBoard(points, ToWorld(arrayShapes[machIndex].arrayPoints, element, creationPosition), place);
            }
            else
            {
                Generate(points, place);
            }

            // Read after the mesh is built, because Generate and GenerateBoard are what move the
            // place to its centre.
            place.defaultPosition = new Vector2(place.position.X, place.position.Y);
            arraySliceItemPlaces.Add(place);
            place.sliceMaterial = owner.sliceWhiteAlpha;
            place.Activate(place.position);
            // Places start invisible. The hole is shown later by a landing piece or the hint; the
            // pictures of the others are seen through DrawCutOut's pieces.
            place.SetRendererEnabled(false);
            place.objectID = "ID" + i;
            if (i == machIndex)
            {
                // Of all places this one alone gets input and becomes the owner's hole, so the
                // drop test and the hint refer to it.
                owner.activeItemPlace = place;
                place.SetInput(true);
            }
        }
    }

    /// <summary>A part: centred on its mean, its own outline as hit shape, triangulated, texture coordinates in the picture's window.</summary>
    public void Generate(Vector2[] points, SliceItem item)
    {
        var c = Centroid(points);
        var local = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            // Corners (0,0), (2,0), (2,2) and (0,2) have the mean (1,1), so the first becomes
            // (-1,-1). Placing the item at the mean puts the shape back where it was.
            local[i] = points[i] - c;
        }

        if (item.polygonColliderSlice != null)
        {
            item.polygonColliderSlice.points = local;
        }

        // The empty second list means no hole, so parts and board share one triangulation.
        var (vertices, triangles) = HoleTriangulation.Triangulate(local, Array.Empty<Vector2>());
        item.position = new Vector3(c, 0);
        item.mesh = GetMesh(vertices, triangles, c, item.mesh);
    }

    /// <summary>The board: the outline with the hole's part left out, centred on the outline's mean; its hit shape is the outline.</summary>
    public void GenerateBoard(Vector2[] outline, Vector2[] hole, SliceItem item)
    {
        // The hole is made relative to the outline's mean and not to its own; with two different
        // centres it would be cut in the wrong spot.
        var c = Centroid(outline);
        var localOutline = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            localOutline[i] = outline[i] - c;
        }

        var localHole = new Vector2[hole.Length];
        for (var i = 0; i < hole.Length; i++)
        {
            localHole[i] = hole[i] - c;
        }

        if (item.polygonColliderSlice != null)
        {
            item.polygonColliderSlice.points = localOutline;
        }

        var (vertices, triangles) = HoleTriangulation.Triangulate(localOutline, localHole);
        item.position = new Vector3(c, 0);
        item.mesh = GetMesh(vertices, triangles, c, item.mesh);
    }

    /// <summary>A mesh of local points whose texture coordinates are where those points lie in the object's picture.</summary>
    public Mesh GetMesh(Vector2[] arrayVertices, int[] triangles, Vector2 centre, Mesh? reuse)
    {
        // A pooled item brings its old mesh, which is refilled instead of adding a new one per
        // puzzle. Vertices, coordinates and triangles are all replaced together, since their
        // counts change with the shape.
        var mesh = reuse ?? new Mesh();
        var vertices = new Vector3[arrayVertices.Length];
        var uv = new Vector2[arrayVertices.Length];
        for (var i = 0; i < arrayVertices.Length; i++)
        {
            vertices[i] = new Vector3(arrayVertices[i], 0);
            // Centre plus local point is the world point at build time, so the texture stays fixed
            // to the shape when the place moves later. Without a camera the coordinates are all
            // zero.
            uv[i] = elementRenderCamera != null ? GetViewPort(centre + arrayVertices[i], elementRenderCamera) : Vector2.Zero;
        }

        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.triangles = triangles;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The plain mean of the listed points.</summary>
    public static Vector2 Centroid(Vector2[] arrayVertices) => SliceItemPlaceSpawnerBehaviour.Centroid(arrayVertices);

    public static Vector2 GetViewPort(Vector2 vec, Camera camera) => SliceItemPlaceSpawnerBehaviour.GetViewPort(vec, camera);

    /// <summary>Pattern points into the world by the object's position and scale around the pattern's creation point.</summary>
    public static Vector2[] ToWorld(List<Vector2> points, Transform element, Vector2 creationPosition)
    {
        var origin = element.position;
        var scale = element.localScale;
        var world = new Vector2[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // With the object at (1,0), scale 0.8 and creation point (2,2), the pattern point
            // (3,2) lands at (1.8,0). Rotation is not taken into account.
            world[i] = new Vector2(origin.X + ((p.X - creationPosition.X) * scale.X), origin.Y + ((p.Y - creationPosition.Y) * scale.Y));
        }

        return world;
    }

    /// <summary>
    /// Draws the drop camera's view once into _dropRenderTexture, then lets the recorded commands
    /// outline it into the texture that the picture's plane shows. Does nothing if Init had no drop
    /// camera, as there are no commands then.
    /// </summary>
    public void RenderOutline()
    {
        if (dropRenderCamera == null || _commandBuffer == null || _cutOutSliceSystem == null)
        {
            return;
        }

        ElementRenderer.PlaneQuadRenderer?.gameObject.SetActive(true);
        dropRenderCamera.enabled = true;
        if (_cutOutSliceSystem.outlineMaterial != null)
        {
            // Set right before the render because the commands hold the material itself, and its
            // texture may have been changed since Init.
            _cutOutSliceSystem.outlineMaterial.mainTexture = _dropRenderTexture;
        }

        dropRenderCamera.AddCommandBuffer(CameraEvent.AfterForwardAlpha, _commandBuffer);
        dropRenderCamera.Render();
        dropRenderCamera.enabled = false;
        // The camera is on for this single render, and the buffer is removed so that a second call
        // does not add it twice.
        dropRenderCamera.RemoveCommandBuffer(CameraEvent.AfterForwardAlpha, _commandBuffer);
    }

    public void Hide()
    {
        StopAllCoroutines();
        // The list is emptied along with the pool, so no place that has been put away is still
        // reachable through it.
        arraySliceItemPlaces.Clear();
        ReleaseTextures();
        _sliceItemPlacePool?.Deactivate();
        _itemObject = null;
        _elementData = null;
    }

    private void ReleaseTextures()
    {
        foreach (var texture in new[] { _dropRenderTexture, _outlineTexture })
        {
            if (texture != null)
            {
                texture.Release();
                texture.Destroy();
            }
        }

        // Cleared so that Init and Hide can each call this, in any order, without touching a
        // destroyed texture.
        _dropRenderTexture = null;
        _outlineTexture = null;
    }
}
