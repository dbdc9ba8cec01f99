namespace Cadenzo.Engine;

/// <summary>Clips the children of its object to its rectangle, for drawing and for pointers
/// (a scroll view's viewport).</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own object is drawn (it still catches pointers).</summary>
    public bool showMaskGraphic = true;
}
