using Cadenzo.Engine;

/// <summary>
/// Republishes a pointer going down on and coming up from this UI element as bindable events,
/// so a scene can wire presses and releases (not only clicks) to any operation.
/// </summary>
public class PointerEventRelay : Component, IPointerUpHandler
{
    public BindableEvent onPointerDown = new();
    public BindableEvent onPointerUp = new();

    protected override void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke();

    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke();
}
