namespace Cadenzo.Engine;

/// <summary>How an <see cref="AnimationCurve"/> moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line.</summary>
    Linear,
    /// <summary>Eases out of the first key and into the second (smoothstep).</summary>
    Smooth,
    /// <summary>Holds the first key's value until the second key's time.</summary>
    Constant,
}
