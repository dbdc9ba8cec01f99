/*
 * Builds one settings screen for two uses: as a scene of its own through Open and Build, or over a
 * paused level through OpenOverLevel. Both go through BuildScreen, which differs between them in
 * the sorting order and in what Back does. The row helpers read a setting once, when the row is
 * built, and write it back through a callback when the player changes it, so there is no separate
 * save step. For the scene, Open must note the return index before loading; without that, Back
 * leads to the menu. Row captions double as object names, by which SettingsCategories finds the
 * rows to scroll to.
 */
using System.Globalization;
using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The settings: lane keys for each lane count, scroll speed, upscroll and the hit line's place, volumes, on-screen buttons, no-fail, practice rate, pitch, loop speed-up and start,
/// the hit-error bar, fullscreen and the frame cap, each with a line of help. Every change is stored
/// at once and applied where it can be (volumes on the mixer, window options in the program);
/// Back or Esc returns to the scene that opened it.
/// </summary>
public static class SettingsScene
{
    public const string SceneName = "Settings";
    /// <summary>
    /// A plain row holds its help line down to 145 below its top. A keys row adds buttons centred
    /// 175 down and 80 high, reaching 215, hence the taller 230.
    /// </summary>
    public const float RowHeight = 170f, KeysRowHeight = 230f;

    private sealed class SharedState
    {
        /// <summary>
        /// Starting at the menu gives Back a valid target even when the scene is loaded by name
        /// without Open.
        /// </summary>
        public int returnIndex = GameBuild.MenuIndex;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>Build index of the scene to return to (the menu unless a level opened the settings).</summary>
    public static int returnIndex { get => sharedState.Value.returnIndex; set => sharedState.Value.returnIndex = value; }
    /// <summary>
    /// The field's value is not read; its initialiser exists to register the reset, which forgets
    /// the level that last opened the settings. It stands after sharedState because static
    /// initialisers run in textual order and the callback goes through that slot.
    /// </summary>
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => returnIndex = GameBuild.MenuIndex);

    public static SceneEntry Entry => new(SceneName, "Scenes/Settings.scene", Build);

    /// <summary>Opens the settings from the scene now active; Back comes back to it.</summary>
    public static void Open()
    {
        // Read before the load, while the calling scene is still the active one. A negative index
        // means the scene has no place in the build list and could not be loaded again by index,
        // so the menu stands in for it.
        int active = SceneManager.GetActiveScene().buildIndex;
        returnIndex = active >= 0 ? active : GameBuild.MenuIndex;
        SceneManager.LoadScene(SceneName);
    }

    public static void Back() => SceneManager.LoadScene(returnIndex);

    /// <summary>Sorting order of the settings shown over a paused level: above its panels, below ads.</summary>
    public const int OverLevelSortingOrder = AdOverlay.SortingOrder - 10;

    public static void Build(Scene scene)
    {
        // Comes before the canvas is built because it sets the orientation at once, and the
        // landscape or portrait places are then worked out for the right screen.
        SceneScreenSetup.AddScreenSettings(hasLandscape: true);
        // Order 0 also tells BuildScreen that this is a scene and not a dialog, as the modal part
        // is added for orders above 0.
        BuildScreen(0, Back);
    }

    /// <summary>
    /// Opens the settings over a paused level, which stays as it stood: Back or Esc closes them and
    /// starts the resume count, and the song goes on from the instant it was paused. While open they
    /// hold every key, so the pause toggle and the quick retry behind them stay still.
    /// </summary>
    public static GameObject OpenOverLevel(LevelPause pause)
    {
        // Declared ahead of the call because the back action captures this variable, which gets
        // its value when BuildScreen returns.
        GameObject? screen = null;
        screen = BuildScreen(OverLevelSortingOrder, () =>
        {
            // A second Back or Esc after closing finds null here and does nothing, so the resume
            // count is not started twice.
            if (screen == null || !screen.IsAlive()) return;
            screen.SetActive(false); // hands the keys back at once
            GameObject.Destroy(screen);
            screen = null;
            pause.ResumeFromSettings();
        });
        // The pause is told once the settings stand; if building them throws, its own panels are
        // left as they were.
        pause.HideForSettings();
        return screen;
    }

