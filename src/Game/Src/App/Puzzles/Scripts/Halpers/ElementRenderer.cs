using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// Renders the current object once into an offscreen picture, and keeps two quads that can show that picture where
/// the object stands: the grey board under the pieces and the plane that carries the outline of placed pieces.
/// </summary>
public static class ElementRenderer
{
    public const int MaxTextureSize = 2048;

    /// <summary>The quads draw with the pieces, above the map's scenery (orders 20 and 21, pieces 25 and 35).</summary>
    public const string SortingLayer = "Paralex_Front";

    private static GameObject? _grayRenderQuad;
    private static MeshRenderer? _grayquadRenderer;
    private static GameObject? _planeRenderQuad;

    public static RenderTexture? ElementTexture { get; private set; }

    /// <summary>The projection the picture was rendered with: piece texture coordinates are taken in its window.</summary>
    public static Matrix4x4 Ortho { get; private set; } = Matrix4x4.Identity;

    public static MeshRenderer? PlaneQuadRenderer { get; private set; }

    public static MeshRenderer? GrayQuadRenderer => _grayquadRenderer;

    public static void Init()
    {
        if (Missing(_grayRenderQuad))
        {
            _grayRenderQuad = GameUtility.CreateGameobject("gray render quad", null);
            _grayquadRenderer = _grayRenderQuad.GetComponent<MeshRenderer>();
            _grayRenderQuad.SetActive(false);
        }

        if (Missing(_planeRenderQuad))
        {
            _planeRenderQuad = GameUtility.CreateGameobject("pane render quad", null);
            PlaneQuadRenderer = _planeRenderQuad.GetComponent<MeshRenderer>();
            _planeRenderQuad.SetActive(false);
        }
    }

    /// <summary>The pixel size of an object's picture whose enlarged box measures <paramref name="screenSize"/> on screen, at most 2048 a side.</summary>
    public static (int width, int height) TextureSize(Vector2 screenSize)
    {
        var w = (int)screenSize.X;
        var h = (int)screenSize.Y;
        if (w > MaxTextureSize)
        {
            h = (int)(h / (w / (float)MaxTextureSize));
            w = MaxTextureSize;
        }

        if (h > MaxTextureSize)
        {
            w = (int)(w / (h / (float)MaxTextureSize));
            h = MaxTextureSize;
        }

        return (Math.Max(1, w), Math.Max(1, h));
    }

    public static void RenderItemElement(Transform element, Camera elementCamera, Camera mainCamera, Material sliceTexture, Material spriteDefault)
    {
        Init();
        var bounds = SpriteBoundUtility.GetSpriteBounds(element.gameObject, true);
        var c = bounds.center;
        var e = bounds.extents + new Vector3(0.5f, 0.5f, 0);
        var (width, height) = TextureSize(ToScreenSpace(new Bounds(c, e), mainCamera));
        var x = element.position.X;

        var quadBounds = new Bounds(new Vector3(0, c.Y, 0), e);
        BuildQuad(_grayRenderQuad!, quadBounds, spriteDefault, x, 20);
        BuildQuad(_planeRenderQuad!, quadBounds, spriteDefault, x, 21);

        elementCamera.transform.position = new Vector3(x, 0, -10);
        elementCamera.projectionMatrix = Matrix4x4.CreateOrthographicOffCenter(-e.X, e.X, c.Y - e.Y, c.Y + e.Y, 0.3f, 1000f);
        Ortho = elementCamera.projectionMatrix;

        ReleaseTexture();
        ElementTexture = new RenderTexture(width, height, 0) { name = "element picture" };
        ElementTexture.Create();
        elementCamera.targetTexture = ElementTexture;
        elementCamera.enabled = true;
        elementCamera.Render();
        elementCamera.enabled = false;

        spriteDefault.mainTexture = ElementTexture;
        sliceTexture.mainTexture = ElementTexture;
    }

    /// <summary>The grey board pops in and jumps to the middle.</summary>
    public static void ShowGrayRenderQuad()
    {
        if (_grayRenderQuad == null || _grayRenderQuad.destroyed)
        {
            return;
        }

        var t = _grayRenderQuad.transform;
        t.localScale = new Vector3(0.2f, 0.2f, 1);
        _grayRenderQuad.SetActive(true);
        t.DOJump(Vector3.Zero, 2, 1, 0.7f).SetEase(Ease.OutQuad);
        t.DOScale(new Vector3(1, 1, 0), 0.7f);
    }

    public static void Release()
    {
        ReleaseTexture();
        if (_grayquadRenderer != null && _grayRenderQuad != null && !_grayRenderQuad.destroyed)
        {
            _grayRenderQuad.transform.DOKill();
            _grayRenderQuad.SetActive(false);
        }

        if (_planeRenderQuad != null && !_planeRenderQuad.destroyed)
        {
            _planeRenderQuad.SetActive(false);
        }
    }

    public static Vector2 ToScreenSpace(Bounds bounds, Camera camera)
    {
        var a = camera.WorldToScreenPoint(bounds.center + bounds.extents);
        var b = camera.WorldToScreenPoint(bounds.center - bounds.extents);
        return new Vector2(a.X - b.X, a.Y - b.Y);
    }

    // A quad of an earlier world (a new game in the same process) counts as missing.
    private static bool Missing(GameObject? quad) => quad == null || quad.destroyed || !World.HasCurrent || quad.world != World.Current;

    private static void ReleaseTexture()
    {
        if (ElementTexture == null)
        {
            return;
        }

        if (RenderTexture.active == ElementTexture)
        {
            RenderTexture.active = null;
        }

        ElementTexture.Release();
        ElementTexture.Destroy();
        ElementTexture = null;
    }

    private static void BuildQuad(GameObject quad, Bounds bounds, Material material, float x, int order)
    {
        var renderer = GameUtility.GetElementQuad(bounds, quad);
        if (renderer == null)
        {
            return;
        }

        quad.transform.DOKill();
        renderer.sharedMaterial = material;
        renderer.sortingLayerName = SortingLayer;
        renderer.sortingOrder = order;
        quad.transform.position = new Vector3(x, 0, 0);
        quad.transform.localScale = Vector3.One;
        quad.SetActive(false);
    }
}
