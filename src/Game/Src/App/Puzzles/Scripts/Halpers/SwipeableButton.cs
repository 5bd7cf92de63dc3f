using System.Numerics;
using KivoLibs;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game;

/// <summary>The leave control: a handle dragged left; past three quarters of its track it fires.</summary>
public sealed class SwipeableButton : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? RT_Swipe;
    public RectTransform? RT_Target;
    public Image? Image_Swipe;
    public Image? Image_Body;
    public Color _defaultColor = Color.white;
    public Action? OnSlide;

    private bool _isInitialized;
    private Vector3 _startPosition;
    private Vector3 _middlePosition;
    private Vector3 _endPosition;
    private Vector2 _dragNewPosition;
    private Vector2 _dragLastPosition;
    private bool _dragStart;

    public Vector3 StartPosition => _startPosition;

    public Vector3 MiddlePosition => _middlePosition;

    public Vector3 EndPosition => _endPosition;

    protected override void Start() => Initialize();

    internal void Initialize()
    {
        if (_isInitialized || RT_Swipe == null || RT_Target == null)
        {
            return;
        }

        // The canvas places its elements lazily; read the handle where it is drawn, not where it was built.
        RT_Swipe.gameObject.GetComponentInParent<Canvas>()?.rootCanvas.UpdateLayout();
        _isInitialized = true;
        _startPosition = RT_Swipe.transform.position;
        _endPosition = new Vector3(RT_Target.transform.position.X, _startPosition.Y, _startPosition.Z);
        _middlePosition = new Vector3(_startPosition.X + (0.75f * (_endPosition.X - _startPosition.X)), _startPosition.Y, 0);
        _defaultColor = Image_Swipe?.color ?? Color.white;
    }

    public void ResetPosition()
    {
        if (!_isInitialized)
        {
            return;
        }

        RT_Swipe!.transform.position = _startPosition;
        _dragStart = false;
        Tint(_defaultColor);
    }

    public void OnPointerDown(PointerEventData eventData) => Tint(Color.white);

    public void OnPointerUp(PointerEventData eventData) => Tint(_defaultColor);

    public void OnBeginDrag(PointerEventData eventData)
    {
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

        if (RT_Swipe.transform.position.X < _middlePosition.X)
        {
            ManagerSounds.PlayEffect("fx_page16");
            OnSlide?.Invoke();
        }

        RT_Swipe.transform.position = _startPosition;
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
