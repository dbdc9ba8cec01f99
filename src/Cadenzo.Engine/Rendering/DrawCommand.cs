using System.Numerics;

namespace Cadenzo.Engine;

public enum DrawKind { Sprite, Text }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing to draw, already placed on the screen: pixels, origin bottom-left, y up.
/// A sprite is a quad centred on <see cref="center"/> of <see cref="size"/>, turned by
/// <see cref="rotationDegrees"/> (counter-clockwise), filled with its texture region or shape.
/// A text is drawn inside the rectangle centred on <see cref="center"/> with the given anchor.
/// </summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Vector2 center;
    public Vector2 size;
    public float rotationDegrees;
    public Color color;
    public Sprite? sprite;
    /// <summary>Mirror the sprite's image left-right / top-bottom inside its quad.</summary>
    public bool flipX;
    public bool flipY;
    public string? text;
    public float fontSize;
    public TextAnchor alignment;
    public bool bold;
    /// <summary>Only the part inside this screen rectangle is drawn (scroll views), when set.</summary>
    public Rect? clip;
}
