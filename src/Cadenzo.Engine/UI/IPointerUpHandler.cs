namespace Cadenzo.Engine;

/// <summary>Receives the release of a pointer that went down on this object (see <see cref="EventSystem"/>).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
