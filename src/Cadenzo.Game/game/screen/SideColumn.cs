using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// A portrait layout (laid out for the 1080 × 1920 canvas) that moves beside the lanes in a landscape
/// screen: in portrait it fills its parent, as it was built; in landscape it stands at the parent's
/// left, as tall as the screen, scaled down where the room left of the lanes' column is narrower.
/// </summary>
public class SideColumn : Component
{
    public const float Width = 1080f, Height = 1920f;
    /// <summary>Canvas units kept free between the column and the lanes' column, and at the screen's edge.</summary>
    public const float Gap = 30f;
    private ScreenLayout? applied;
    private float appliedWidth;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    public void Follow()
    {
        var rt = GetComponent<RectTransform>();
        var parent = transform.parent?.GetComponent<RectTransform>();
        if (rt == null || parent == null) return;
        var layout = ScreenLayouts.current;
        float parentWidth = parent.rect.width;
        if (applied == layout && appliedWidth == parentWidth) return;
        applied = layout;
        appliedWidth = parentWidth;
        if (layout == ScreenLayout.Portrait)
        {
            Placement.Between(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).ApplyTo(rt);
            transform.localScale = Vector3.One;
            return;
        }
        // Room from the screen's left edge to the lanes' column (half the canvas less half a portrait column).
        float room = MathF.Max(1f, parentWidth * 0.5f - Width * 0.5f - 2 * Gap);
        float scale = MathF.Min(1f, room / Width);
        new Placement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Gap, 0), new Vector2(Width, Height)).ApplyTo(rt);
        transform.localScale = new Vector3(scale, scale, 1f);
    }
}
