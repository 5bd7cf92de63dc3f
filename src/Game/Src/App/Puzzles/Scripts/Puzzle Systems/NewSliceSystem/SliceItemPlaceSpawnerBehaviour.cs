/*
 * Turns the first cutting pattern of an object into target places and renders the outline around
 * the completed part. Init prepares two textures of the picture's size and records the outline
 * commands; SliceElement then resets the score and has CreateDefaultShape fill arrayItemPlaces
 * from the pool. RenderOutline replays the recorded commands in one camera render: the camera
 * draws into the drop texture, and the outline pass reads that and writes the outline texture.
 * Init must come first, since it supplies the puzzle whose materials and score the other steps
 * use. Hide gives the textures back, so Init has to run again before the next outline.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Builds the invisible places from the object's first cutting pattern, each showing exactly its part of the
/// picture where it lies, and keeps an outline drawn around the places completed so far (one offscreen render
/// per placement, never per frame).
/// </summary>
public sealed class SliceItemPlaceSpawnerBehaviour : Component
{
    /// <summary>
    /// The number of places made ahead in Awake. It is no limit on a pattern: CreateDefaultShape
    /// makes a place for each shape, however many there are.
    /// </summary>
    public const int MaxPlaces = 10;

    public GameObject? Prefab_SliceItemPlace;
    public Camera? elementRenderCamera;
    public Camera? dropRenderCamera;
    public int sliceMask;
    public Material? defaultMaterial;
    public Material? grayMaterial;
    public List<SliceItemPlace> arrayItemPlaces = new(10);
    public MeshPool<SliceItemPlace>? sliceItemPlacePool;
    public Mesh? quadMesh;
    /// <summary>
    /// Used by GetMesh to triangulate; when none is assigned, GetMesh creates one on first use.
    /// </summary>
    public PolygonCollider2D? meshPrefabHalper;

    private RenderTexture? _dropRenderTexture;
    private RenderTexture? _outlineTexture;
    private CommandBuffer? _commandBuffer;
    private Puzzle_ShapePieces? _shapePiecesSystem;
    private ItemObject? _itemObject;

    public RenderTexture? DropRenderTexture => _dropRenderTexture;

    public RenderTexture? OutlineTexture => _outlineTexture;

    public CommandBuffer? OutlineCommands => _commandBuffer;

    protected override void Awake()
    {
        if (sliceItemPlacePool == null && Prefab_SliceItemPlace != null)
        {
            sliceItemPlacePool = new MeshPool<SliceItemPlace>(Prefab_SliceItemPlace);

            // Places made before any piece keep pieces on top for the pointer when both lie under the finger.
            sliceItemPlacePool.Prewarm(transform, "simple Slice", MaxPlaces);
        }
    }

    public void Init(Puzzle_ShapePieces puzzle_ShapePieces)
    {
        _shapePiecesSystem = puzzle_ShapePieces;
        var picture = ElementRenderer.ElementTexture;
        // Without a picture the textures become one pixel in size, so creating them still works.
        var width = picture?.width ?? 1;
        var height = picture?.height ?? 1;
        ReleaseTextures();
        _dropRenderTexture = new RenderTexture(width, height, 0) { name = "drop render" };
        _dropRenderTexture.Create();
        _outlineTexture = new RenderTexture(width, height, 0) { name = "drop outline" };
        _outlineTexture.Create();

        // The textures exist by now, but without a camera no commands are recorded; RenderOutline
        // checks for the same missing camera and returns.
        if (dropRenderCamera == null)
        {
            return;
        }

        // The drop camera looks through the picture's window, from where the picture was taken.
        if (elementRenderCamera != null)
        {
            dropRenderCamera.transform.position = elementRenderCamera.transform.position;
        }

        // Using the picture's own projection makes a world point land at the same spot in the drop
        // texture as in the picture.
        dropRenderCamera.projectionMatrix = ElementRenderer.Ortho;
        dropRenderCamera.targetTexture = _dropRenderTexture;
        var projection = dropRenderCamera.projectionMatrix;

        if (ElementRenderer.PlaneQuadRenderer != null)
        {
            ElementRenderer.PlaneQuadRenderer.sharedMaterial = defaultMaterial;
        }

        if (defaultMaterial != null)
        {
            defaultMaterial.mainTexture = _outlineTexture;
        }

        if (grayMaterial != null)
        {
            // Holds the whole picture; a place lit with it shows its own part through the
            // coordinates set in GenerateMeshForSliceItem.
            grayMaterial.mainTexture = picture;
        }

        if (_commandBuffer == null)
        {
            _commandBuffer = new CommandBuffer { name = "Outline Command Buffer" };
        }
        else
        {
            // The commands name the textures just replaced, so they are recorded afresh on each
            // Init.
            _commandBuffer.Clear();
        }

        quadMesh = GameUtility.ScreenSpaceMesh(quadMesh, dropRenderCamera);
        // By the time these commands run the camera has filled the drop texture, so the target
        // moves to the outline texture before the quad is drawn.
        _commandBuffer.SetRenderTarget(_outlineTexture);
        _commandBuffer.ClearRenderTarget(true, true, new Color(0, 0, 0, 0));
        _commandBuffer.SetProjectionMatrix(projection);
        _commandBuffer.SetViewport(new Rect(0, 0, width, height));
        _commandBuffer.DrawMesh(quadMesh, Matrix4x4.Identity, _shapePiecesSystem.outlineMaterial);
    }

    public void SliceElement(ItemObject itemObject)
    {
        arrayItemPlaces.Clear();
        _itemObject = itemObject;
        if (_shapePiecesSystem != null)
        {
            _shapePiecesSystem.currentScore = 0;
        }

        var patterns = itemObject.elementData.arrayPatterns;
        // An object without patterns gets no places and a maximum score of zero.
        if (patterns.Count == 0)
        {
            if (_shapePiecesSystem != null)
            {
                _shapePiecesSystem.maxScore = 0;
            }

            return;
        }

        var pattern = patterns[0];
        if (_shapePiecesSystem != null)
        {
            // One point per shape, so the maximum equals the number of places to fill.
            _shapePiecesSystem.maxScore = pattern.arrayShapes.Count;
        }

        CreateDefaultShape(pattern.arrayShapes, pattern.createPosition, itemObject.transform);
    }

    public void CreateDefaultShape(List<Shape> arrayShapes, Vector2 creationPosition, Transform itemObject)
    {
        if (arrayShapes.Count == 0 || sliceItemPlacePool == null)
        {
            return;
        }

        var sliceTexture = _shapePiecesSystem?.sliceTexture;
        for (var i = 0; i < arrayShapes.Count; i++)
        {
            var place = sliceItemPlacePool.GetSliceItem(transform, "simple Slice");
            sliceItemPlacePool.Add(place);
            if (place.gameObjectSlice != null)
            {
                GameUtility.SetLayer(place.gameObjectSlice, sliceMask);
                if (place.meshRendererSlice != null)
                {
                    GameUtility.SetLayer(place.meshRendererSlice.gameObject, sliceMask);
                }
            }

            // Pooled places still carry the state of the last puzzle: Take switches their input
            // off, so it is switched on again here.
            place.isCompleted = false;
            place.SetInput(true);
            place.sharedmaterial = sliceTexture;
            if (place.meshRendererSlice != null)
            {
                place.meshRendererSlice.sortingOrder = 25;
            }

            GenerateMeshForSliceItem(arrayShapes[i].arrayPoints, place, itemObject, creationPosition, elementRenderCamera);
            // Has to be set before Activate, which calls TouchingOut and copies sliceMaterial to
            // the renderer; a reused place would otherwise get its former material.
            place.sliceMaterial = sliceTexture;
            place.Activate(place.position);
            place.objectID = "ID" + i;
            place.SetRendererEnabled(false);
            arrayItemPlaces.Add(place);
        }
    }

    public void GenerateMeshForSliceItem(List<Vector2> arrayVertices2D, SliceItem item, Transform element, Vector2 creationPosition, Camera? camera)
    {
        // Works on a copy, so the pattern's own points stay unchanged and can be cut again.
        var points = arrayVertices2D.ToArray();
        var origin = element.position;
        var scale = element.localScale;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // Moves a pattern point to where the object lies. With origin (1, 2), scale (2, 2) and
            // creation position (3, 1), point (4, 1.5) becomes (3, 3).
            points[i] = new Vector2(origin.X + ((p.X - creationPosition.X) * scale.X), origin.Y + ((p.Y - creationPosition.Y) * scale.Y));
        }

        // The shape is stored around its centroid and the item is put there, so it lies where it
        // did before. Corners (0, 0), (4, 0), (4, 2), (0, 2) have centroid (2, 1), and the first
        // becomes (-2, -1).
        var c = Centroid(points);
        for (var i = 0; i < points.Length; i++)
        {
            points[i] -= c;
        }

        if (item.polygonColliderSlice != null)
        {
            item.polygonColliderSlice.points = points;
        }

        var mesh = GetMesh(points);
        item.position = new Vector3(c, 0);
        var vertices = mesh.vertices;
        var uv = new Vector2[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            // Adding c brings the vertex back to its world position. Its viewport position, 0 to 1
            // across the camera's window, is then the matching point of the picture. Without a
            // camera all coordinates are zero.
            uv[i] = camera != null ? GetViewPort(c + new Vector2(vertices[i].X, vertices[i].Y), camera) : Vector2.Zero;
        }

        mesh.uv = uv;
        mesh.MarkChanged();
        item.mesh = mesh;
    }

    /// <summary>Triangulates a polygon through the helper collider at the origin, so the vertices are its points.</summary>
    public Mesh GetMesh(Vector2[] arrayVertices)
    {
        if (meshPrefabHalper == null)
        {
            var go = new GameObject("mesh helper");
            go.transform.SetParent(transform, false);
            meshPrefabHalper = go.AddComponent<PolygonCollider2D>();
            meshPrefabHalper.enabled = false;
        }

        meshPrefabHalper.transform.position = Vector3.Zero;
        // On just for building the mesh, so the helper takes no pointer hits between uses.
        meshPrefabHalper.enabled = true;
        meshPrefabHalper.points = arrayVertices;
        var mesh = meshPrefabHalper.CreateMesh(false, false);
        meshPrefabHalper.enabled = false;
        return mesh;
    }

    /// <summary>The plain mean of the listed points (a repeated point counts twice).</summary>
    public static Vector2 Centroid(Vector2[] arrayVertices)
    {
        var sum = Vector2.Zero;
        foreach (var v in arrayVertices)
        {
            sum += v;
        }

        // An empty list gives zero instead of a division by zero.
        return arrayVertices.Length == 0 ? sum : sum / arrayVertices.Length;
    }

    public static Vector2 GetViewPort(Vector2 vec, Camera camera)
    {
        var v = camera.WorldToViewportPoint(new Vector3(vec, 0));
        return new Vector2(v.X, v.Y);
    }

    public void RenderOutline()
    {
        if (dropRenderCamera == null || _commandBuffer == null || _shapePiecesSystem == null)
        {
            return;
        }

        ElementRenderer.PlaneQuadRenderer?.gameObject.SetActive(true);
        dropRenderCamera.enabled = true;
        if (_shapePiecesSystem.outlineMaterial != null)
        {
            // Set on each call because SliceItemDragBehaviour.DrawSmart uses the same outline
            // material and points it at its atlas.
            _shapePiecesSystem.outlineMaterial.mainTexture = _dropRenderTexture;
        }

        // Attached for this one render and removed after it, with the camera switched off again,
        // so nothing is drawn per frame.
        dropRenderCamera.AddCommandBuffer(CameraEvent.AfterForwardAlpha, _commandBuffer);
        dropRenderCamera.Render();
        dropRenderCamera.enabled = false;
        dropRenderCamera.RemoveCommandBuffer(CameraEvent.AfterForwardAlpha, _commandBuffer);
    }

    public void Hide()
    {
        StopAllCoroutines();
        // Empties the list while the place objects stay in the pool for the next puzzle.
        arrayItemPlaces.Clear();
        ReleaseTextures();
        sliceItemPlacePool?.Deactivate();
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

        // Cleared so that a second call, such as Init after Hide, does not release the same
        // textures again.
        _dropRenderTexture = null;
        _outlineTexture = null;
    }
}