    /// <summary>Builds the settings' canvas (returned); <paramref name="back"/> is its Back button and Esc.</summary>
    private static GameObject BuildScreen(int sortingOrder, Action back)
    {
        var safe = LayoutEditorWidgets.SafeAreaCanvas("Settings Canvas", sortingOrder, withBackground: true);
        var top = new Vector2(0.5f, 1f);
        FlowUi.Label(FlowUi.At("Title", safe.transform, top, new Vector2(0, -100), new Vector2(700, 120)), "Settings", 90f, FlowUi.TextColor, bold: true);
        FlowUi.Button("Back Button", safe.transform, new Vector2(0f, 1f), new Vector2(130, -100), new Vector2(220, 100), "Back", FlowUi.RowColor, back, 44f);
        // Shared message line: the key rebind buttons and the "Default" buttons are handed this
        // same text to report through.
        var status = FlowUi.Label(FlowUi.Rect("Status", safe.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 70), new Vector2(-80, 90)),
            "Arrows move, Enter changes, Esc goes back.", 36f, FlowUi.Accent);

        var navigator = safe.gameObject.AddComponent<KeyboardNavigator>();
        navigator.onBack.AddListener(() => back());
        // Over a level the settings are a dialog: they take every key while open.
        if (sortingOrder > 0) ModalDialog.On(safe.gameObject, null, () => { });

