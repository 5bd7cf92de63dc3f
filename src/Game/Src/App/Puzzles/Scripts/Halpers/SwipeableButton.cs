using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>
/// The leave control: a handle dragged left; past three quarters of its track it fires. The track is measured
/// from the layout at every use, so it follows the window through any resize; at rest the handle keeps its
/// place in the layout.
/// </summary>
public sealed class SwipeableButton : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? RT_Swipe;
    public RectTransform? RT_Target;
    public Image? Image_Swipe;
    public Image? Image_Body;
    public Color _defaultColor = Color.white;
    public Action? OnSlide;

    private bool _isInitialized;
    private Vector2 _restAnchored;
    private Vector3 _startPosition;
    private Vector3 _middlePosition;
    private Vector3 _endPosition;
    private Vector2 _dragNewPosition;
    private Vector2 _dragLastPosition;
    private bool _dragStart;

    public Vector3 StartPosition
    {
        get
        {
            Measure();
            return _startPosition;
        }
    }

    public Vector3 MiddlePosition
    {
        get
        {
            Measure();
            return _middlePosition;
        }
    }

    public Vector3 EndPosition
    {
        get
        {
            Measure();
            return _endPosition;
        }
    }

    protected override void Start() => Initialize();

    internal void Initialize()
    {
        if (_isInitialized || RT_Swipe == null || RT_Target == null)
        {
            return;
        }

        _isInitialized = true;
        _restAnchored = RT_Swipe.anchoredPosition;
        Measure();
        _defaultColor = Image_Swipe?.color ?? Color.white;
    }

    /// <summary>
    /// Reads the track from the layout as it is now (the window may have changed shape since the last use): where
    /// the handle rests and where the target is, leaving the handle where it was within the layout.
    /// </summary>
    private void Measure()
    {
        if (!_isInitialized || RT_Swipe == null || RT_Target == null)
        {
            return;
        }

        // The canvas places its elements lazily; read the handle where it is drawn, not where it was built.
        var canvas = RT_Swipe.gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        canvas?.UpdateLayout();
        var held = RT_Swipe.anchoredPosition;
        RT_Swipe.anchoredPosition = _restAnchored;
        _startPosition = RT_Swipe.transform.position;
        _endPosition = new Vector3(RT_Target.transform.position.X, _startPosition.Y, _startPosition.Z);
        _middlePosition = new Vector3(_startPosition.X + (0.75f * (_endPosition.X - _startPosition.X)), _startPosition.Y, 0);
        RT_Swipe.anchoredPosition = held;
    }

    public void ResetPosition()
    {
        if (!_isInitialized)
        {
            return;
        }

        RT_Swipe!.anchoredPosition = _restAnchored;
        _dragStart = false;
        Tint(_defaultColor);
    }

    public void OnPointerDown(PointerEventData eventData) => Tint(Color.white);

    public void OnPointerUp(PointerEventData eventData) => Tint(_defaultColor);

    public void OnBeginDrag(PointerEventData eventData)
    {
        Measure();
        _dragStart = true;
        _dragLastPosition = CrossPlatformInput.InputWorldPosition;
    }

    public void OnDrag(PointerEventData eventData) => DragTo(CrossPlatformInput.InputWorldPosition);

    public void OnEndDrag(PointerEventData eventData)
    {
        DragTo(CrossPlatformInput.InputWorldPosition);
        Release();
    }

    /// <summary>Moves the handle by the pointer's travel, kept between the target and the start.</summary>
    internal void DragTo(Vector2 p)
    {
        if (!_dragStart || RT_Swipe == null)
        {
            return;
        }

        Measure();
        var x = p.X - _dragLastPosition.X + RT_Swipe.transform.position.X;
        _dragNewPosition = p;
        _dragLastPosition = p;
        if (x > _startPosition.X)
        {
            x = _startPosition.X;
        }

        if (x < _endPosition.X)
        {
            x = _endPosition.X;
        }

        RT_Swipe.transform.position = new Vector3(x, _startPosition.Y, 0);
    }

    /// <summary>Fires when the handle went strictly past three quarters; always springs back.</summary>
    internal void Release()
    {
        if (RT_Swipe == null)
        {
            return;
        }

        Measure();
        var fire = RT_Swipe.transform.position.X < _middlePosition.X;
        RT_Swipe.anchoredPosition = _restAnchored;
        if (fire)
        {
            ManagerSounds.PlayEffect("fx_page16");
            OnSlide?.Invoke();
        }

        _dragStart = false;
        Tint(_defaultColor);
    }

    private void Tint(Color c)
    {
        if (Image_Swipe != null)
        {
            Image_Swipe.color = c;
        }

        if (Image_Body != null)
        {
            Image_Body.color = c;
        }
    }
}
