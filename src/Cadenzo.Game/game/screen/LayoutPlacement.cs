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
    private ScreenLayout? applied;

    /// <summary>Keeps <paramref name="rt"/>'s place as its portrait place and gives it <paramref name="landscape"/> in landscape.</summary>
    public static LayoutPlacement Add(RectTransform rt, Placement landscape)
    {
        var placement = rt.gameObject.GetComponent<LayoutPlacement>() ?? rt.gameObject.AddComponent<LayoutPlacement>();
        placement.portrait = Placement.Of(rt);
        placement.landscape = landscape;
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
        if (applied == layout) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        applied = layout;
        (layout == ScreenLayout.Landscape ? landscape : portrait).ApplyTo(rt);
    }
}
