/*
 * Turns the places made by SliceCutOut into the pieces on screen. DrawSmart measures the places,
 * packs their boxes into cells, draws each into its cell and runs the result through the outline
 * material into a second texture. BuildPiece then gives each place a quad that shows its cell, and
 * Land brings the candidates down one after another. A place, its cell in arrayRect and its piece
 * share one index, with 0 for the board, and the pieces' IDs follow from it. Init has to come
 * before DrawSmart, and Hide releases the textures and frees the hole from the board.
 */
using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Packs the picture of every cut-out place into one outlined atlas and turns each place into a piece: the board
/// with the hole stays where the object stands; the candidate parts drop in from above the view, one every
/// 0.45 s, and bob around it. The landings are this component's own routines, so hiding it cancels any still due.
/// </summary>
public sealed class DrawCutOut : Component
{
    public const float LandInterval = 0.45f;

    public GameObject? Prefab_SliceItemDrag;
    public Material? sliceTexture;
    public Material? defaultMaterial;
    public Material? outlineMaterial;
    public Vector3 spawnPosition = new(0, -2, 0);
    public Camera? sliceCamera;
    public RenderTexture? renderTexture;
    public RenderTexture? outlineTexture;
    public MeshPool<SliceItemDrag>? outlinedSlicesPool;
    public SliceCutOut? sliceCutOut;
    public Vector3 scale = new(0.7f, 0.7f, 0.7f);
    public Color itemBackColor = new(1, 0, 0, 1);
    public Mesh? quadMesh;
    public List<Rect> arrayRect = new();
    public int maxWidth = int.MinValue;
    public int maxHeight;

    private CutOutSliceSystem? _cutOutSliceSystem;
    private CommandBuffer? _commandBuffer;
    /// <summary>
    /// The hole's parent before it was hung on the board, kept so that Hide can put it back.
    /// </summary>
    private Transform? _sliceParent;
    /// <summary>
    /// Steps left for the next landing delay; counts down while the pieces are built from the last
    /// index to the first.
    /// </summary>
    private int _landCounter;

    public CommandBuffer? DrawingCommands => _commandBuffer;

    protected override void Awake()
    {
        if (outlinedSlicesPool == null && Prefab_SliceItemDrag != null)
        {
            // The pool needs the prefab; without it DrawSmart returns early and Pieces is empty.
            outlinedSlicesPool = new MeshPool<SliceItemDrag>(Prefab_SliceItemDrag);
        }
    }

    public void Init(CutOutSliceSystem cutOutSliceSystem) => _cutOutSliceSystem = cutOutSliceSystem;

    public void InitCommandBuffer()
    {
        if (_commandBuffer == null)
        {
            _commandBuffer = new CommandBuffer { name = "Drawing Command Buffer" };
        }
        else
        {
            // The buffer is reused, so the commands of the last puzzle, which name its released
            // textures, must go first.
            _commandBuffer.Clear();
        }
    }

    /// <summary>One atlas cell per place, in rows of three, sized by the place's on-screen box.</summary>
    public void GeneratePartitions(List<SliceItemPlace> renderers)
    {
        var sizes = new List<Vector2>(renderers.Count);
        if (sliceCamera != null)
        {
            sliceCamera.enabled = true;
            foreach (var place in renderers)
            {
                var r = GameUtility.GetRectFromBound(place.Bounds, sliceCamera);
                // Sizes are cut to whole pixels and added in list order, so cell i belongs to
                // place i.
                sizes.Add(new Vector2((int)r.width, (int)r.height));
            }
        }

        (maxWidth, maxHeight) = AtlasLayout.Pack(sizes, arrayRect);
    }

