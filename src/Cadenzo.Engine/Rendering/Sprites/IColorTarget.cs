namespace Cadenzo.Engine;

/// <summary>
/// A component whose colour animation clips can drive (sprite renderers; UI graphics may join).
/// The first one on an animated object receives the clip's colour and alpha curves.
/// </summary>
public interface IColorTarget
{
    Color color { get; set; }
}
