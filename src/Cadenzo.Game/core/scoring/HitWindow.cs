using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>A timing window of one hit level: its name, its half-width in milliseconds from the
/// note's time, the share of the note's score it gives, and how it is drawn: the colour of its
/// judgement text and hit burst, the burst's size, and the colour of its band on the hit-error bar
/// and graph.</summary>
public readonly record struct HitWindow(string name, float milliseconds, float scorePrecentage)
{
    /// <summary>The judgement's colour (hit-level text, hit bursts).</summary>
    public Color color { get; init; } = Color.white;
    /// <summary>How large a hit burst of this level is drawn.</summary>
    public float burstScale { get; init; } = 1f;
    /// <summary>The window's band on the hit-error bar and the results graph.</summary>
    public Color bandColor { get; init; } = Color.gray;

    /// <summary>The same level with its window scaled by <paramref name="factor"/>.</summary>
    public HitWindow Scaled(float factor) => this with { milliseconds = milliseconds * factor };
}
