namespace Cadenzo.Engine;

/// <summary>Covers the screen behind an open dropdown list: a click outside the list closes it.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? dropdown;

    public void OnPointerClick(PointerEventData eventData) => dropdown?.Hide();
}
