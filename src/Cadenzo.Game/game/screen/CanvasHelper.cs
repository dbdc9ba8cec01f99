using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// Fits the canvas's direct child "SafeArea" to the screen's safe area, and watches the screen:
/// the first live helper polls orientation (on phones), safe area and resolution every frame and
/// raises <see cref="OnResolutionOrOrientationChanged"/> once per orientation or resolution change.
/// </summary>
public class CanvasHelper : Component
{
    private sealed class SharedState
    {
        public readonly List<CanvasHelper> helpers = new();
        public readonly BindableEvent OnResolutionOrOrientationChanged = new();
        public bool screenChangeVarsInitialized;
        public ScreenOrientation lastOrientation = ScreenOrientation.LandscapeLeft;
        public Vector2 lastResolution = Vector2.Zero;
        public Rect lastSafeArea = new(0, 0, 0, 0);
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>Every live helper, in creation order; the first one polls the screen.</summary>
    public static List<CanvasHelper> helpers => sharedState.Value.helpers;
    public static BindableEvent OnResolutionOrOrientationChanged => sharedState.Value.OnResolutionOrOrientationChanged;

    private static bool screenChangeVarsInitialized { get => sharedState.Value.screenChangeVarsInitialized; set => sharedState.Value.screenChangeVarsInitialized = value; }
    private static ScreenOrientation lastOrientation { get => sharedState.Value.lastOrientation; set => sharedState.Value.lastOrientation = value; }
    private static Vector2 lastResolution { get => sharedState.Value.lastResolution; set => sharedState.Value.lastResolution = value; }
    private static Rect lastSafeArea { get => sharedState.Value.lastSafeArea; set => sharedState.Value.lastSafeArea = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(ResetSharedState);

    private Canvas? canvas;
    private RectTransform? rectTransform;
    private RectTransform? safeAreaTransform;

    /// <summary>The "SafeArea" child this helper fits, if the canvas has one.</summary>
    public RectTransform? safeArea => safeAreaTransform;

    /// <summary>Whether the "SafeArea" child keeps to the portrait column in a landscape screen (a
    /// portrait layout standing over the lanes) rather than taking the whole safe area.</summary>
    public bool portraitColumn { get; private set; }

    /// <summary>The screen rectangle, in pixels, the "SafeArea" child is fitted to.</summary>
    public Rect area => portraitColumn ? ScreenLayouts.Column : Screen.safeArea;

    /// <summary>Keeps the "SafeArea" child to the portrait column from now on (see <see cref="portraitColumn"/>).</summary>
    public void KeepToPortraitColumn()
    {
        portraitColumn = true;
        ApplySafeArea();
    }

    protected override void Awake()
    {
        if (!helpers.Contains(this)) helpers.Add(this);
        canvas = GetComponent<Canvas>();
        rectTransform = GetComponent<RectTransform>();
        safeAreaTransform = null;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.name != "SafeArea") continue;
            safeAreaTransform = child.GetComponent<RectTransform>();
            break;
        }
        if (!screenChangeVarsInitialized)
        {
            lastOrientation = Screen.orientation;
            lastResolution = new Vector2(Screen.width, Screen.height);
            lastSafeArea = Screen.safeArea;
            screenChangeVarsInitialized = true;
        }
        ApplySafeArea();
    }

    protected override void Update()
    {
        if (helpers.Count == 0 || helpers[0] != this) return;
        if (Application.isMobilePlatform && Screen.orientation != lastOrientation) OrientationChanged();
        if (Screen.safeArea != lastSafeArea) SafeAreaChanged();
        if (Screen.width != lastResolution.X || Screen.height != lastResolution.Y) ResolutionChanged();
    }

    protected override void OnDestroy() => helpers.Remove(this);

    /// <summary>Anchors the "SafeArea" child to the safe area, as fractions of the canvas's pixel rectangle.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform == null || !safeAreaTransform.IsAlive()) return;
        var s = area;
        var p = canvas != null ? canvas.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        if (p.width <= 0 || p.height <= 0) return;
        safeAreaTransform.anchorMin = new Vector2(s.x / p.width, s.y / p.height);
        safeAreaTransform.anchorMax = new Vector2((s.x + s.width) / p.width, (s.y + s.height) / p.height);
    }

    private static void OrientationChanged()
    {
        lastOrientation = Screen.orientation;
        lastResolution = new Vector2(Screen.width, Screen.height);
        OnResolutionOrOrientationChanged.Invoke();
    }

    private static void SafeAreaChanged()
    {
        lastSafeArea = Screen.safeArea;
        for (int i = 0; i < helpers.Count; i++) helpers[i].ApplySafeArea();
    }

    private static void ResolutionChanged()
    {
        lastResolution = new Vector2(Screen.width, Screen.height);
        // The portrait column moves with the screen's width.
        for (int i = 0; i < helpers.Count; i++) helpers[i].ApplySafeArea();
        OnResolutionOrOrientationChanged.Invoke();
    }

    /// <summary>Forgets the helpers, listeners and last screen values (a fresh program run, for tests).</summary>
    internal static void ResetSharedState()
    {
        helpers.Clear();
        OnResolutionOrOrientationChanged.RemoveAllListeners();
        screenChangeVarsInitialized = false;
        lastOrientation = ScreenOrientation.LandscapeLeft;
        lastResolution = Vector2.Zero;
        lastSafeArea = new Rect(0, 0, 0, 0);
    }
}
