namespace Cadenzo.Engine;

/// <summary>One row of an open dropdown list: a click chooses its option.</summary>
internal sealed class DropdownItem : Component, IPointerClickHandler
{
    public Dropdown? dropdown;
    public int index;

    public void OnPointerClick(PointerEventData eventData) => dropdown?.Choose(index);
}
