using System.Collections;
using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The gray-reveal painter. It renders the object once into an offscreen colour picture (and its outline), keeps
/// a paint mask into which every touch stamps the brush, and shows a quad over the object whose material draws the
/// object grey where the mask is empty, in its own colours where it is painted, with a coloured outline. Stamps
/// are recorded into one command list per frame and drawn by the paint camera, which never clears, so they add up
/// for the whole puzzle; the mask is never read back. It also runs the idle hint: a hand sweeping over the object.
/// </summary>
public sealed class GrayReplaceSystem : Component
{
    public const int MaxTextureSize = ElementRenderer.MaxTextureSize;

    public Puzzle_ClearFullGray? puzzle_ClearFullGray;
    public Camera? paintCamera;
    public CameraEvent paintCameraEvent = CameraEvent.BeforeForwardAlpha;
    public Material? brushMaterial;
    public float brushSize = 0.5f;
    public FillDetection? fillDetection;
    public Material? paintOnScreenMaterial;
    public Material? outline;
    public float outlineSize = 2;
    public Color outlineColor = Color.white;
    public Camera? elementCamera;
    public int quadLayer = 7;
    public Matrix4x4 ortho = Matrix4x4.Identity;
    public Transform? hand_showing;
    public float halpingHandStartTime = 5;

    private readonly StrokeSampler _sampler = new();
    private CommandBuffer? _paintCommandBuffer;
    private RenderTexture? _paintTexture;
    private RenderTexture? _elementTexture;
    private RenderTexture? _outlineTexture;
    private Vector2 _brushStartPosition;
    private Vector2 _brushEndPosition;
    private Mesh? _brushMesh;
    private ItemObject? _itemObject;
    private Texture2D? _texture;
    private bool _isPainting = true;
    private GameObject? _paintQuad;
    private MeshRenderer? _quadRenderer;
    private int _width;
    private int _height;
    private bool _isDrawing;
    private bool _isTutorialEnd;
    private bool _isStartInitialized;
    private bool _commandsAttached;

    public RenderTexture? paintTexture => _paintTexture;

    public RenderTexture? elementTexture => _elementTexture;

    public RenderTexture? outlineTexture => _outlineTexture;

    public CommandBuffer? paintCommandBuffer => _paintCommandBuffer;

    public MeshRenderer? quadRenderer => _quadRenderer;

    public bool isPainting => _isPainting;

    public int width => _width;

    public int height => _height;

    /// <summary>The pixel size of the textures for an enlarged box of <paramref name="screenSize"/> pixels: at most 2048 a side, keeping the aspect.</summary>
    public static (int Width, int Height) TextureSize(Vector2 screenSize) => ElementRenderer.TextureSize(screenSize);

    public void Init()
    {
        if (_paintQuad == null || _paintQuad.destroyed)
        {
            _paintQuad = GameUtility.CreateGameobject("gray paint renderer", transform);
            _quadRenderer = _paintQuad.GetComponent<MeshRenderer>();
            _paintQuad.SetActive(false);
        }

        _texture ??= GameUtility.ClearTexture;
        paintOnScreenMaterial?.SetColor("_Color", outlineColor);
        outline?.SetFloat("_OutlineDist", outlineSize);
        _paintCommandBuffer ??= new CommandBuffer { name = "paint text" };
        if (paintCamera != null)
        {
            paintCamera.clearFlags = CameraClearFlags.Nothing;
            paintCamera.enabled = false;
        }

        enabled = false;
    }

    /// <summary>Prepares one puzzle: the object's picture, its outline, an empty mask and the quad that shows them.</summary>
    public void Enable(ItemObject currentElement)
    {
        if (_paintCommandBuffer == null)
        {
            Init();
        }

        outline?.SetFloat("_OutlineDist", outlineSize);
        _itemObject = currentElement;
        currentElement.gameObject.SetActive(true);
        if (elementCamera == null || paintCamera == null || paintOnScreenMaterial == null || brushMaterial == null || _paintQuad == null)
        {
            Log.Error("The gray reveal cannot start: its cameras, materials or quad are missing.");
            return;
        }

        ReleseTextures();
        InitElementCamera(currentElement);
        InitPaintCamera();

        _paintCommandBuffer!.Clear();
        Graphics.Blit(_texture!, _paintTexture);
        Graphics.Blit(_texture!, _elementTexture);
        Graphics.Blit(_texture!, _outlineTexture);
        elementCamera.enabled = true;
        elementCamera.Render();
        elementCamera.enabled = false;
        Graphics.Blit(_elementTexture!, _outlineTexture, outline);
        _isPainting = false;
        enabled = true;
    }

