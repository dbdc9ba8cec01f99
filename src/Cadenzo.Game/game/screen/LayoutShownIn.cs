using Cadenzo.Engine;

/// <summary>Shows its objects in one screen layout only (side panels that a portrait screen has no room
/// for), following the layout as the window changes. It stands on an object that stays active.</summary>
public class LayoutShownIn : Component
{
    public ScreenLayout layout = ScreenLayout.Landscape;
    private readonly List<GameObject> shown = new();
    private ScreenLayout? applied;

    /// <summary>Shows <paramref name="go"/> in this layout only, from now on.</summary>
    public void Add(GameObject go)
    {
        shown.Add(go);
        applied = null;
        Follow();
    }

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    public void Follow()
    {
        var now = ScreenLayouts.current;
        if (applied == now) return;
        applied = now;
        foreach (var go in shown)
            if (go.IsAlive()) go.SetActive(now == layout);
    }
}
