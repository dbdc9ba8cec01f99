using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// Stretches a UI rectangle placed inside a canvas's "SafeArea" back out over the unsafe margins
/// (a background that should reach the screen edges), at scene start and on every orientation or
/// resolution change.
/// </summary>
public class CanvasSafeAreaExtender : Component
{
    private RectTransform? rectTransform;

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        CanvasHelper.OnResolutionOrOrientationChanged.AddListener(UpdateSafeOffset);
    }

    protected override void Start() => UpdateSafeOffset();

    // A destroyed extender must not stay on the run-long event.
    protected override void OnDestroy() => CanvasHelper.OnResolutionOrOrientationChanged.RemoveListener(UpdateSafeOffset);

    public void UpdateSafeOffset()
    {
        if (rectTransform == null || !rectTransform.IsAlive()) return;
        var s = rectTransform.GetComponentInParent<CanvasHelper>()?.area ?? Screen.safeArea;
        float w = Screen.width, h = Screen.height;
        // The margins are screen pixels; offsets are canvas units, so they are divided by the
        // canvas scale (1 on a canvas laid out at the screen's own size).
        float f = rectTransform.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        if (!(f > 0f) || !float.IsFinite(f)) f = 1f;
        rectTransform.offsetMin = new Vector2(-s.xMin, -s.yMin) / f;
        rectTransform.offsetMax = new Vector2(w - s.xMax, h - s.yMax) / f;
    }
}
