namespace Cadenzo.Engine;

/// <summary>A push button: <see cref="onClick"/> is raised when a pointer goes down and comes up
/// on it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public BindableEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
