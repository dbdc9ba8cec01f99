namespace Cadenzo.Engine;

/// <summary>What a curve of an <see cref="AnimationClip"/> drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Local Euler angles in degrees.</summary>
    RotationX, RotationY, RotationZ,
    /// <summary>Channels of the object's colour (its first <see cref="IColorTarget"/>, e.g. a sprite renderer).</summary>
    ColorR, ColorG, ColorB, ColorA,
}
