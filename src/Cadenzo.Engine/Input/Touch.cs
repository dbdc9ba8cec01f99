using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// One finger as the input rig reports it for a frame. Positions are screen pixels, origin
/// bottom-left, y up. <c>default</c> is the all-zero touch (phase Began, finger 0, at (0, 0)), which
/// the game uses for a key press and for "no touch"; <see cref="Canceled"/> is the all-zero touch
/// with phase Canceled, which the rig gives for an index outside its list.
/// </summary>
public record struct Touch
{
    public TouchPhase phase { get; set; }
    /// <summary>Seconds since this finger was last reported.</summary>
    public float deltaTime { get; set; }
    public int fingerId { get; set; }
    public int tapCount { get; set; }
    public Vector2 position { get; set; }
    /// <summary>The position as the device gave it, before any filtering.</summary>
    public Vector2 rawPosition { get; set; }
    /// <summary>Pixels moved since the finger was last reported.</summary>
    public Vector2 deltaPosition { get; set; }
    public TouchType type { get; set; }
    public float pressure { get; set; }
    public float maximumPossiblePressure { get; set; }
    /// <summary>Pen altitude in radians (0 = parallel to the screen, π/2 = upright).</summary>
    public float altitudeAngle { get; set; }
    /// <summary>Pen azimuth in radians.</summary>
    public float azimuthAngle { get; set; }
    /// <summary>Estimated contact radius in pixels, and its accuracy.</summary>
    public float radius { get; set; }
    public float radiusVariance { get; set; }
    /// <summary>When this phase happened (the press for Began, the lift for Ended, the last move
    /// otherwise), in ticks of <see cref="EngineClock"/>; 0 when the source did not say.</summary>
    public long timestamp { get; set; }

    /// <summary>The all-zero touch with phase Canceled.</summary>
    public static Touch Canceled => new() { phase = TouchPhase.Canceled };
}
