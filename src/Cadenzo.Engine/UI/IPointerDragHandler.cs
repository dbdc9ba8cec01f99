namespace Cadenzo.Engine;

/// <summary>
/// Receives the drag of a pointer that went down on this object or below it: OnBeginDrag once the
/// pointer has moved past the drag threshold, OnDrag for every movement, OnEndDrag at release.
/// </summary>
public interface IPointerDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
    void OnDrag(PointerEventData eventData);
    void OnEndDrag(PointerEventData eventData);
}
