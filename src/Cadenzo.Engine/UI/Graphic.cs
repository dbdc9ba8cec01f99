using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Something a canvas paints: an image or a text label. Its rectangle is the
/// <see cref="RectTransform"/> of its object (added when missing). <see cref="raycastTarget"/>
/// graphics catch pointers: the UI event system hands a press to the topmost one under the pointer.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether pointers hit this graphic (and so count as over the UI).</summary>
    public bool raycastTarget = true;

    /// <summary>The state colour a button or slider lays over its target graphic.</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform => rectTransformOrNull ?? gameObject.AddComponent<RectTransform>();

    internal RectTransform? rectTransformOrNull => gameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this graphic is drawn by (the nearest one above it), if any.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Adds this graphic's commands; the rectangle has been laid out by the canvas.</summary>
    internal abstract void AppendTo(DrawList list, Rect? clip, float alpha);

    /// <summary>The laid-out rectangle on screen: centre, size (scale included) and rotation.</summary>
    internal void GetScreenQuad(Rect localRect, out Vector2 center, out Vector2 size, out float rotationDegrees)
    {
        var t = transform;
        var c = t.TransformPoint(new Vector3(localRect.center, 0));
        center = new Vector2(c.X, c.Y);
        var scale = t.lossyScale;
        size = new Vector2(localRect.width * MathF.Abs(scale.X), localRect.height * MathF.Abs(scale.Y));
        var rot = t.rotation;
        rotationDegrees = rot == Quaternion.Identity ? 0f : EulerAngles.FromQuaternion(rot).Z;
    }

    internal Color FinalColor(float alpha)
    {
        var c = color * tint;
        return c with { a = c.a * alpha };
    }
}
