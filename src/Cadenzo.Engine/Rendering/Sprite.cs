using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>The shape a sprite draws when it has no texture; <see cref="RoundedFrame"/> is the
/// outline of a rounded rectangle (the keyboard focus ring).</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Ring, Triangle, Arrow, Diamond, Star, RoundedFrame }

/// <summary>
/// A drawable image: a region of a texture, or a solid shape when there is no texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape)
    {
        this.name = name;
        this.shape = shape;
    }

    public Sprite(string name, Texture2D texture, Rect? region = null, float pixelsPerUnit = 100f)
    {
        this.name = name;
        this.texture = texture;
        rect = region ?? new Rect(0, 0, texture.width, texture.height);
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; }
    public Texture2D? texture { get; }
    public SpriteShape shape { get; } = SpriteShape.Rectangle;
    /// <summary>Region of the texture in pixels (top-left origin).</summary>
    public Rect rect { get; }
    public float pixelsPerUnit { get; } = 100f;
    /// <summary>The point of the sprite that sits on its object's position, as a fraction of its size
    /// from the lower-left corner: (0.5, 0.5) is the centre, (0.5, 0) the middle of the bottom edge
    /// (a long-note body that grows upward from its origin).</summary>
    public Vector2 pivot { get; init; } = new(0.5f, 0.5f);
    /// <summary>Size in world units for a texture sprite drawn at scale 1.</summary>
    public Vector2 bounds => texture == null ? Vector2.One : new Vector2(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture2D texture, Rect region, float pixelsPerUnit = 100f) => new(texture.name, texture, region, pixelsPerUnit);

    public override string ToString() => name;
}