        // Rows appear in the order they are added below, and SettingsCategories.All follows that
        // order. It names the first row of a group by caption, so renaming "Audio offset" here but
        // not there would leave the "Timing" button doing nothing, as its lookup finds no row.
        var content = ScrollList(safe.transform);
        for (int lanes = LaneKeys.MinLanes; lanes <= LaneKeys.MaxLanes; lanes++) KeysRow(content, lanes, status, navigator);
        RetryKeyRow(content, status, navigator);
        SliderRow(content, "Scroll speed", "How fast notes fall, in lane heights a second; the same in every song.",
            PlayerSettings.MinScrollSpeed, PlayerSettings.MaxScrollSpeed, PlayerSettings.scrollSpeed, v => PlayerSettings.scrollSpeed = v,
            v => v.ToString("0.00", CultureInfo.InvariantCulture));
        // The limits bound what the slider can choose, not what may be stored: a larger stored
        // offset stays as it is until the player moves the slider.
        SliderRow(content, "Audio offset", "How much later than expected you hear the sound (e.g. wireless headphones), in ms; moves judgement and notes.",
            -OffsetRange, OffsetRange, Cadenzo.PlayerOffsets.audioMilliseconds, v => Cadenzo.PlayerOffsets.audioMilliseconds = v, Milliseconds, wholeNumbers: true);
        SliderRow(content, "Visual offset", "Moves only the drawn notes, in ms, for a display that shows frames late.",
            -OffsetRange, OffsetRange, Cadenzo.PlayerOffsets.visualMilliseconds, v => Cadenzo.PlayerOffsets.visualMilliseconds = v, Milliseconds, wholeNumbers: true);
        ButtonRow(content, "Calibrate timing", "Tap along to a click track and save your mean as the audio offset.", "Calibrate",
            () => SceneManager.LoadScene(CalibrationScene.SceneName));
        // In the Off/On rows index 1 stands for true, both when reading the setting and when
        // storing it. The order of the options and the two conversions must change together.
        ChoiceRow(content, "Speed follows tempo", "On: notes move faster in faster songs; off: the same speed in every song.",
            new[] { "Off", "On" }, PlayerSettings.scrollFollowsTempo ? 1 : 0, i => PlayerSettings.scrollFollowsTempo = i == 1);
        PlayfieldRows(content);
        // The volume callbacks store the new value first and then call ApplyVolumes, which takes
        // no value and works from what is stored. In the other order the mixer would lag one
        // change behind.
        SliderRow(content, "Master volume", "Everything you hear.", 0f, 1f, PlayerSettings.masterVolume, v => { PlayerSettings.masterVolume = v; ApplyVolumes(); }, Percent);
        SliderRow(content, "Music volume", "The song.", 0f, 1f, PlayerSettings.musicVolume, v => { PlayerSettings.musicVolume = v; ApplyVolumes(); }, Percent);
        SliderRow(content, "Effects volume", "Hit sounds and other effects.", 0f, 1f, PlayerSettings.effectsVolume, v => { PlayerSettings.effectsVolume = v; ApplyVolumes(); }, Percent);
        // The index is cast straight to the enum, so the options must stand in the order of
        // TouchButtonsMode's numeric values. Lane order and lane cover rely on the same match with
        // their enums.
        ChoiceRow(content, "On-screen buttons", "Auto hides them once you have played a lane with a key.",
            new[] { "Auto", "On", "Off" }, (int)PlayerSettings.touchButtons, i => PlayerSettings.touchButtons = (TouchButtonsMode)i);
        ChoiceRow(content, "No-fail", "The level never ends on an empty stamina bar; scores are not stored as bests.",
            new[] { "Off", "On" }, PlayerSettings.noFail ? 1 : 0, i => PlayerSettings.noFail = i == 1);
        // The slider counts whole steps instead of the rate itself: limits and value are divided
        // by the step, and the callback and label multiply by it again. Rounding the starting
        // value absorbs float error, so a quotient of 14.999999 starts at position 15.
        SliderRow(content, "Practice rate", "Plays songs slower or faster (pitch as chosen below). Scores at other than 1.00× are not stored.",
            PlayerSettings.MinPracticeRate / PlayerSettings.PracticeRateStep, PlayerSettings.MaxPracticeRate / PlayerSettings.PracticeRateStep,
            MathF.Round(PlayerSettings.practiceRate / PlayerSettings.PracticeRateStep), v => PlayerSettings.practiceRate = v * PlayerSettings.PracticeRateStep,
            v => RateText(v * PlayerSettings.PracticeRateStep), wholeNumbers: true);
        // Runs the other way from the Off/On rows: "Kept" comes first, so true maps to index 0.
        ChoiceRow(content, "Practice pitch", "Kept: the song keeps its pitch at any rate; Turntable: the pitch follows the speed.",
            PracticePitchChoices, PlayerSettings.practiceKeepPitch ? 0 : 1, i => PlayerSettings.practiceKeepPitch = i == 0);
        ChoiceRow(content, "Loop speed-up", "In a section loop, each pass without a miss plays 0.05× faster, up to 1.00×.",
            new[] { "Off", "On" }, PlayerSettings.loopRateStep ? 1 : 0, i => PlayerSettings.loopRateStep = i == 1);
        SliderRow(content, "Practice start", "Levels start from this point of the song; scores from a later start are not stored.",
            0f, PlayerSettings.MaxPracticeStart, PlayerSettings.practiceStart, v => PlayerSettings.practiceStart = v, MinutesText, wholeNumbers: true);
        // The current preset is found by its position in the list. If it is not there IndexOf
        // gives -1, and ChoiceRow shows the first option without storing it. The colours and frame
        // cap rows work the same way.
        ChoiceRow(content, "Hit windows", Cadenzo.HitWindowPresets.HelpLine(),
            Cadenzo.HitWindowPresets.All.Select(p => p.id).ToArray(), Array.IndexOf(Cadenzo.HitWindowPresets.All, PlayerSettings.hitWindows),
            i => PlayerSettings.hitWindows = Cadenzo.HitWindowPresets.All[i]);
        ChoiceRow(content, "Hit-error bar", "A bar under the hit line marks how early or late each hit was.",
            new[] { "Off", "On" }, PlayerSettings.hitErrorBar ? 1 : 0, i => PlayerSettings.hitErrorBar = i == 1);
        ChoiceRow(content, "Colours", Cadenzo.ColorPalettes.HelpLine,
            Cadenzo.ColorPalettes.All.Select(p => p.id).ToArray(), Array.IndexOf(Cadenzo.ColorPalettes.All, PlayerSettings.colorPalette),
            i => PlayerSettings.colorPalette = Cadenzo.ColorPalettes.All[i]);
        // Storing the setting does not touch the window, so the callback also sets the
        // application's own flag; the frame cap row does likewise.
        ChoiceRow(content, "Fullscreen", "Fill the screen (F11 switches too).",
            new[] { "Off", "On" }, PlayerSettings.fullscreen ? 1 : 0, i => { PlayerSettings.fullscreen = i == 1; Application.fullScreen = i == 1; });
        // A cap of 0 is the entry shown as "Display"; the callback stores and applies the number
        // from FrameCaps, not the label, so 0 is passed on as it is.
        ChoiceRow(content, "Frame cap", "Most frames a second; Display follows the screen's refresh rate.",
            PlayerSettings.FrameCaps.Select(f => f == 0 ? "Display" : f.ToString(CultureInfo.InvariantCulture)).ToArray(),
            Array.IndexOf(PlayerSettings.FrameCaps, PlayerSettings.frameCap),
            i => { PlayerSettings.frameCap = PlayerSettings.FrameCaps[i]; Application.frameRateCap = PlayerSettings.frameCap; });
        // The scroll view sits two levels above the rows' container, and Build needs that view to
        // give it its landscape place. A change in how FlowUi.ScrollList nests its objects would
        // break this lookup.
        SettingsCategories.Build(safe, content.parent!.parent!.GetComponent<RectTransform>()!, content, navigator);
        // Returns the canvas object, the parent of the safe area, so that OpenOverLevel hides and
        // destroys the whole screen and not just its inner part.
        return safe.transform.parent!.gameObject;
    }

    /// <summary>Upscroll and the hit line's distance from the edge, in steps of 1/32 of the screen's height.</summary>
    private static void PlayfieldRows(Transform content)
    {
        ChoiceRow(content, "Upscroll", "On: notes rise to a hit line near the top of the screen.",
            new[] { "Off", "On" }, PlayfieldSettings.upscroll ? 1 : 0, i => PlayfieldSettings.upscroll = i == 1);
        const float step = PlayfieldSettings.HitLinePositionStep;
        // Counts steps like the practice rate row. With steps of 1/32, position 6 stores 0.1875,
        // which HitLineText shows as 19%.
        SliderRow(content, "Hit line position", "How far the line stands from its edge, in % of the screen (default 19%).",
            PlayfieldSettings.MinHitLinePosition / step, PlayfieldSettings.MaxHitLinePosition / step, MathF.Round(PlayfieldSettings.hitLinePosition / step),
            v => PlayfieldSettings.hitLinePosition = v * step, v => HitLineText(v * step), wholeNumbers: true);
        // The other modifiers join scroll direction and hit line here, so the whole set is chosen in one place.
        ChoiceRow(content, "Lane order", "Mirror reverses the lanes; Random shuffles them each play.",
            new[] { "Normal", "Mirror", "Random" }, (int)ModifierSettings.laneOrder, i => ModifierSettings.laneOrder = (Cadenzo.LaneOrder)i);
        ChoiceRow(content, "Lane cover", "Sudden hides the far part, Hidden the near part; - / = resize.",
            new[] { "Off", "Sudden", "Hidden" }, (int)ModifierSettings.laneCover, i => ModifierSettings.laneCover = (Cadenzo.LaneCover)i);
        const int coverStep = Cadenzo.Modifiers.CoverPercentStep;
        // The slider's float is rounded to a whole step before multiplying, so the stored
        // percentage is an exact multiple of coverStep. The label repeats the same arithmetic and
        // so agrees with what is stored.
        SliderRow(content, "Lane cover size", "How much of the lanes the cover hides, in % of their length.",
            Cadenzo.Modifiers.MinCoverPercent / coverStep, Cadenzo.Modifiers.MaxCoverPercent / coverStep, ModifierSettings.laneCoverPercent / coverStep,
            v => ModifierSettings.laneCoverPercent = (int)MathF.Round(v) * coverStep,
            v => ((int)MathF.Round(v) * coverStep).ToString(CultureInfo.InvariantCulture) + "%", wholeNumbers: true);
        ChoiceRow(content, "Ghost", "Under the score: how far ahead of your best replay you are.",
            new[] { "Off", "On" }, GhostSettings.ghost ? 1 : 0, i => GhostSettings.ghost = i == 1);
    }

    /// <summary>A hit-line position (a share of the screen's height) as "19%".</summary>
    public static string HitLineText(float share) => MathF.Round(share * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The choices of the practice pitch row: kept (time-stretched) first, the default.</summary>
    public static readonly string[] PracticePitchChoices = { "Kept", "Turntable" };

    /// <summary>A playback rate as "0.75×".</summary>
    public static string RateText(float rate) => rate.ToString("0.00", CultureInfo.InvariantCulture) + "×";

    /// <summary>Whole seconds as "m:ss", such as "0:30".</summary>
    public static string MinutesText(float seconds)
    {
        // Rounds first, so 89.6 becomes 90 and reads "1:30"; a negative time is shown as "0:00".
        // Minutes are not carried into hours: 3600 reads "60:00".
        int s = Math.Max(0, (int)MathF.Round(seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Milliseconds the offset sliders reach either way (the stored offsets may go further).</summary>
    private const float OffsetRange = 300f;

    /// <summary>
    /// The format has a part each for positive, negative and zero, so the direction is plain to
    /// see: 12.4 gives "+12 ms", -8 gives "-8 ms" and 0.3 gives "0 ms".
    /// </summary>
    private static string Milliseconds(float v) => ((int)MathF.Round(v)).ToString("+0;-0;0", CultureInfo.InvariantCulture) + " ms";

    private static void ButtonRow(Transform content, string caption, string help, string label, Action pressed)
    {
        var row = Row(content, caption, help);
        FlowUi.Button(caption + " Button", row.transform, new Vector2(1, 1), new Vector2(-170, -50), new Vector2(280, 80), label, FlowUi.Accent, pressed, 38f);
    }

    /// <summary>
    /// Takes a share from 0 to 1 and rounds to the nearest whole percent: 0.256 gives "26%".
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Writes the stored volumes into the mixer's levels, so a caller must have stored its change
    /// already.
    /// </summary>
    private static void ApplyVolumes() => PlayerSettings.ApplyVolumes(AudioEngine.Mixer.Levels);

    /// <summary>
    /// The view is 400 shorter than the screen and moved up by 40, leaving 160 free above for the
    /// title and Back and 240 below for the status line. Returned is the container the rows are
    /// added to.
    /// </summary>
    private static Transform ScrollList(Transform parent) =>
        FlowUi.ScrollList(parent, new Vector2(0, 40), new Vector2(-60, -400), spacing: 16f).transform;

    /// <summary>A row with its caption and help on the left; returns the row.</summary>
    private static RectTransform Row(Transform content, string caption, string help, float height = RowHeight)
    {
        // The object's name is what SettingsCategories.Show looks up, so captions need to be
        // unique within the list. The row stretches across the list's width and has a fixed
        // height.
        var row = FlowUi.Rect(caption + " Row", content, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, height), new Vector2(0.5f, 1));
        FlowUi.Panel(row, FlowUi.RowColor, FlowUi.Rounded);
        // The caption keeps to the left 60% of the row because the helpers place their control in
        // the top right corner, at the same height.
        FlowUi.Label(FlowUi.Rect("Caption", row.transform, new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(30, -50), new Vector2(-30, 70), new Vector2(0, 0.5f)),
            caption, 46f, FlowUi.TextColor, TextAnchor.MiddleLeft, bold: true);
        FlowUi.Label(FlowUi.Rect("Help", row.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -115), new Vector2(-60, 60), new Vector2(0, 0.5f)),
            help, 30f, FlowUi.DimText, TextAnchor.MiddleLeft);
        return row;
    }

    private static void ChoiceRow(Transform content, string caption, string help, string[] options, int current, Action<int> changed)
    {
        var row = Row(content, caption, help);
        var button = FlowUi.Button("Choice", row.transform, new Vector2(1, 1), new Vector2(-170, -50), new Vector2(280, 80), "", FlowUi.Accent, null, 40f);
        var choice = button.gameObject.AddComponent<CycleChoice>();
        choice.options = options;
        choice.caption = button.GetComponentInChildren<Text>();
        // Options and caption are set before this so that the choice has what it needs to show its
        // text. Setting the index without notifying keeps the mere opening of the screen from
        // storing anything, and Max turns the -1 of a failed lookup into the first option.
        choice.SetIndexWithoutNotify(Math.Max(0, current));
        choice.onChanged.AddListener(changed);
        // A press moves to the next option; the choice then raises onChanged with the new index,
        // and that is what stores the setting.
        button.onClick.AddListener(choice.Next);
    }

    private static void SliderRow(Transform content, string caption, string help, float min, float max, float value, Action<float> changed, Func<float, string> format,
        bool wholeNumbers = false)
    {
        var row = Row(content, caption, help);
        // The label is formatted from the value passed in, not from the slider, so a stored offset
        // of 350 reads "+350 ms" although the slider ends at 300.
        var shown = FlowUi.Label(FlowUi.At("Value", row.transform, new Vector2(1, 1), new Vector2(-60, -50), new Vector2(120, 70)), format(value), 38f, FlowUi.Accent, TextAnchor.MiddleRight, bold: true);
        // Centred 290 from the right edge and 300 wide, the slider ends 140 from it, which leaves
        // a gap of 20 before the 120 wide value label.
        var rt = FlowUi.At("Slider", row.transform, new Vector2(1, 1), new Vector2(-290, -50), new Vector2(300, 44));
        FlowUi.Panel(rt, FlowUi.Background, FlowUi.Rounded);
        var fill = FlowUi.Fill("Fill", rt.transform);
        // The fill lies over the slider's own panel; not being a pointer target, it lets a press
        // on the filled part reach the slider beneath.
        FlowUi.Panel(fill, FlowUi.Accent, FlowUi.Rounded).raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // Whole-number mode and the limits go in before the value, so that the value is measured
        // against this row's range and not against the slider's defaults.
        slider.wholeNumbers = wholeNumbers;
        slider.minValue = min;
        slider.maxValue = max;
        // Set silently and before the listener is added, so building the row does not write the
        // setting back.
        slider.SetValueWithoutNotify(value);
        // The label follows the slider while it is dragged, and the setting is stored at every
        // such change, not on release.
        slider.onValueChanged.AddListener(v => { changed(v); shown.text = format(v); });
    }

    private static void RetryKeyRow(Transform content, Text status, KeyboardNavigator navigator)
    {
        var row = Row(content, "Quick retry key", "Hold it for half a second to restart a level, paused or not.");
        var button = FlowUi.Button("Retry Key", row.transform, new Vector2(1, 1), new Vector2(-170, -50), new Vector2(280, 80), "", FlowUi.Background, null, 40f);
        var rebind = button.gameObject.AddComponent<KeyRebindButton>();
        // Zero lanes sets this button apart from the lane key buttons, whose count starts at
        // LaneKeys.MinLanes; no lane is given, as the retry key belongs to none.
        rebind.lanes = 0;
        rebind.caption = button.GetComponentInChildren<Text>();
        rebind.status = status;
        rebind.navigator = navigator;
        button.onClick.AddListener(rebind.Listen);
    }

    private static void KeysRow(Transform content, int lanes, Text status, KeyboardNavigator navigator)
    {
        var row = Row(content, $"Keys, {lanes} lanes", "Choose a lane and press its new key.", KeysRowHeight);
        // Kept so that the "Default" button can refresh the captions of this row's keys; other
        // lane counts have their own rows and lists.
        var buttons = new List<KeyRebindButton>();
        const float size = 96f, gap = 14f;
        for (int lane = 0; lane < lanes; lane++)
        {
            // Offsets give the button's centre, so half its width is added to the margin of 30:
            // the centres fall at 78, 188, 298 and so on, and four lanes end at 456.
            var button = FlowUi.Button("Lane " + (lane + 1), row.transform, new Vector2(0, 1), new Vector2(30 + size / 2 + lane * (size + gap), -175), new Vector2(size, 80), "", FlowUi.Background, null, 40f);
            var rebind = button.gameObject.AddComponent<KeyRebindButton>();
            // A key is identified by lane count and lane together, so rebinding lane 0 in the
            // four-lane row concerns that layout's key alone.
            rebind.lanes = lanes;
            rebind.lane = lane;
            rebind.caption = button.GetComponentInChildren<Text>();
            rebind.status = status;
            rebind.navigator = navigator;
            button.onClick.AddListener(rebind.Listen);
            buttons.Add(rebind);
        }
        FlowUi.Button("Default Keys", row.transform, new Vector2(1, 1), new Vector2(-140, -50), new Vector2(220, 70), "Default", FlowUi.Background, () =>
        {
            // Stored before the refresh because Refresh is given no keys and has to find the new
            // ones in place. This replaces the whole set for this lane count.
            LaneKeys.Store(lanes, LaneKeys.Default(lanes));
            foreach (var b in buttons) b.Refresh();
            status.text = $"The {lanes}-lane keys are back to {string.Join(" ", LaneKeys.Default(lanes).Select(LaneKeys.KeyLabel))}.";
        }, 34f);
    }
}
