using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.ScreenAdaptation;

/// <summary>
/// Every scene of the game on a tall phone with a notch and a home bar: each canvas has its fitted
/// "SafeArea" child holding the texts and buttons, backgrounds reach the screen edges, a resolution
/// change re-fits everything with one announcement, and each scene asks for portrait at 60 fps.
/// </summary>
public class SceneSafeAreaTests : FlowTest
{
    /// <summary>
    /// On a 1080 x 2340 screen this leaves 90 pixels free at the bottom and 90 at the top (90 +
    /// 2160 = 2250).
    /// </summary>
    private static readonly Rect Phone = new(0, 90, 1080, 2160);
    /// <summary>
    /// Belongs to the 1170 x 2532 screen, with margins of 102 pixels at both ends (102 + 2328 =
    /// 2430). It is still upright; only size and margins differ from the first phone.
    /// </summary>
    private static readonly Rect RotatedPhone = new(0, 102, 1170, 2328);
    private int announcements;

    public SceneSafeAreaTests() => CanvasHelper.OnResolutionOrOrientationChanged.AddListener(() => announcements++);

    /// <summary>
    /// Names understood by Build. The two advertisement kinds put an overlay on top of a normal
    /// scene, so its canvas is measured as well.
    /// </summary>
    public static TheoryData<string> SceneKinds => new() { "Splash", "Menu", "Loading", "Level", "Menu with an interstitial", "Level with a rewarded video", "Layout editor" };

    private static void Build(string kind)
    {
        switch (kind)
        {
            case "Splash": SceneManager.LoadSceneNow("Splash", SplashScene.Build); break;
            case "Menu": SceneManager.LoadSceneNow("Menu", MenuScene.Build); break;
            case "Loading": SceneManager.LoadSceneNow("Loading", LoadingScene.Build); break;
            case "Level": BuildLevel(); break;
            case "Menu with an interstitial":
                SceneManager.LoadSceneNow("Menu", MenuScene.Build);
                AdOverlay.CreateInterstitial(1f, () => { });
                break;
            case "Level with a rewarded video":
                BuildLevel();
                AdOverlay.CreateRewardedVideo(30f, _ => { });
                break;
            case "Layout editor": SceneManager.LoadSceneNow(LayoutEditorScene.SceneName, LayoutEditorScene.Build); break;
            // A kind missing from the switch fails here instead of letting the test measure an
            // empty scene.
            default: throw new ArgumentException(kind);
        }
    }

