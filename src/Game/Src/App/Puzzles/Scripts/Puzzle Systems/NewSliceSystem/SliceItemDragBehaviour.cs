/*
 * Makes the draggable pieces for a list of places and keeps their tray spots in step with the
 * window. DrawSmart drives the work: it measures and packs the cells, shrinks them to the size
 * limit, renders the places and then their outline in one camera pass, and calls BuildPiece for
 * each place. The index ties everything together, as cell i, place i and tray spot i belong to the
 * same piece. init must supply the owning puzzle first, or DrawSmart returns without doing
 * anything. After a window change LayOutTrayAgain computes new spots at once, while Update moves
 * the pieces as they come to rest.
 */
using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Draws every place's part of the picture into one packed atlas, runs the outline over it once, and builds for each
/// place a draggable piece: a single quad showing its outlined cell, which flies out to its tray spot and bobs.
/// </summary>
public sealed class SliceItemDragBehaviour : Component
{
    public const int MaxAtlasSize = 2048;

    public GameObject? Prefab_SliceItemDrag;
    public Material? defaultMaterial;
    public Vector3 spawnPosition = new(0, -2, 0);
    public Camera? sliceCamera;
    public RenderTexture? renderTexture;
    public RenderTexture? outlineTexture;
    public MeshPool<SliceItemDrag>? sliceItemDragPool;
    /// <summary>
    /// Content scale of a piece waiting in the tray. Its X also becomes the piece's defaultScale,
    /// the size it shrinks to after a wrong drop.
    /// </summary>
    public Vector3 scale = new(0.7f, 0.7f, 0.7f);
    public Mesh? quadMesh;
    /// <summary>
    /// Atlas cells in pixels, index for index with the places. DrawSmart uses them as viewports and
    /// BuildPiece turns them into texture coordinates, so both must see the same, already limited
    /// values.
    /// </summary>
    public List<Rect> arrayRect = new();
    public int maxWidth = int.MinValue;
    public int maxHeight;

    private readonly Color _itemBackColor = new(1, 0, 0, 1);
    private CommandBuffer? _commandBuffer;
    private Puzzle_ShapePieces? _shapePiecesSystem;

    // The tray follows the window: the picture's bounds the spots were laid out around, and the pieces still to be
    // moved to their new spot (each once it rests: not held, not flying).
    private Bounds _trayElementBounds;
    /// <summary>
    /// Stays null until DrawSmart has laid out a tray, which is how LayOutTrayAgain knows there are
    /// no bounds to work from.
    /// </summary>
    private Camera? _trayCamera;
    /// <summary>
    /// A set, so several window changes before a piece rests still lead to one move, to the latest
    /// spot.
    /// </summary>
    private readonly HashSet<SliceItemDrag> _trayToMove = new();

    public CommandBuffer? DrawingCommands => _commandBuffer;

    protected override void Awake()
    {
        if (sliceItemDragPool == null && Prefab_SliceItemDrag != null)
        {
            sliceItemDragPool = new MeshPool<SliceItemDrag>(Prefab_SliceItemDrag);
        }
    }

    public void init(Puzzle_ShapePieces puzzle_ShapePiecesNew) => _shapePiecesSystem = puzzle_ShapePiecesNew;

    protected override void OnEnable() => world.screenChanged += LayOutTrayAgain;

    protected override void OnDisable()
    {
        world.screenChanged -= LayOutTrayAgain;
        // Drops the waiting moves; the pieces keep the new defaultPosition they were already
        // given.
        _trayToMove.Clear();
    }

