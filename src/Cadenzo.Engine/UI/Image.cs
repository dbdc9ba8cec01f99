using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// A UI image: a sprite (a plain rectangle when none) tinted by <see cref="Graphic.color"/>.
/// <see cref="Type.Filled"/> shows only <see cref="fillAmount"/> of it along
/// <see cref="fillMethod"/> (bars); <see cref="preserveAspect"/> fits a textured sprite inside
/// the rectangle at its own aspect ratio.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical }

    /// <summary>The sprite drawn when an image has none: a plain rectangle.</summary>
    public static readonly Sprite defaultSprite = new("UI Rectangle", SpriteShape.Rectangle);

    private Sprite? overrideValue;
    private float fillAmountValue = 1f;
    private Sprite? fillCacheSource;
    private Sprite? fillCacheSprite;
    private float fillCacheAmount = -1f;
    private FillMethod fillCacheMethod;
    private int fillCacheOrigin;

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 = fill from the left (horizontal) or bottom (vertical); 1 = from the right or top.</summary>
    public int fillOrigin;
    public bool preserveAspect;

    /// <summary>A sprite shown instead of <see cref="sprite"/>; reading it gives the sprite shown.</summary>
    public Sprite? overrideSprite { get => overrideValue ?? sprite; set => overrideValue = value; }

    /// <summary>Shown fraction for <see cref="Type.Filled"/>, clamped to [0, 1].</summary>
    public float fillAmount { get => fillAmountValue; set => fillAmountValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    internal override void AppendTo(DrawList list, Rect? clip, float alpha)
    {
        var shown = overrideSprite ?? defaultSprite;
        var r = rectTransform.rectInternal;
        if (preserveAspect && shown.texture != null && shown.rect.width > 0 && shown.rect.height > 0)
            r = FitAspect(r, shown.rect.width / shown.rect.height);
        if (type == Type.Filled)
        {
            if (fillAmountValue <= 0f) return;
            r = FillRect(r);
            if (shown.texture != null) shown = FillSprite(shown);
        }
        GetScreenQuad(r, out var center, out var size, out var rotation);
        list.Add(new DrawCommand
        {
            kind = DrawKind.Sprite,
            center = center,
            size = size,
            rotationDegrees = rotation,
            color = FinalColor(alpha),
            sprite = shown,
            clip = clip,
        });
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width <= 0 || r.height <= 0) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.center.X - w / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h / 2, r.width, h);
    }

    private Rect FillRect(Rect r)
    {
        float f = fillAmountValue;
        if (fillMethod == FillMethod.Horizontal)
            return fillOrigin == 1 ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height);
        return fillOrigin == 1 ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : new Rect(r.x, r.y, r.width, r.height * f);
    }

    /// <summary>The shown part of a textured sprite; made again only when the fill changes.</summary>
    private Sprite FillSprite(Sprite s)
    {
        if (fillCacheSprite != null && fillCacheSource == s && fillCacheAmount == fillAmountValue
            && fillCacheMethod == fillMethod && fillCacheOrigin == fillOrigin) return fillCacheSprite;
        var r = s.rect;
        float f = fillAmountValue;
        // Texture regions count rows from the top.
        Rect part = fillMethod == FillMethod.Horizontal
            ? (fillOrigin == 1 ? new Rect(r.x + r.width * (1 - f), r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height))
            : (fillOrigin == 1 ? new Rect(r.x, r.y, r.width, r.height * f) : new Rect(r.x, r.y + r.height * (1 - f), r.width, r.height * f));
        fillCacheSprite = new Sprite(s.name, s.texture!, part, s.pixelsPerUnit);
        fillCacheSource = s;
        fillCacheAmount = fillAmountValue;
        fillCacheMethod = fillMethod;
        fillCacheOrigin = fillOrigin;
        return fillCacheSprite;
    }
}
