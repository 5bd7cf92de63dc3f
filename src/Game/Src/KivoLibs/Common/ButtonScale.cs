using PuzzleIsland.Engine;

namespace KivoLibs;

/// <summary>
/// The general screen-space button of the pop-ups and panels: it grows while pressed and fires
/// <see cref="ScalePressButton.onClick"/> on a tap. A drag that begins on it stays with it (and is ignored), so
/// a slightly moving finger does not reach what lies behind.
/// </summary>
public class ButtonScale : ScalePressButton, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The rest scale: the own local scale y at set-up.</summary>
    public float ScaleFrom => _scaleFrom;

    /// <summary>Runs at the first frame; subclasses may add their own set-up.</summary>
    public virtual void Init() => SetUp();

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    protected override void Start()
    {
        if (!IsInitialised)
        {
            Init();
        }
    }

    protected override void EnsureInitialised()
    {
        if (!IsInitialised)
        {
            Init();
        }
    }
}
