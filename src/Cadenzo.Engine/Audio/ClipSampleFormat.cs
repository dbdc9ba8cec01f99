namespace Cadenzo.Engine;

/// <summary>How a decoded clip holds its samples.</summary>
public enum ClipSampleFormat
{
    /// <summary>32-bit float, as decoded: effect sounds, analysis.</summary>
    Float,
    /// <summary>16-bit integers, rounded from the decoded floats and clipped at ±1: songs, at half the memory.</summary>
    Pcm16,
}
