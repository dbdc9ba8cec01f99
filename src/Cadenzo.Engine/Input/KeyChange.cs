namespace Cadenzo.Engine;

/// <summary>A key going down or up, at <see cref="timestamp"/> (ticks of <see cref="EngineClock"/>).</summary>
public readonly record struct KeyChange(bool down, long timestamp);