    private static void BuildLevel()
    {
        // The level plays a song, so the audio has to be running before the scene is built.
        CoreRig.StartAudio();
        var song = CoreRig.Song(new[] { CoreRig.Note(0, 8, NoteAction.Tap), CoreRig.Note(3, 9, NoteAction.Tap) }, 10f);
        // The level is created first because the flow decorations are added to its result.
        SceneManager.LoadSceneNow("Level", _ => LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, new LevelOptions())), CoreRig.LevelBuildIndex);
    }

    [Theory]
    [MemberData(nameof(SceneKinds))]
    public void Every_canvas_keeps_its_content_in_the_safe_area_and_refits_after_a_resolution_change(string kind)
    {
        Screen.SetSize(1080, 2340, Phone);
        Build(kind);
        // Panels (pause, results, game over) start hidden; show them all to check what they hold.
        foreach (var canvas in TopCanvases()) canvas.gameObject.SetActive(true);
        Step();
        AssertFitted(Phone, 1080, 2340);

        // Building the scene may have raised announcements of its own; from here only the resize
        // is counted.
        announcements = 0;
        Screen.SetSize(1170, 2532, RotatedPhone);
        Step();
        // A scene can hold several canvases, each with a helper, yet the resize must be reported
        // once.
        Assert.Equal(1, announcements);
        AssertFitted(RotatedPhone, 1170, 2532);
    }

    /// <summary>The level has a landscape layout too, so it asks for either orientation.</summary>
    [Theory]
    [InlineData("Splash", ScreenOrientation.Portrait)]
    [InlineData("Menu", ScreenOrientation.AutoRotation)]
    [InlineData("Loading", ScreenOrientation.Portrait)]
    [InlineData("Level", ScreenOrientation.AutoRotation)]
    [InlineData("Layout editor", ScreenOrientation.Portrait)]
    public void Each_scene_asks_for_its_orientation_at_60_frames_per_second(string kind, ScreenOrientation expected)
    {
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        Application.targetFrameRate = 30;
        Build(kind);
        Step();
        Assert.Equal(expected, Screen.orientation);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Single(GameObject.FindObjectsOfType<ForceFPS>());
        Assert.Single(GameObject.FindObjectsOfType<OrientationHelper>());
    }

    [Fact]
    public void The_level_HUD_moves_into_its_safe_area_and_the_touch_buttons_stand_beside_it_at_safe_default_places()
    {
        Screen.SetSize(1080, 2340, Phone);
        BuildLevel();
        Step();

        var hud = GameObject.Find("HUD")!.transform;
        // The HUD canvas may have no other direct child, which shows that its labels were moved
        // and not left behind.
        Assert.Equal(new[] { "SafeArea" }, hud.children.Select(c => c.name));
        var safe = hud.Find("SafeArea")!;
        foreach (var label in new[] { "Score", "Progress", "Missed", "Combo", "ProgressBar" }) Assert.NotNull(safe.Find(label));
        // The score stays at the top-left corner of the safe area, below the notch.
        var score = safe.Find("Score")!.GetComponent<RectTransform>()!.screenRect;
        // The top of the score must lie in the highest 120 pixels of the safe area, between y =
        // 2130 and y = 2250.
        Assert.InRange(score.yMax, Phone.yMax - 120, Phone.yMax);

        var touch = GameObject.Find("TouchControls")!.transform;
        // The buttons have a holder of their own next to the safe area, because their places are
        // measured on the whole screen. Their default places must still fall inside the safe area.
        Assert.Equal(new[] { "SafeArea", "Buttons" }, touch.children.Select(c => c.name));
        var buttons = touch.Find("Buttons")!;
        Assert.Equal(5, buttons.childCount); // four tracks and pause
        foreach (var button in buttons.children)
            AssertInside(Phone, button.GetComponent<RectTransform>()!.screenRect, button.name);
        // Hidden buttons are searched too, so a control left in the safe area by mistake cannot go
        // unseen.
        Assert.Empty(touch.Find("SafeArea")!.GetComponentsInChildren<VirtualButton>(includeInactive: true));
    }

    [Fact]
    public void A_panel_shown_for_the_first_time_after_a_resize_fits_the_new_screen()
    {
        Screen.SetSize(1080, 2340, Phone);
        BuildLevel();
        Step();
        Screen.SetSize(1170, 2532, RotatedPhone);
        Step();

        var pause = TopCanvases().Single(c => c.name == "Pause Panel").gameObject;
        // The panel must have been hidden through both sizes; otherwise it would have been fitted
        // along with the others and the test would prove nothing.
        Assert.False(pause.activeSelf);
        pause.SetActive(true);
        Step();
        AssertSame(RotatedPhone, pause.GetComponent<CanvasHelper>()!.safeArea!.screenRect, "Pause Panel/SafeArea");
        // The dimmer is a child of the safe area but has to reach past its margins and darken the
        // whole screen.
        AssertSame(new Rect(0, 0, 1170, 2532), pause.transform.Find("SafeArea/Dimmer")!.GetComponent<RectTransform>()!.screenRect, "Pause Panel dimmer");
    }

    /// <summary>Every top-level canvas has its helper and a "SafeArea" child on <paramref name="safe"/>;
    /// only that child and the control buttons' "Buttons" stand on the canvas; texts and buttons
    /// (outside scrolled, masked lists and the control buttons) lie in the safe area; backgrounds
    /// stretched over the margins cover the whole screen.</summary>
    private static void AssertFitted(Rect safe, int width, int height)
    {
        var canvases = TopCanvases();
        // Without a canvas the loop below would check nothing and pass.
        Assert.NotEmpty(canvases);
        foreach (var canvas in canvases)
        {
            // The helper is needed for fitting, so its absence is reported by canvas name before
            // any rectangle is compared.
            var helper = canvas.GetComponent<CanvasHelper>();
            Assert.True(helper != null, $"canvas '{canvas.name}' has no CanvasHelper");
            Assert.True(helper!.safeArea != null, $"canvas '{canvas.name}' has no \"SafeArea\" child");
            AssertSame(safe, helper.safeArea!.screenRect, canvas.name + "/SafeArea");
            foreach (var child in canvas.transform.children)
                Assert.True(child.name is "SafeArea" or "Buttons", $"'{child.name}' stands on canvas '{canvas.name}' outside its safe area");

            foreach (var text in canvas.GetComponentsInChildren<Text>(includeInactive: true))
                if (!Exempt(text.transform)) AssertInside(safe, text.rectTransform.screenRect, canvas.name + "/" + text.name);
            foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
                if (!Exempt(button.transform)) AssertInside(safe, button.GetComponent<RectTransform>()!.screenRect, canvas.name + "/" + button.name);
            // Extenders are the exception to the safe area: each must match the full screen from
            // (0, 0), margins included.
            foreach (var extender in canvas.GetComponentsInChildren<CanvasSafeAreaExtender>(includeInactive: true))
                AssertSame(new Rect(0, 0, width, height), extender.GetComponent<RectTransform>()!.screenRect, canvas.name + "/" + extender.name);
        }
    }

    /// <summary>Canvases not nested in another canvas, shown or hidden.</summary>
    private static Canvas[] TopCanvases() => GameObject.FindObjectsOfType<Canvas>(includeInactive: true)
        .Where(c => c.transform.parent == null || c.transform.parent.GetComponentInParent<Canvas>(includeInactive: true) == null)
        .ToArray();

    /// <summary>Control buttons (whole-screen places) and rows of a masked scroll list are not checked.</summary>
    private static bool Exempt(Transform t)
    {
        // Starts at the element itself and climbs to the root, so an element is exempt however
        // deep it lies below the button holder or a mask.
        for (var p = t; p != null; p = p.parent)
        {
            // The name alone is not enough: the holder must sit directly on a canvas, so a group
            // called "Buttons" deeper in a panel is still checked.
            if (p.name == "Buttons" && p.parent?.GetComponent<Canvas>() != null) return true;
            if (p.GetComponent<Mask>() != null) return true;
        }
        return false;
    }

    /// <summary>
    /// Half a pixel of tolerance on each side absorbs rounding from anchors and canvas scaling.
    /// </summary>
    private static void AssertInside(Rect safe, Rect r, string what) =>
        Assert.True(r.xMin >= safe.xMin - 0.5f && r.yMin >= safe.yMin - 0.5f && r.xMax <= safe.xMax + 0.5f && r.yMax <= safe.yMax + 0.5f,
            $"'{what}' at {r} reaches outside the safe area {safe}");

    /// <summary>
    /// Compares position and size separately, each to within half a pixel, since fitted rectangles
    /// come from fractions of the screen.
    /// </summary>
    private static void AssertSame(Rect expected, Rect actual, string what) =>
        Assert.True(Math.Abs(expected.x - actual.x) < 0.5f && Math.Abs(expected.y - actual.y) < 0.5f
            && Math.Abs(expected.width - actual.width) < 0.5f && Math.Abs(expected.height - actual.height) < 0.5f,
            $"'{what}' is {actual}, expected {expected}");
}
