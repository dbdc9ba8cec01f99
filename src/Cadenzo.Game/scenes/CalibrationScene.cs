using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The timing calibration, reached from the menu: instructions, the flashing marker, the live tap
/// error, the mean and spread with a button to save them as the audio offset, buttons that move the
/// visual offset, Restart and Back to the menu.
/// </summary>
public static class CalibrationScene
{
    public const string SceneName = "Calibration";

    /// <summary>The scene's entry for the build list table (a tool scene, loadable by name).</summary>
    public static SceneEntry Entry => new(SceneName, "Scenes/Calibration.scene", _ => Create());

    /// <summary>
    /// The landscape places: the title, the instructions and the flashing marker with the tap's error in
    /// the left half; the result with its Save button, the visual offset and its buttons, Restart and
    /// Menu in the right half, their texts as wide as the half allows.
    /// </summary>
    private static void WideLayout(RectTransform safe)
    {
        const float left = 0.27f, right = 0.73f;
        void Place(string name, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var rt = safe.transform.Find(name)?.GetComponent<RectTransform>();
            if (rt != null) LayoutPlacement.Add(rt, Placement.At(anchor, position, size));
        }
        Place("Title", new Vector2(left, 1), new Vector2(0, -170), new Vector2(1000, 160));
        Place("Instructions", new Vector2(left, 1), new Vector2(0, -330), new Vector2(1100, 140));
        Place("Marker", new Vector2(left, 0.48f), Vector2.Zero, new Vector2(380, 380));
        Place("Last Tap", new Vector2(left, 0.25f), Vector2.Zero, new Vector2(1100, 120));
        Place("Status", new Vector2(right, 0.74f), Vector2.Zero, new Vector2(1100, 200));
        Place("Save Offset Button", new Vector2(right, 0.62f), Vector2.Zero, new Vector2(700, 130));
        Place("Visual Offset", new Vector2(right, 0.50f), Vector2.Zero, new Vector2(1100, 110));
        Place("Visual Earlier Button", new Vector2(right, 0.41f), new Vector2(-250, 0), new Vector2(420, 120));
        Place("Visual Later Button", new Vector2(right, 0.41f), new Vector2(250, 0), new Vector2(420, 120));
        Place("Restart Button", new Vector2(right, 0), new Vector2(-250, 160), new Vector2(420, 140));
        Place("Back Button", new Vector2(right, 0), new Vector2(250, 160), new Vector2(420, 140));
    }

    public static TimingCalibration Create()
    {
        SceneScreenSetup.AddScreenSettings(hasLandscape: true);
        var calibrationObject = new GameObject("Timing Calibration");
        calibrationObject.SetActive(false);
        var calibration = calibrationObject.AddComponent<TimingCalibration>();
        calibration.clickSource = calibrationObject.AddComponent<AudioSource>();

        var safe = LayoutEditorWidgets.SafeAreaCanvas("Calibration Canvas", 0, withBackground: true);
        var top = new Vector2(0.5f, 1);
        FlowUi.Label(FlowUi.At("Title", safe.transform, top, new Vector2(0, -150), new Vector2(1000, 160)), "TIMING", 120f, FlowUi.TextColor, bold: true);
        // Space and the player's four-lane keys tap, so the hint names the keys as bound.
        calibration.tapKeys = [.. new[] { KeyCode.Space }.Concat(LaneKeys.For(4)).Distinct()];
        FlowUi.Label(FlowUi.At("Instructions", safe.transform, top, new Vector2(0, -300), new Vector2(1000, 140)),
            "Tap " + string.Join(", ", calibration.tapKeys.Select(LaneKeys.KeyLabel)) + ", the mouse or the screen on every click.", 44f, FlowUi.DimText);

        var marker = FlowUi.At("Marker", safe.transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(260, 260));
        calibration.Marker = FlowUi.Panel(marker, calibration.markerOff, new Sprite("Marker", SpriteShape.Circle));
        calibration.Marker.raycastTarget = false;

        calibration.LastTapTxt = FlowUi.Label(FlowUi.At("Last Tap", safe.transform, new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(1000, 120)), "", 72f, FlowUi.Accent, bold: true);
        calibration.StatusTxt = FlowUi.Label(FlowUi.At("Status", safe.transform, new Vector2(0.5f, 0.39f), Vector2.Zero, new Vector2(1000, 160)), "", 44f, FlowUi.TextColor);
        calibration.SaveButton = FlowUi.Button("Save Offset Button", safe.transform, new Vector2(0.5f, 0.31f), Vector2.Zero, new Vector2(700, 130), "Save as audio offset", FlowUi.Accent,
            () => calibration.SaveAudioOffset(), 48f);

        calibration.VisualOffsetTxt = FlowUi.Label(FlowUi.At("Visual Offset", safe.transform, new Vector2(0.5f, 0.23f), Vector2.Zero, new Vector2(1000, 110)), "", 38f, FlowUi.DimText);
        FlowUi.Button("Visual Earlier Button", safe.transform, new Vector2(0.5f, 0.16f), new Vector2(-250, 0), new Vector2(420, 120), "Flash earlier", FlowUi.RowColor,
            () => calibration.NudgeVisualOffset(5f), 44f);
        FlowUi.Button("Visual Later Button", safe.transform, new Vector2(0.5f, 0.16f), new Vector2(250, 0), new Vector2(420, 120), "Flash later", FlowUi.RowColor,
            () => calibration.NudgeVisualOffset(-5f), 44f);

        var restart = FlowUi.Button("Restart Button", safe.transform, new Vector2(0.5f, 0), new Vector2(-250, 130), new Vector2(420, 140), "Restart", FlowUi.RowColor, calibration.Begin);
        FlowUi.Button("Back Button", safe.transform, new Vector2(0.5f, 0), new Vector2(250, 130), new Vector2(420, 140), "Menu", FlowUi.AccentWarm,
            () => SceneManager.LoadScene(GameBuild.MenuIndex));

        // Keyboard players: arrows and Enter over the buttons, Esc back to the menu; Space stays a tap.
        var navigator = safe.gameObject.AddComponent<KeyboardNavigator>();
        navigator.spacePresses = false;
        // Saving replaces the stored offset: the focus starts on Restart, never on Save.
        navigator.firstSelected = restart;
        navigator.onBack.AddListener(() => SceneManager.LoadScene(GameBuild.MenuIndex));

        WideLayout(safe);
        calibrationObject.SetActive(true);
        return calibration;
    }
}
