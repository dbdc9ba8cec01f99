namespace Cadenzo;

/// <summary>Which way notes travel to the hit line: down to a line near the bottom, or up to one near the top.</summary>
public enum ScrollDirection
{
    Down,
    Up,
}
