using System.Numerics;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The painter of the colour-replace kind: one paint mask that every sprite of the object reads; rubbing anywhere
/// adds brush spots to it (see <see cref="PaintPlane"/>). The mask lives from <see cref="Enable"/> to
/// <see cref="Disable"/>, which destroys it; the next <see cref="Enable"/> makes and binds a fresh one.
/// </summary>
public sealed class ColorReplaceSystem : Component
{
    public int paintLayer;
    public float brushSize = 0.1f;
    public Material? _colorReplaceMaterial;

    private RenderTexture? _renderTexture;
    private Camera? _paintCamera;
    private GameObject? _paintPlane;
    private Vector2 _paintPlaneScale;
    private Vector2 _previous;
    private int _paintOffsetId;
    private int _paintEnabledId;

    public Camera? paintCamera => _paintCamera;

    public GameObject? paintPlane => _paintPlane;

    public RenderTexture? renderTexture => _renderTexture;

    public bool isDrawing => _colorReplaceMaterial != null && _colorReplaceMaterial.GetFloat(_paintEnabledId) > 0.5f;

    public void Init()
    {
        _paintOffsetId = PaintPlane.OffsetId;
        _paintEnabledId = PaintPlane.IsDrawingId;
        InitCamera();
        InitMaterial();
        InitPaintPlane();
        Disable();
    }

    public void Enable()
    {
        if (_paintCamera == null || _paintPlane == null)
        {
            Init();
        }

        // The mask a Disable destroyed is made again and bound to the camera. The plane only adds spots over
        // what the camera kept, so it never reads the texture it draws into.
        _paintCamera!.targetTexture = GetRenderTexture();
        _colorReplaceMaterial?.SetFloat(_paintEnabledId, 0);
        _paintCamera.gameObject.SetActive(true);
        _paintPlane!.SetActive(true);
        enabled = true;
    }

    public void Disable()
    {
        if (_paintCamera != null)
        {
            _paintCamera.targetTexture = null;
            _paintCamera.gameObject.SetActive(false);
        }

        RenderTexture.active = null;
        enabled = false;
        _colorReplaceMaterial?.SetFloat(_paintEnabledId, 0);
        _paintPlane?.SetActive(false);
        if (_renderTexture != null)
        {
            _renderTexture.Release();
            _renderTexture.Destroy();
            _renderTexture = null;
        }
    }

    /// <summary>The mask: the current one, or a new one of the paint camera's pixel size.</summary>
    public RenderTexture GetRenderTexture()
    {
        if (_renderTexture == null || _renderTexture.isDestroyed)
        {
            var camera = _paintCamera;
            var w = camera != null ? camera.pixelWidth : world.Screen.width;
            var h = camera != null ? camera.pixelHeight : world.Screen.height;
            _renderTexture = new RenderTexture(Math.Max(1, w), Math.Max(1, h), 0) { name = "colour replace mask" };
            _renderTexture.Create();
        }

        return _renderTexture;
    }

    /// <summary>The world rectangle the mask covers (min x, min y, width, height).</summary>
    public Vector4 MaskRect() => _paintCamera != null && _renderTexture != null ? PaintPlane.MaskRect(_paintCamera, _renderTexture) : Vector4.Zero;

    protected override void Update()
    {
        if (_colorReplaceMaterial == null || _paintPlane == null)
        {
            return;
        }

        var p = CrossPlatformInput.InputWorldPosition;
        var centre = new Vector2(_paintPlane.transform.position.X, _paintPlane.transform.position.Y);
        if (CrossPlatformInput.InputClick)
        {
            _previous = p;
            _colorReplaceMaterial.SetVector(_paintOffsetId, PaintPlane.Offset(centre, _paintPlaneScale, p, p));
            _colorReplaceMaterial.SetFloat(_paintEnabledId, 1);
        }
        else if (CrossPlatformInput.InputHold)
        {
            _colorReplaceMaterial.SetVector(_paintOffsetId, PaintPlane.Offset(centre, _paintPlaneScale, p, _previous));
            _previous = p;
        }

        if (CrossPlatformInput.InputUp)
        {
            _colorReplaceMaterial.SetFloat(_paintEnabledId, 0);
        }
    }

    private void InitCamera()
    {
        if (_paintCamera == null || _paintCamera.gameObject.destroyed)
        {
            _paintCamera = PaintPlane.CreateCamera(transform, paintLayer);
        }
    }

    private void InitMaterial() => _colorReplaceMaterial?.SetVector("_size", new Vector4(brushSize, brushSize, 0, 0));

    private void InitPaintPlane()
    {
        if ((_paintPlane == null || _paintPlane.destroyed) && _colorReplaceMaterial != null)
        {
            _paintPlane = PaintPlane.CreatePlane(transform, paintLayer, _colorReplaceMaterial, out _paintPlaneScale);
        }
    }
}