    /// <summary>Play begins: stamps reach the mask and the hint routine starts.</summary>
    public void Activate()
    {
        if (paintCamera == null || _paintCommandBuffer == null || _paintTexture == null)
        {
            return;
        }

        // Stamps use the picture's projection, so the paint camera must look from where the quad is now (the
        // object may have travelled in with the world since its picture was taken).
        var x = _paintQuad != null ? _paintQuad.transform.position.X : 0;
        paintCamera.transform.position = new Vector3(x, 0, -10);
        AttachCommands();
        paintCamera.targetTexture = _paintTexture;
        paintCamera.enabled = true;
        Graphics.Blit(_texture!, _paintTexture);
        _isPainting = true;
        _isDrawing = false;
        _isTutorialEnd = false;
        _isStartInitialized = false;
        StopAllCoroutines();
        StartCoroutine(StartTutorial(halpingHandStartTime));
    }

    public void Disable()
    {
        _itemObject?.gameObject.SetActive(true);
        DisableHelpers();
        StopAllCoroutines();
        if (_paintQuad != null && !_paintQuad.destroyed)
        {
            _paintQuad.SetActive(false);
            _paintQuad.transform.SetParent(transform, true);
        }

        DetachCommands();
        _paintCommandBuffer?.Clear();
        if (paintCamera != null)
        {
            paintCamera.targetTexture = null;
            paintCamera.enabled = false;
        }

        if (elementCamera != null)
        {
            elementCamera.targetTexture = null;
            elementCamera.enabled = false;
        }

        _isPainting = false;
        _isDrawing = false;
        _sampler.End();
        enabled = false;
        ReleseTextures();
        _itemObject = null;
    }

    /// <summary>Hides the hint hand and stops its sweep (only when the hand is shown).</summary>
    public void DisableHelpers()
    {
        if (hand_showing != null && hand_showing.gameObject.activeSelf)
        {
            hand_showing.DOKill();
            hand_showing.gameObject.SetActive(false);
        }
    }

    public void ReleseTextures()
    {
        RenderTexture.active = null;
        Free(ref _elementTexture);
        Free(ref _outlineTexture);
        if (paintCamera != null && paintCamera.targetTexture == _paintTexture)
        {
            paintCamera.targetTexture = null;
        }

        Free(ref _paintTexture);
    }

    /// <summary>Frames the object: the element camera, the textures' size and the quad span its bounds enlarged by half a unit.</summary>
    public void InitElementCamera(ItemObject element)
    {
        var bounds = SpriteBoundUtility.GetSpriteBounds(element.gameObject, true);
        var c = bounds.center;
        var e = bounds.extents + new Vector3(0.25f, 0.25f, 0);
        var x = element.transform.position.X;
        var measure = CrossPlatformInput.mainCamera ?? elementCamera!;
        (_width, _height) = TextureSize(ToScreenSpace(new Bounds(c, e), measure));

        // The window is centred on the picture itself, which need not be centred on the object's origin.
        var dx = c.X - x;
        var quadBounds = new Bounds(new Vector3(dx, c.Y, 0), e);
        var renderer = GameUtility.GetElementQuad(quadBounds, _paintQuad!);
        if (renderer != null)
        {
            renderer.sharedMaterial = paintOnScreenMaterial;
            renderer.sortingLayerName = "Objects";
            renderer.sortingOrder = quadLayer;
        }

        _paintQuad!.transform.SetParent(null, true);
        _paintQuad.transform.position = new Vector3(x, 0, 0);
        _paintQuad.transform.localScale = Vector3.One;
        _paintQuad.transform.localRotation = 0;
        _paintQuad.transform.SetParent(element.transform, true);
        _paintQuad.SetActive(true);

        elementCamera!.transform.position = new Vector3(x, 0, -10);
        ortho = Matrix4x4.CreateOrthographicOffCenter(dx - e.X, dx + e.X, c.Y - e.Y, c.Y + e.Y, 0.3f, 1000f);
        elementCamera.projectionMatrix = ortho;

        _elementTexture = new RenderTexture(_width, _height, 0) { name = "gray reveal picture" };
        _outlineTexture = new RenderTexture(_width, _height, 0) { name = "gray reveal outline" };
        _elementTexture.Create();
        _outlineTexture.Create();
        elementCamera.targetTexture = _elementTexture;
        paintOnScreenMaterial!.SetTexture("_ElementTexture", _elementTexture);
        paintOnScreenMaterial.SetTexture("_Outline", _outlineTexture);
    }

