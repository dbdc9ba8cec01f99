using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// The rectangle of a UI object, placed inside the rectangle of its nearest parent
/// <see cref="RectTransform"/> (or, for a canvas and for rectangles outside any canvas, the screen).
/// <para>
/// Anchors are fractions of the parent rectangle; the element's size is the anchor span plus
/// <see cref="sizeDelta"/>, and its <see cref="pivot"/> sits at the anchor reference point (the
/// anchors blended by the pivot) plus <see cref="anchoredPosition"/>. All of these are in canvas
/// units: screen pixels divided by the canvas scale factor.
/// </para>
/// <para>
/// The object's <see cref="Transform"/> follows: its local position is kept at the pivot, so on a
/// canvas the world position of an element is its pivot in screen pixels, and its local scale
/// scales the rectangle about the pivot. Code may also move the element through the Transform
/// (position or localPosition); such a move is noticed and taken into <see cref="anchoredPosition"/>.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector3 writtenLocalPosition;
    private bool hasWritten;
    private Rect localRect;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin { get { Sync(); return anchorMinValue; } set { Sync(); anchorMinValue = value; Sync(); } }
    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax { get { Sync(); return anchorMaxValue; } set { Sync(); anchorMaxValue = value; Sync(); } }
    /// <summary>Pivot position relative to the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition { get { Sync(); return anchoredPositionValue; } set { Sync(); anchoredPositionValue = value; Sync(); } }
    /// <summary>Size beyond the anchor span, in canvas units (the whole size for point anchors).</summary>
    public Vector2 sizeDelta { get { Sync(); return sizeDeltaValue; } set { Sync(); sizeDeltaValue = value; Sync(); } }
    /// <summary>The point of the rectangle that is placed and scaled about, as a fraction of its size.</summary>
    public Vector2 pivot { get { Sync(); return pivotValue; } set { Sync(); pivotValue = value; Sync(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return anchoredPositionValue - sizeDeltaValue * pivotValue; }
        set
        {
            Sync();
            var delta = value - (anchoredPositionValue - sizeDeltaValue * pivotValue);
            sizeDeltaValue -= delta;
            anchoredPositionValue += delta * (Vector2.One - pivotValue);
            Sync();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue); }
        set
        {
            Sync();
            var delta = value - (anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue));
            sizeDeltaValue += delta;
            anchoredPositionValue += delta * pivotValue;
            Sync();
        }
    }

    internal Rect rectInternal => localRect;

    /// <summary>Sets the values a layout group decides, without the parent walk of the setters;
    /// the layout pass brings the Transform along right after.</summary>
    internal void SetLayoutValues(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newAnchoredPosition, Vector2 newSizeDelta)
    {
        anchorMinValue = newAnchorMin;
        anchorMaxValue = newAnchorMax;
        anchoredPositionValue = newAnchoredPosition;
        sizeDeltaValue = newSizeDelta;
        // The layout decides: a Transform move made meanwhile is not taken over.
        writtenLocalPosition = transform.localPosition;
        hasWritten = true;
    }

    internal Vector2 pivotInternal => pivotValue;
    internal Vector2 sizeDeltaInternal => sizeDeltaValue;

    /// <summary>The rectangle in its own units, relative to the pivot (x, y = -pivot × size).</summary>
    public Rect rect { get { Sync(); return localRect; } }

    /// <summary>The rectangle's bounds on the screen, in pixels (origin bottom-left).</summary>
    public Rect screenRect
    {
        get
        {
            Sync();
            return ScreenBoundsOfSynced();
        }
    }

    /// <summary>The rectangle in canvas units, relative to the canvas's lower-left corner.</summary>
    public Rect canvasRect
    {
        get
        {
            var s = screenRect;
            float f = GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
            return new Rect(s.x / f, s.y / f, s.width / f, s.height / f);
        }
    }

    /// <summary>Fills four corners in world space (on a canvas: screen pixels), in the order
    /// bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("GetWorldCorners needs an array of at least four corners.");
            return;
        }
        Sync();
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(localRect.xMin, localRect.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(localRect.xMin, localRect.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(localRect.xMax, localRect.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(localRect.xMax, localRect.yMin, 0), m);
    }

    /// <summary>Makes the size along one axis <paramref name="size"/>, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        int i = (int)axis;
        var parentSize = ParentRect(out _).size;
        float span = i == 0 ? (anchorMaxValue.X - anchorMinValue.X) * parentSize.X : (anchorMaxValue.Y - anchorMinValue.Y) * parentSize.Y;
        if (i == 0) sizeDeltaValue.X = size - span; else sizeDeltaValue.Y = size - span;
        Sync();
    }

    internal bool ContainsSynced(Vector2 screenPoint)
    {
        var local = transform.InverseTransformPoint(new Vector3(screenPoint, 0));
        return localRect.Contains(new Vector2(local.X, local.Y));
    }

    internal Rect ScreenBoundsOfSynced()
    {
        var m = transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(localRect.xMin, localRect.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(localRect.xMin, localRect.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(localRect.xMax, localRect.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(localRect.xMax, localRect.yMin, 0), m);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    protected internal override void Awake() => Sync();

    /// <summary>Brings rectangle and Transform up to date with the parents (used by every getter).</summary>
    internal void Sync()
    {
        if (gameObject == null) return;
        var parentRect = ParentRect(out var parentSpace);
        SyncWith(parentRect, parentSpace);
    }

    /// <summary>Brings this rectangle up to date given its parent's (already current) rectangle.
    /// <paramref name="parentSpace"/> is the transform the parent rectangle is expressed in
    /// (null: the screen, in pixels).</summary>
    internal void SyncWith(Rect parentRect, Transform? parentSpace)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            DriveByCanvas(canvas);
            return;
        }

        var minPoint = parentRect.position + parentRect.size * anchorMinValue;
        var maxPoint = parentRect.position + parentRect.size * anchorMaxValue;
        var reference = Vector2.Lerp(minPoint, maxPoint, pivotValue);

        // A move made through the Transform since the last write is a move of the element.
        var current = transform.localPosition;
        if (hasWritten ? current != writtenLocalPosition : (current.X != 0 || current.Y != 0))
        {
            var inParent = ToParentSpace(current, parentSpace);
            anchoredPositionValue = inParent - reference;
        }

        var size = (maxPoint - minPoint) + sizeDeltaValue;
        localRect = new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);

        var target = FromParentSpace(reference + anchoredPositionValue, current.Z, parentSpace);
        if (target != current) transform.localPosition = target;
        writtenLocalPosition = target;
        hasWritten = true;
    }

    private void DriveByCanvas(Canvas canvas)
    {
        float f = canvas.scaleFactor;
        var size = new Vector2(Screen.width / f, Screen.height / f);
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.Zero;
        pivotValue = new Vector2(0.5f, 0.5f);
        sizeDeltaValue = size;
        anchoredPositionValue = size * 0.5f;
        localRect = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);

        var t = transform;
        var center = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        if (t.position != center) t.position = center;
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        var wanted = new Vector3(f / NonZero(parentScale.X), f / NonZero(parentScale.Y), f / NonZero(parentScale.Z));
        if (t.localScale != wanted) t.localScale = wanted;
        writtenLocalPosition = t.localPosition;
        hasWritten = true;
    }

    private static float NonZero(float v) => v == 0 ? 1 : v;

    private Vector2 ToParentSpace(Vector3 localPosition, Transform? parentSpace)
    {
        var direct = transform.parent;
        if (direct == parentSpace) return new Vector2(localPosition.X, localPosition.Y);
        var world = direct == null ? localPosition : direct.TransformPoint(localPosition);
        var p = parentSpace == null ? world : parentSpace.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private Vector3 FromParentSpace(Vector2 point, float z, Transform? parentSpace)
    {
        var direct = transform.parent;
        if (direct == parentSpace) return new Vector3(point, z);
        var world = parentSpace == null ? new Vector3(point, 0) : parentSpace.TransformPoint(new Vector3(point, 0));
        var local = direct == null ? world : direct.InverseTransformPoint(world);
        return new Vector3(local.X, local.Y, z);
    }

    /// <summary>The parent rectangle: the nearest parent RectTransform's own rectangle, or the screen.</summary>
    private Rect ParentRect(out Transform? parentSpace)
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.Sync();
            parentSpace = t;
            return rt.localRect;
        }
        parentSpace = null;
        return new Rect(0, 0, Screen.width, Screen.height);
    }

    /// <summary>The nearest RectTransform above (not including) this object, if any.</summary>
    internal RectTransform? parentRectTransform
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var rt = t.gameObject.GetComponent<RectTransform>();
                if (rt != null) return rt;
            }
            return null;
        }
    }
}