    /// <summary>The window changed shape: every piece still to place gets the spot of the new screen.</summary>
    private void LayOutTrayAgain()
    {
        var pieces = _shapePiecesSystem?.arraySliceItemDrags;
        if (pieces == null || pieces.Count == 0 || _trayCamera == null)
        {
            return;
        }

        var cameraBounds = SpriteBoundUtility.GetCameraBounds(_trayCamera);
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            // Completed pieces are skipped but still counted: with five pieces and two placed, the
            // other three keep their own slots out of five instead of closing up.
            if (piece.isCompleted)
            {
                continue;
            }

            // Takes effect at once for any return that starts later; the set entry is for pieces
            // already lying at the old spot.
            piece.defaultPosition = ElementPositioner.PositionElement(cameraBounds, _trayElementBounds, pieces.Count, i);
            _trayToMove.Add(piece);
        }
    }

    protected override void Update()
    {
        if (_trayToMove.Count == 0)
        {
            return;
        }

        // A piece moves once it rests in the tray; one held or flying lands at its new spot by itself.
        _trayToMove.RemoveWhere(piece =>
        {
            if (piece.isCompleted || piece.gameObject.destroyed)
            {
                return true;
            }

            // False keeps the piece in the set, so it is tried again next frame. Input is off
            // during the first flight and an animated ToBack.
            if (!piece.IsInputOn || piece.IsHeld || piece.transformSlice == null)
            {
                return false;
            }

            var root = piece.transformSlice;
            // The bob moves this same root, so it is killed before the root is placed and then
            // started anew from there. No callback is passed, as input is already on.
            root.DOKill();
            root.position = new Vector3(piece.defaultPosition, 0);
            GameUtility.DOYoYoMoveY(root, gameObject, 0, null);
            return true;
        });
    }

    /// <summary>One atlas cell per place, in rows of three from the bottom-left, sized by the place's on-screen box.</summary>
    public void GeneratePartitions(List<SliceItemPlace> renderers)
    {
        // Without a slice camera this list stays empty, and Pack then leaves no cells.
        var sizes = new List<Vector2>(renderers.Count);
        if (sliceCamera != null)
        {
            sliceCamera.enabled = true;
            foreach (var place in renderers)
            {
                var r = GameUtility.GetRectFromBound(place.Bounds, sliceCamera);
                // The casts cut fractions off: a box 120.9 pixels wide gets a cell of 120.
                sizes.Add(new Vector2((int)r.width, (int)r.height));
            }
        }

        Pack(sizes);
    }

    /// <summary>Packs cells of the given pixel sizes: rows of three, as wide as the widest row, as high as all rows.</summary>
    public void Pack(IReadOnlyList<Vector2> sizes)
    {
        // Sizes 100x50, 80x70, 60x40 and 90x30 give cells at x = 0, 100 and 180 on y = 0, then one
        // at (0, 70). The first row is 240 wide and 70 high, so the atlas ends up 240 by 100.
        arrayRect.Clear();
        maxWidth = int.MinValue;
        maxHeight = 0;
        var x = 0;
        var rowHeight = int.MinValue;
        for (var i = 0; i < sizes.Count; i++)
        {
            var w = (int)sizes[i].X;
            var h = (int)sizes[i].Y;
            if (i % 3 == 0)
            {
                x = 0;
                rowHeight = int.MinValue;
            }

            // maxHeight still holds the height of the finished rows here, which is the bottom edge
            // of the current one.
            arrayRect.Add(new Rect(x, maxHeight, w, h));
            rowHeight = Math.Max(rowHeight, h);
            // The last cell closes its row even when the row is short; otherwise its height and
            // width would be missing from the atlas.
            if (i % 3 == 2 || i == sizes.Count - 1)
            {
                maxWidth = Math.Max(maxWidth, x + w);
                maxHeight += rowHeight;
            }

            x += w;
        }
    }

    /// <summary>Scales all cells down together so the atlas is at most 2048 pixels a side (2048 itself stays).</summary>
    public void LimitSize()
    {
        // Width goes first and the height test sees the reduced value. 4096x3000 is halved once to
        // 2048x1500, while 4096x8192 becomes 2048x4096 and then 1024x2048. Dividing both sides and
        // the cells by the same factor keeps the proportions.
        if (maxWidth > MaxAtlasSize)
        {
            var f = maxWidth / (float)MaxAtlasSize;
            maxWidth = MaxAtlasSize;
            maxHeight = (int)(maxHeight / f);
            Divide(f);
        }

        if (maxHeight > MaxAtlasSize)
        {
            var f = maxHeight / (float)MaxAtlasSize;
            maxWidth = (int)(maxWidth / f);
            maxHeight = MaxAtlasSize;
            Divide(f);
        }
    }

    public void DrawSmart(List<SliceItemPlace> arrayItemPlaceElements, Transform element, Camera mainCamera)
    {
        if (_shapePiecesSystem == null || sliceCamera == null || sliceItemDragPool == null)
        {
            return;
        }

        if (_commandBuffer == null)
        {
            _commandBuffer = new CommandBuffer { name = "Drawing Command Buffer" };
        }
        else
        {
            // The buffer is reused, so the former puzzle's commands must go or they would be drawn
            // again.
            _commandBuffer.Clear();
        }

        // Cell sizes are measured through this camera, so it must look at the screen and not at an
        // atlas left from before.
        sliceCamera.targetTexture = null;
        GeneratePartitions(arrayItemPlaceElements);
        if (arrayItemPlaceElements.Count == 0)
        {
            // GeneratePartitions switched the camera on for measuring; both this exit and the
            // normal end switch it off again.
            sliceCamera.enabled = false;
            return;
        }

        LimitSize();
        ReleaseTextures();
        // Cells can be cut down to zero pixels, and a texture needs at least one pixel a side.
        var width = Math.Max(1, maxWidth);
        var height = Math.Max(1, maxHeight);
        renderTexture = new RenderTexture(width, height, 0) { name = "piece atlas" };
        renderTexture.Create();
        outlineTexture = new RenderTexture(width, height, 0) { name = "piece atlas outlined" };
        outlineTexture.Create();
        sliceCamera.targetTexture = renderTexture;
        // Kept because the loop below replaces the projection for each place, while the outline
        // pass needs the camera's own again.
        var projection = sliceCamera.projectionMatrix;

        var sliceTexture = _shapePiecesSystem.sliceTexture;
        for (var i = 0; i < arrayItemPlaceElements.Count; i++)
        {
            var place = arrayItemPlaceElements[i];
            var b = place.Bounds;
            // Shows half a unit beyond the place's box on each side: extents of 1 give a window 3
            // units wide. BuildPiece widens the quad by the same half unit, so change both
            // together or the picture no longer fits its place.
            var hx = b.extents.X + 0.5f;
            var hy = b.extents.Y + 0.5f;
            _commandBuffer.SetProjectionMatrix(Matrix4x4.CreateOrthographicOffCenter(b.center.X - hx, b.center.X + hx, b.center.Y - hy, b.center.Y + hy, 1, 100));
            _commandBuffer.SetViewport(arrayRect[i]);
            if (place.meshRendererSlice != null)
            {
                _commandBuffer.DrawRenderer(place.meshRendererSlice, sliceTexture);
            }
        }

        var outlineMaterial = _shapePiecesSystem.outlineMaterial;
        // The places are drawn into renderTexture first. The target has to change before the
        // outline quad is drawn, because that quad reads renderTexture.
        _commandBuffer.SetRenderTarget(outlineTexture);
        _commandBuffer.ClearRenderTarget(true, true, new Color(0, 0, 0, 0));
        quadMesh = GameUtility.ScreenSpaceMesh(quadMesh, sliceCamera);
        if (outlineMaterial != null)
        {
            outlineMaterial.mainTexture = renderTexture;
        }

        _commandBuffer.SetProjectionMatrix(projection);
        // Resets the viewport to the whole atlas; otherwise the outline would be squeezed into the
        // last place's cell.
        _commandBuffer.SetViewport(new Rect(0, 0, width, height));
        _commandBuffer.DrawMesh(quadMesh, Matrix4x4.Identity, outlineMaterial);

        // Attached for a single Render call and removed again, so a later render of this camera
        // does not replay the commands.
        sliceCamera.AddCommandBuffer(CameraEvent.AfterForwardAlpha, _commandBuffer);
        sliceCamera.Render();
        sliceCamera.enabled = false;
        sliceCamera.RemoveCommandBuffer(CameraEvent.AfterForwardAlpha, _commandBuffer);
        sliceCamera.targetTexture = null;
        if (defaultMaterial != null)
        {
            // The pieces share this material, so one assignment shows them the new atlas, and
            // their texture coordinates pick the cell.
            defaultMaterial.mainTexture = outlineTexture;
        }

        var cameraBounds = SpriteBoundUtility.GetCameraBounds(mainCamera);
        var elementBounds = SpriteBoundUtility.GetSpriteBounds(element.gameObject, false);
        // Remembered for LayOutTrayAgain, which has to compute the spots from the same picture
        // bounds.
        _trayElementBounds = elementBounds;
        _trayCamera = mainCamera;
        _trayToMove.Clear();
        for (var i = 0; i < arrayItemPlaceElements.Count; i++)
        {
            BuildPiece(arrayItemPlaceElements[i], i, arrayItemPlaceElements.Count, cameraBounds, elementBounds);
        }
    }

    /// <summary>
    /// Corners run bottom-left, bottom-right, top-left, top-right, the vertex order of Generate.
    /// Cell (0, 70, 90, 30) in a 240x100 atlas spans (0, 0.7) to (0.375, 1).
    /// </summary>
    public Vector2[] GetUV(Rect rect, float width, float height) => new[]
    {
        new Vector2(rect.xMin / width, rect.yMin / height),
        new Vector2(rect.xMax / width, rect.yMin / height),
        new Vector2(rect.xMin / width, rect.yMax / height),
        new Vector2(rect.xMax / width, rect.yMax / height),
    };

    /// <summary>
    /// Builds the quad around the origin from the extents alone; the centre is ignored, as the
    /// piece's root supplies the position. The coordinates set here cover the whole texture until
    /// BuildPiece narrows them to a cell. The triangle list is cloned so the mesh does not hold the
    /// shared array.
    /// </summary>
    public static void Generate(Mesh mesh, Bounds bounds)
    {
        var e = bounds.extents;
        mesh.vertices = new[] { new Vector3(-e.X, -e.Y, 0), new Vector3(e.X, -e.Y, 0), new Vector3(-e.X, e.Y, 0), new Vector3(e.X, e.Y, 0) };
        mesh.triangles = (int[])GameUtility.QuadTriangles.Clone();
        mesh.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
        mesh.MarkChanged();
    }

    public void Hide()
    {
        StopAllCoroutines();
        sliceItemDragPool?.Deactivate();
        ReleaseTextures();
    }

    private void BuildPiece(SliceItemPlace place, int i, int count, Bounds cameraBounds, Bounds elementBounds)
    {
        var owner = _shapePiecesSystem!;
        var piece = sliceItemDragPool!.GetSliceItem(transform, "Outlined Slices");
        sliceItemDragPool.Add(piece);
        var b = place.Bounds;
        var quad = new Bounds(b.center, b.extents + new Vector3(0.5f, 0.5f, 0));
        // A pooled piece keeps its mesh, which is refilled instead of replaced.
        var mesh = piece.mesh ?? new Mesh();
        Generate(mesh, quad);
        mesh.uv = GetUV(arrayRect[i], maxWidth, maxHeight);
        mesh.MarkChanged();
        piece.mesh = mesh;

        piece.position = new Vector3(b.center.X, b.center.Y, 0);
        piece.SetRendererEnabled(true);
        piece.sharedmaterial = defaultMaterial;
        // A pooled piece may have been stopped in the middle of a shake, so both rotations start
        // from zero.
        piece.transformSlice!.localRotation = 0;
        piece.transformContent!.localRotation = 0;

        // The hit shape is measured on the full-size quad: a pooled piece may still carry a waiting scale.
        if (piece.polygonColliderSlice != null)
        {
            piece.polygonColliderSlice.points = GameUtility.PointForCollider(new Bounds(Vector3.Zero, quad.extents), scale.X);
        }

        // The place's centre is the piece's home, and SliceItemPlace.Take jumps to it once the
        // piece is accepted.
        piece.startPosition = new Vector2(b.center.X, b.center.Y);
        piece.itemWrongColor = _itemBackColor;
        piece.Init(owner.itemDragBehaviour!);
        piece.contentLocalScale = scale;
        // Numbered in list order like the places in CreateDefaultShape, so a piece and its place
        // carry equal ids as long as the order is kept.
        piece.objectID = "ID" + i;

        var spot = ElementPositioner.PositionElement(cameraBounds, elementBounds, count, i);
        piece.contentLocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        // The piece can't be grabbed while it flies out; the callback handed to the bob below
        // switches input on.
        piece.SetInput(false);
        var root = piece.transformSlice!;
        var host = gameObject;
        root.DOJump(new Vector3(spot, 0), 2, 1, 0.7f).SetEase(Ease.OutQuad).OnComplete(() =>
            GameUtility.DOYoYoMoveY(root, host, i * 0.1f, () => piece.SetInput(true)));
        piece.transformContent!.DOScale(scale, 0.7f);
        piece.defaultPosition = spot;
        piece.Activate(spawnPosition);
        // Must follow Activate, which sets defaultScale from the root's scale.
        piece.defaultScale = scale.X;
        // The position in this list is the tray slot LayOutTrayAgain uses, so pieces must be added
        // in index order and not reordered.
        owner.arraySliceItemDrags.Add(piece);
        owner.arraySlicetItemPlaces.Add(place);
    }

    /// <summary>
    /// Position and size shrink by the same factor, so neighbouring cells still meet without
    /// overlapping. The results may be fractional.
    /// </summary>
    private void Divide(float f)
    {
        for (var i = 0; i < arrayRect.Count; i++)
        {
            var r = arrayRect[i];
            arrayRect[i] = new Rect(r.x / f, r.y / f, r.width / f, r.height / f);
        }
    }

    private void ReleaseTextures()
    {
        // Runs before new textures are made and again from Hide. Clearing the fields afterwards
        // lets a repeated call find nothing to release.
        foreach (var texture in new[] { renderTexture, outlineTexture })
        {
            if (texture != null)
            {
                texture.Release();
                texture.Destroy();
            }
        }

        renderTexture = null;
        outlineTexture = null;
    }
}