    public void DrawSmart(List<SliceItemPlace> arraySliceItemPlace, Transform element, Camera mainCamera)
    {
        var owner = _cutOutSliceSystem;
        if (owner == null || sliceCamera == null || outlinedSlicesPool == null || arraySliceItemPlace.Count == 0)
        {
            return;
        }

        _sliceParent = owner.activeItemPlace?.transform.parent;
        InitCommandBuffer();
        // The camera's target is removed so that the boxes are measured with no atlas attached.
        sliceCamera.targetTexture = null;
        GeneratePartitions(arraySliceItemPlace);
        (maxWidth, maxHeight) = AtlasLayout.Limit(arrayRect, maxWidth, maxHeight, SliceItemDragBehaviour.MaxAtlasSize);
        // The cells have been limited to the largest atlas size by now, so the textures can be
        // made to match; those of an earlier run are released first.
        ReleaseTextures();
        var width = Math.Max(1, maxWidth);
        var height = Math.Max(1, maxHeight);
        renderTexture = new RenderTexture(width, height, 0) { name = "cut-out atlas" };
        renderTexture.Create();
        outlineTexture = new RenderTexture(width, height, 0) { name = "cut-out atlas outlined" };
        outlineTexture.Create();
        sliceCamera.targetTexture = renderTexture;
        // Saved after the atlas becomes the target, because the loop below replaces the projection
        // for each place and the full-size pass needs the camera's own.
        var projection = sliceCamera.projectionMatrix;
        var cmd = _commandBuffer!;
        for (var i = 0; i < arraySliceItemPlace.Count; i++)
        {
            var place = arraySliceItemPlace[i];
            var b = place.Bounds;
            var hx = b.extents.X + 0.5f;
            var hy = b.extents.Y + 0.5f;
            // The view is fitted to the place's box plus 0.5 on each side, which leaves room for
            // the rim. A centre of 2 with an extent of 1.5 gives a view from 0 to 4. BuildPiece
            // adds the same 0.5 to its quad, so both margins have to change together or the
            // picture is stretched.
            cmd.SetProjectionMatrix(Matrix4x4.CreateOrthographicOffCenter(b.center.X - hx, b.center.X + hx, b.center.Y - hy, b.center.Y + hy, 1, 100));
            cmd.SetViewport(arrayRect[i]);
            if (place.meshRendererSlice != null)
            {
                cmd.DrawRenderer(place.meshRendererSlice, sliceTexture);
            }
        }

        // The cut-out's rims are black whatever colour the shared outline material carries for other uses.
        var previousColor = outlineMaterial?.color ?? Color.white;
        // Second pass: the cells drawn so far are in renderTexture, and one full-size quad now
        // carries them through the outline material into outlineTexture, which starts out
        // transparent.
        cmd.SetRenderTarget(outlineTexture);
        cmd.ClearRenderTarget(true, true, new Color(0, 0, 0, 0));
        quadMesh = GameUtility.ScreenSpaceMesh(quadMesh, sliceCamera);
        if (outlineMaterial != null)
        {
            outlineMaterial.mainTexture = renderTexture;
            outlineMaterial.color = new Color(0, 0, 0, 1);
        }

        cmd.SetProjectionMatrix(projection);
        cmd.SetViewport(new Rect(0, 0, width, height));
        cmd.DrawMesh(quadMesh, Matrix4x4.Identity, outlineMaterial);
        // The commands recorded above run inside this one Render. The buffer is taken off again
        // straight after, so a later render by this camera does not repeat them.
        sliceCamera.AddCommandBuffer(CameraEvent.AfterForwardAlpha, cmd);
        sliceCamera.Render();
        sliceCamera.enabled = false;
        sliceCamera.RemoveCommandBuffer(CameraEvent.AfterForwardAlpha, cmd);
        sliceCamera.targetTexture = null;
        if (outlineMaterial != null)
        {
            // The colour can go back only now, because the material is read when the commands run
            // and not when they are recorded.
            outlineMaterial.color = previousColor;
        }

        if (defaultMaterial != null)
        {
            // The pieces share this material and differ in their texture coordinates alone, so one
            // assignment shows the new atlas on all of them.
            defaultMaterial.mainTexture = outlineTexture;
        }

        var cameraBounds = SpriteBoundUtility.GetCameraBounds(mainCamera);
        var elementBounds = SpriteBoundUtility.GetSpriteBounds(element.gameObject, false);
        var n = arraySliceItemPlace.Count;
        _landCounter = n - 1;
        // Going backwards adds the board to the pool last, which is the order Pieces relies on
        // when it reads from the end to give the board first.
        for (var i = n - 1; i >= 0; i--)
        {
            BuildPiece(arraySliceItemPlace[i], i, n, cameraBounds, elementBounds);
        }
    }

