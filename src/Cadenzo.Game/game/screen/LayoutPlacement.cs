using Cadenzo.Engine;

/// <summary>
/// Gives a UI rectangle a second place for landscape screens: the place it was built with is its
/// portrait place, kept as it was; whenever the screen's layout changes (a resize, fullscreen) the
/// rectangle takes the place of the new layout.
/// </summary>
public class LayoutPlacement : Component
{
    public Placement portrait;
    public Placement landscape;
    /// <summary>False until both places are given: a placement added but not yet set moves nothing.</summary>
    private bool placed;
    private ScreenLayout? applied;

    /// <summary>Keeps <paramref name="rt"/>'s place as its portrait place and gives it <paramref name="landscape"/> in landscape.</summary>
    public static LayoutPlacement Add(RectTransform rt, Placement landscape)
    {
        // The place it was built with is read before the component can move it (it follows the layout
        // as soon as it is enabled).
        var existing = rt.gameObject.GetComponent<LayoutPlacement>();
        var portrait = existing != null && existing.placed ? existing.portrait : Placement.Of(rt);
        var placement = existing ?? rt.gameObject.AddComponent<LayoutPlacement>();
        placement.portrait = portrait;
        placement.landscape = landscape;
        placement.placed = true;
        placement.applied = null;
        placement.Follow();
        return placement;
    }

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    /// <summary>Takes the place of the screen's layout, if it changed since the last time.</summary>
    public void Follow()
    {
        var layout = ScreenLayouts.current;
        if (!placed || applied == layout) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        applied = layout;
        (layout == ScreenLayout.Landscape ? landscape : portrait).ApplyTo(rt);
    }
}
