namespace Cadenzo;

/// <summary>A cover over part of the lanes: sudden hides the far part (notes appear late), hidden the part
/// just ahead of the hit line (notes vanish before they reach it).</summary>
public enum LaneCover
{
    Off,
    Sudden,
    Hidden,
}
