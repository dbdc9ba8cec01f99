namespace Cadenzo.Engine;

/// <summary>Receives a click: the pointer went down and came up on this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