    public void InitPaintCamera()
    {
        _brushMesh = GameUtility.InitializeMesh(_brushMesh, brushSize);
        _paintTexture = new RenderTexture(_width, _height, 0) { name = "gray reveal mask" };
        _paintTexture.Create();
        paintCamera!.targetTexture = _paintTexture;
        paintOnScreenMaterial!.mainTexture = _paintTexture;
    }

    public static Vector2 ToScreenSpace(Bounds bounds, Camera camera) => ElementRenderer.ToScreenSpace(bounds, camera);

    /// <summary>The hint: after <paramref name="time"/> idle seconds a hand sweeps over the object, then it starts over.</summary>
    public IEnumerator StartTutorial(float time)
    {
        yield return new WaitForSeconds(time);
        if (!_isDrawing)
        {
            ManagerAnalytics.Analytics_SimpleEvent("help", "pid", puzzle_ClearFullGray?.puzzleID ?? "");
            StartBackAndForth();
        }

        yield return new WaitUntil(() => !_isDrawing && _isTutorialEnd);
        _isTutorialEnd = false;
        StartCoroutine(StartTutorial(halpingHandStartTime));
    }

    /// <summary>One sweep: the hand goes from 3 units left of the object to 3 right and back, five legs of 0.2 s.</summary>
    public void StartBackAndForth()
    {
        if (hand_showing == null)
        {
            _isTutorialEnd = true;
            return;
        }

        var x = _paintQuad != null ? _paintQuad.transform.position.X : 0;
        var hand = hand_showing;
        hand.position = new Vector3(x - 3, 0, 0);
        hand.gameObject.SetActive(true);
        hand.DOMove(new Vector3(x + 3, 0, 0), 0.2f).SetEase(Ease.Linear).SetLoops(5, LoopType.Yoyo).OnComplete(() =>
        {
            hand.gameObject.SetActive(false);
            _isTutorialEnd = true;
        });
    }

    protected override void OnDisable() => DetachCommands();

    protected override void Update()
    {
        if (!_isPainting || _paintCommandBuffer == null || _brushMesh == null)
        {
            return;
        }

        _paintCommandBuffer.Clear();
        if (CrossPlatformInput.InputClick)
        {
            if (fillDetection != null)
            {
                fillDetection.isDrawingStarted = true;
            }

            _brushStartPosition = _brushEndPosition = CrossPlatformInput.InputWorldPosition;
            _sampler.Begin(_brushStartPosition);
            Stamp();
            _isStartInitialized = true;
            _isDrawing = true;
            DisableHelpers();
            _isTutorialEnd = true;
        }
        else if (CrossPlatformInput.InputHold)
        {
            _isDrawing = true;
            if (_isStartInitialized)
            {
                _brushStartPosition = CrossPlatformInput.InputWorldPosition;
                _sampler.MoveTo(_brushStartPosition);
                Stamp();
                _brushEndPosition = _brushStartPosition;
            }
        }

        if (CrossPlatformInput.InputUp)
        {
            _isStartInitialized = false;
            _isDrawing = false;
            _sampler.End();
            _brushEndPosition = _brushStartPosition;
        }
    }

    protected override void OnDestroy() => ReleseTextures();

    private void Stamp()
    {
        var points = _sampler.points;
        if (points.Count == 0)
        {
            return;
        }

        _paintCommandBuffer!.SetProjectionMatrix(ortho);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            _paintCommandBuffer.DrawMesh(_brushMesh!, Matrix4x4.CreateTranslation(p.X, p.Y, 0), brushMaterial);
        }
    }

    private void AttachCommands()
    {
        if (!_commandsAttached && paintCamera != null && _paintCommandBuffer != null)
        {
            paintCamera.AddCommandBuffer(paintCameraEvent, _paintCommandBuffer);
            _commandsAttached = true;
        }
    }

    private void DetachCommands()
    {
        if (_commandsAttached && paintCamera != null && _paintCommandBuffer != null)
        {
            paintCamera.RemoveCommandBuffer(paintCameraEvent, _paintCommandBuffer);
        }

        _commandsAttached = false;
    }

    private static void Free(ref RenderTexture? texture)
    {
        if (texture == null)
        {
            return;
        }

        texture.Release();
        texture.Destroy();
        texture = null;
    }
}