    /// <summary>
    /// Turns a cell in pixels into fractions of the atlas, in the order bottom left, bottom right,
    /// top left, top right. A cell from 100 to 200 in an atlas 400 wide gets 0.25 to 0.5 across.
    /// </summary>
    public Vector2[] GetUV(Rect rect, float width, float height) => new[]
    {
        new Vector2(rect.xMin / width, rect.yMin / height),
        new Vector2(rect.xMax / width, rect.yMin / height),
        new Vector2(rect.xMin / width, rect.yMax / height),
        new Vector2(rect.xMax / width, rect.yMax / height),
    };

    public static void Generate(Mesh mesh, Bounds bounds) => SliceItemDragBehaviour.Generate(mesh, bounds);

    /// <summary>Bobs the transform 0.3 units down and up, 0.6 s each way, forever.</summary>
    public void YoYoMoveY(Transform t) => t.DOMoveY(t.position.Y - 0.3f, 0.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    /// <summary>The pieces handed out by this puzzle, board first.</summary>
    public IEnumerable<SliceItemDrag> Pieces
    {
        get
        {
            if (outlinedSlicesPool == null)
            {
                yield break;
            }

            for (var i = outlinedSlicesPool.Length - 1; i >= 0; i--)
            {
                yield return outlinedSlicesPool[i];
            }
        }
    }

    public void Hide()
    {
        // Landings still waiting are cancelled before the pool takes the pieces back; otherwise
        // they would move pieces that are already put away.
        StopAllCoroutines();
        outlinedSlicesPool?.Deactivate();
        ReleaseTextures();
        var hole = _cutOutSliceSystem?.activeItemPlace;
        if (hole != null && !hole.gameObject.destroyed)
        {
            // The hole belongs to SliceCutOut's pool, so it must not stay a child of this pool's
            // board. True keeps its place in the world.
            hole.transform.SetParent(_sliceParent, true);
        }
    }

    private void BuildPiece(SliceItemPlace place, int i, int count, Bounds cameraBounds, Bounds elementBounds)
    {
        var owner = _cutOutSliceSystem!;
        var piece = outlinedSlicesPool!.GetSliceItem(transform, "Outlined Slices");
        outlinedSlicesPool.Add(piece);
        // A piece from the pool may still be bobbing or flying from its last use, which would
        // fight the position set below.
        piece.StopTweens();
        var b = place.Bounds;
        var quad = new Bounds(b.center, b.extents + new Vector3(0.5f, 0.5f, 0));
        var mesh = piece.mesh ?? new Mesh();
        Generate(mesh, quad);
        mesh.uv = GetUV(arrayRect[i], maxWidth, maxHeight);
        mesh.MarkChanged();
        piece.mesh = mesh;

        piece.position = new Vector3(b.center.X, b.center.Y, 0);
        piece.SetRendererEnabled(true);
        if (piece.meshRendererSlice != null)
        {
            // A pooled piece may have been a candidate before: the board always draws below the candidates.
            piece.meshRendererSlice.sortingOrder = i == 0 ? 35 : 36;
        }

        piece.sharedmaterial = defaultMaterial;
        piece.transformSlice!.localRotation = 0;
        piece.transformContent!.localRotation = 0;
        if (piece.polygonColliderSlice != null)
        {
            // The box is centred on zero because the points are relative to the piece, and it is
            // given scale.X, the size at which a candidate settles.
            piece.polygonColliderSlice.points = GameUtility.PointForCollider(new Bounds(Vector3.Zero, quad.extents), scale.X);
        }

        piece.startPosition = new Vector2(b.center.X, b.center.Y);
        piece.itemWrongColor = itemBackColor;
        piece.isCompleted = false;
        piece.Init(owner.cutOurDragBehaviour!);
        // randomIndex is 1 or more, so the board is not picked; this is the piece the hint hand
        // starts from.
        if (sliceCutOut != null && i == sliceCutOut.randomIndex)
        {
            owner.activeItemDrag = piece;
        }

        // Has to match the ID that SliceCutOut gives the place of the same index, since the drop
        // test compares the two.
        piece.objectID = "ID" + i;
        piece.gameObjectSlice?.SetActive(true);
        var spot = ElementPositionerCutOut.PositionElement(cameraBounds, elementBounds, count, i);
        var top = cameraBounds.center.Y + cameraBounds.extents.Y;
        // Candidates start 2 units above the upper edge of the view, out of sight.
        var y0 = top + 2;
        if (i >= 1)
        {
            piece.contentLocalScale = scale;
            piece.position = new Vector3(spot.X, y0, 0);
            piece.contentLocalScale = new Vector3(0.2f, 0.2f, 0.2f);
            piece.SetInput(true);
            // With four places the counter starts at 3: piece 3 waits 1.35 s, piece 2 waits 0.9 s
            // and piece 1 waits 0.45 s, so the lowest index lands first.
            StartCoroutine(Land(piece, spot, _landCounter * LandInterval));
            _landCounter--;
            // The landing spot, not the start above the view, is kept as the default position.
            piece.defaultPosition = spot;
            piece.Activate(new Vector3(spot.X, y0, 0));
            piece.defaultScale = scale.X;
            return;
        }

        // The board: fixed, no input; the hole rides on it.
        piece.SetInput(false);
        piece.contentLocalScale = new Vector3(0.9f, 0.9f, 0);
        if (owner.activeItemPlace is { } hole)
        {
            hole.gameObject.SetActive(true);
            // As a child the hole follows the board's jump below; its world position is kept at
            // the moment of hanging.
            hole.transform.SetParent(piece.transformSlice, true);
        }

        piece.transformSlice.DOJump(new Vector3(b.center.X, b.center.Y, 0), 2, 1, 0.7f).SetEase(Ease.OutQuad);
        piece.transformContent.DOScale(new Vector3(1, 1, 0), 0.7f);
        piece.defaultPosition = new Vector2(b.center.X, b.center.Y);
        piece.defaultScale = 1;
    }

    private IEnumerator Land(SliceItemDrag piece, Vector2 spot, float delay)
    {
        yield return new WaitForSeconds(delay);
        var root = piece.transformSlice!;
        root.DOJump(new Vector3(spot, 0), 2, 1, 0.15f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            ManagerSounds.PlayEffect("fx_cartoonjump1");
            GameUtility.DOYoYoMoveY(root, gameObject, 0, null);
            // The hole's renderer stays off from its creation until a landing shows it pale. Each
            // landing repeats this, so a hole that is already filled has to be left out.
            if (_cutOutSliceSystem?.activeItemPlace is { } hole && !hole.isCompleted)
            {
                hole.sharedmaterial = _cutOutSliceSystem.sliceWhiteAlpha;
                hole.SetRendererEnabled(true);
            }
        });
        // Grows the content from 0.2 to its resting scale, and outlasts the 0.15 s jump.
        piece.transformContent!.DOScale(scale, 0.4f);
    }

    private void ReleaseTextures()
    {
        foreach (var texture in new[] { renderTexture, outlineTexture })
        {
            if (texture != null)
            {
                texture.Release();
                texture.Destroy();
            }
        }

        // Clearing the fields lets DrawSmart and Hide both call this without releasing a texture
        // twice.
        renderTexture = null;
        outlineTexture = null;
    }
}
