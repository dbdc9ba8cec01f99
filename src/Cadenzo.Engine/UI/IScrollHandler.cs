namespace Cadenzo.Engine;

/// <summary>Receives mouse wheel movement over this object or below it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
