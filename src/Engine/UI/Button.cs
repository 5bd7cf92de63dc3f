namespace PuzzleIsland.Engine;

/// <summary>
/// A screen-UI button: a tap on its object (or a child that does not take the click itself) invokes
/// <see cref="onClick"/> while <see cref="interactable"/> is on and the component is enabled. It changes
/// nothing on screen; scaling or tinting is left to the components that want it.
/// </summary>
public class Button : Component, IPointerClickHandler
{
    public bool interactable { get; set; } = true;

    /// <summary>Created with the button; listeners come from the scene builder or from code.</summary>
    public ListenerEvent onClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable && isActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }

    protected internal override void OnCloned()
    {
        // A copy gets its own listener list holding the same listeners.
        var copy = new ListenerEvent();
        var original = onClick;
        onClick = copy;
        original.CopyTo(copy);
    }
}
