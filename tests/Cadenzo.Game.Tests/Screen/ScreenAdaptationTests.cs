/*
 * Exercises the screen components on small hand-made canvases: safe-area anchoring, background
 * extension, change events, orientation, frame rate and width matching. A typical test sets the
 * screen, builds objects with Stretch and Canvas, steps the engine so the components react, then
 * reads anchors, rects or the event count. The helpers share one static event, so `events` counts
 * reports raised, not canvases changed.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.ScreenAdaptation;


public class ScreenAdaptationTests : EngineTest
{
    /// <summary>
    /// Starts at 0 for each test case, as xUnit makes a new instance for each; within one test it
    /// adds up.
    /// </summary>
    private int events;

    public ScreenAdaptationTests() => CanvasHelper.OnResolutionOrOrientationChanged.AddListener(() => events++);

    /// <summary>
    /// Anchors at 0 and 1 with no size delta fill the parent exactly, so later offsets come from
    /// the component under test.
    /// </summary>
    private static RectTransform Stretch(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A canvas with a "SafeArea" child (unless <paramref name="withSafeArea"/> is false) and a helper.</summary>
    private static CanvasHelper Canvas(string name = "Canvas", bool withSafeArea = true)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>();
        if (withSafeArea) Stretch("SafeArea", go.transform);
        else Stretch("Content", go.transform);
        // Added after the child, because tests read `safeArea` straight after this call, before
        // the first step.
        return go.AddComponent<CanvasHelper>();
    }

    [Fact]
    public void Tall_phone_with_a_bottom_bar_anchors_the_safe_area_and_extends_the_background()
    {
        // The 90 px left out, 2340 − 2250, lie at the top, as y grows upward: the safe area ends
        // at 0.9615 of the height and the background must reach 90 beyond it.
        Screen.SetSize(1080, 2340, new Rect(0, 0, 1080, 2250));
        var helper = Canvas();
        var extender = Stretch("Background", helper.safeArea!.transform).gameObject.AddComponent<CanvasSafeAreaExtender>();
        Step();

        var safe = helper.safeArea!;
        Assert.Equal(Vector2.Zero, safe.anchorMin);
        Assert.Equal(1f, safe.anchorMax.X, 5);
        Assert.Equal(2250f / 2340f, safe.anchorMax.Y, 5); // 0.9615…
        var rt = extender.GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, rt.offsetMin);
        Assert.Equal(new Vector2(0, 90), rt.offsetMax);
        Assert.Equal(new Rect(0, 0, 1080, 2340), rt.screenRect);
    }

    [Fact]
    public void The_extender_converts_margins_to_canvas_units_on_a_scaled_canvas()
    {
        // The margins are 10 px left, 20 px right, 20 px below and 45 px above. The screen is half
        // the reference size, so 10 px are 20 canvas units; an offset of 10 units would leave the
        // background 5 px short.
        Screen.SetSize(540, 1170, new Rect(10, 20, 510, 1105));
        var helper = Canvas();
        var scaler = helper.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 2340);
        var extender = Stretch("Background", helper.safeArea!.transform).gameObject.AddComponent<CanvasSafeAreaExtender>();
        Step();
        var r = extender.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(0f, r.xMin, 2);
        Assert.Equal(0f, r.yMin, 2);
        Assert.Equal(540f, r.xMax, 2);
        Assert.Equal(1170f, r.yMax, 2);
    }

    [Fact]
    public void A_canvas_without_a_SafeArea_child_is_left_unchanged()
    {
        // Margins of 90 px above and below would move the anchors off 0 and 1 if they were
        // applied.
        Screen.SetSize(1080, 2340, new Rect(0, 90, 1080, 2160));
        var helper = Canvas(withSafeArea: false);
        Step();
        Assert.Null(helper.safeArea);
        var content = helper.transform.GetChild(0).GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, content.anchorMin);
        Assert.Equal(Vector2.One, content.anchorMax);
    }

    [Fact]
    public void Rotating_a_phone_raises_the_event_once_although_the_resolution_changed_too()
    {
        Application.isMobilePlatform = true;
        Screen.SetSize(1080, 2340);
        Screen.orientation = ScreenOrientation.Portrait;
        Canvas();
        Steps(2);
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        Screen.SetSize(2340, 1080);
        // Both changes fall between two steps and must merge into one event; the extra steps would
        // expose a late second one.
        Steps(3);
        Assert.Equal(1, events);

        Screen.orientation = ScreenOrientation.LandscapeRight; // same size, other side
        Steps(2);
        Assert.Equal(2, events);
    }

    [Fact]
    public void Off_a_phone_only_the_resolution_is_watched()
    {
        Application.isMobilePlatform = false;
        Canvas();
        Step();
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        Steps(2);
        Assert.Equal(0, events);
        Screen.SetSize(1920, 1080);
        Steps(2);
        Assert.Equal(1, events);
    }

    [Fact]
    public void A_safe_area_change_alone_re_anchors_every_canvas_but_raises_no_event()
    {
        var first = Canvas("First");
        var second = Canvas("Second");
        Step();
        // Width and height are passed back unchanged so that only the safe area differs; 96 / 1920
        // gives the 0.05 expected below.
        Screen.SetSize(Screen.width, Screen.height, new Rect(0, 96, 1080, 1824));
        Step();
        Assert.Equal(0, events);
        Assert.Equal(0.05f, first.safeArea!.anchorMin.Y, 5);
        Assert.Equal(0.05f, second.safeArea!.anchorMin.Y, 5);
    }

    [Fact]
    public void Only_the_first_helper_polls_and_destroying_it_hands_the_polling_to_the_next()
    {
        var first = Canvas("First");
        var second = Canvas("Second");
        Step();
        Assert.Equal(new[] { first, second }, CanvasHelper.helpers);

        Screen.SetSize(1200, 1920);
        Step();
        Assert.Equal(1, events); // two helpers, one report

        Component.Destroy(first.gameObject);
        Step();
        Assert.Equal(new[] { second }, CanvasHelper.helpers);
        // This change is reported only if the second helper has taken over the polling.
        Screen.SetSize(1300, 1920);
        Step();
        Assert.Equal(2, events);
    }

    [Fact]
    public void Extenders_follow_resolution_changes_but_are_not_left_listening_after_destruction()
    {
        var helper = Canvas();
        var ext = Stretch("Background", helper.safeArea!.transform).gameObject.AddComponent<CanvasSafeAreaExtender>();
        Step();
        Screen.SetSize(1080, 2340, new Rect(0, 0, 1080, 2250));
        Step();
        Assert.Equal(new Vector2(0, 90), ext.GetComponent<RectTransform>()!.offsetMax);

        // Compared as a difference because the event has other listeners, this class's own counter
        // among them.
        int listeners = CanvasHelper.OnResolutionOrOrientationChanged.listenerCount;
        Component.Destroy(ext.gameObject);
        Step();
        Assert.Equal(listeners - 1, CanvasHelper.OnResolutionOrOrientationChanged.listenerCount);
    }

    [Fact]
    public void Orientation_is_set_at_scene_start_and_the_frame_rate_at_creation()
    {
        var go = new GameObject("Screen");
        var o = go.AddComponent<OrientationHelper>();
        o.targetRotation = ScreenOrientation.LandscapeRight;
        go.AddComponent<ForceFPS>();
        // Read before any step: the frame rate is already set, while the orientation waits for the
        // first step, which leaves time to assign `targetRotation` after adding the component.
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Step();
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
    }

    /// <summary>
    /// Expected values follow 2·atan(tan(h / 2) · height / width): for 90° at 1920×1080,
    /// atan(0.5625) is 29.36°, doubled to 58.72°.
    /// </summary>
    [Theory]
    [InlineData(90f, 1080f, 1080f, 90f)]
    [InlineData(90f, 1920f, 1080f, 58.7155f)]
    [InlineData(90f, 1080f, 1920f, 121.2845f)]
    [InlineData(60f, 1000f, 500f, 32.2042f)]
    public void MatchWidth_gives_the_vertical_view_that_keeps_the_horizontal_one(float h, float w, float hgt, float expected) =>
        Assert.Equal(expected, MatchWidth.VerticalFieldOfView(h, w, hgt), 2);

    [Theory]
    [InlineData(1080, 2340, 0f)] // narrower than 9:16: match the width
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 1f)]
    public void MatchWidth_sets_the_canvas_to_match_the_width_on_narrow_screens(int w, int h, float expected)
    {
        Screen.SetSize(w, h);
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        // Starts at neither expected result, so both 0 and 1 show that MatchWidth wrote the value;
        // exactly 9:16 gives 1.
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<MatchWidth>();
        Step();
        Assert.Equal(expected, scaler.matchWidthOrHeight);
    }
}
