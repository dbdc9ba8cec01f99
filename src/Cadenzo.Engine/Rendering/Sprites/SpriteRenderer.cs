using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Draws a sprite in the world, seen by the main camera. The sprite's <see cref="Sprite.pivot"/>
/// sits on the object's position; the quad is <see cref="size"/> world units before the object's
/// scale, turned by the object's rotation about z. Until a size is set it follows the sprite's own
/// bounds, so code may stretch a body (a long note) by setting <see cref="size"/> and restore it later.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawSource, IColorTarget
{
    private Sprite? currentSprite;
    private Vector2 explicitSize;
    private bool hasExplicitSize;

    public Color color { get; set; } = Color.white;
    public bool flipX;
    public bool flipY;
    /// <summary>Painting order among world renderers: higher draws on top.</summary>
    public int sortingOrder;

    public Sprite? sprite
    {
        get => currentSprite;
        set => currentSprite = value;
    }

    /// <summary>Size in world units before the object's scale. Reads the sprite's bounds until set.</summary>
    public Vector2 size
    {
        get => hasExplicitSize ? explicitSize : currentSprite?.bounds ?? Vector2.One;
        set { explicitSize = value; hasExplicitSize = true; }
    }

    /// <summary>Forgets a set size, so the renderer follows its sprite's bounds again.</summary>
    public void ResetSize() => hasExplicitSize = false;

    int IDrawSource.drawOrder => sortingOrder;
    bool IDrawSource.isScreenSpace => false;

    /// <summary>The quad's corners in world space as a rectangle (ignoring rotation): for hit tests and tests.</summary>
    public Rect worldBounds
    {
        get
        {
            var scale = transform.lossyScale;
            var s = size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var pivot = currentSprite?.pivot ?? new Vector2(0.5f, 0.5f);
            var p = transform.position;
            return new Rect(p.X - pivot.X * s.X, p.Y - pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public void AppendDrawCommands(DrawList list, Camera? camera)
    {
        if (camera == null || currentSprite == null) return;
        if (!SpritePlacement.TryPlace(transform, size, currentSprite.pivot, camera, out var center, out var pixelSize, out var rotation, out bool mirrorX, out bool mirrorY))
            return;
        list.Add(new DrawCommand
        {
            kind = DrawKind.Sprite,
            center = center,
            size = pixelSize,
            rotationDegrees = rotation,
            color = color,
            sprite = currentSprite,
            flipX = flipX ^ mirrorX,
            flipY = flipY ^ mirrorY,
        });
    }
}
