using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Adds the game flow to a built level scene: the game manager with its stamina bar (fed by the combo
/// system's visibility event: a miss costs one, the first hit after a miss restores one), the
/// game-over, pause and results panels, the touch-controls canvas with a button per track and the
/// pause button, the "Intro" ready animation, the two characters and the ad pacing.
/// </summary>
public static class LevelFlowDecorations
{
    public const int UiOrder = 15;
    public const int TouchControlsOrder = 20;
    public const int PanelOrder = 40;
    /// <summary>Canvas units from the bottom of the level UI (the safe area) to the hit-error bar:
    /// just beyond the lanes' pads on the hit line, on the side the notes come from, where the eyes already are.</summary>
    public static float HitErrorBarHeight(PlayfieldGeometry? playfield = null)
    {
        var field = playfield ?? PlayfieldGeometry.Default;
        float pixelsPerWorldUnit = PlayfieldGeometry.PixelsPerWorldUnit(Screen.height);
        return (ControlLayout.HitLineY(field) + field.Toward(0.75f * pixelsPerWorldUnit) - Screen.safeArea.yMin) / ControlPlaces.PixelsPerUnit;
    }

    public static LevelFlow Add(LevelScene level)
    {
        var song = level.songManager;
        // The game manager starts the song; a second start by the song manager itself would restart it.
        song.playOnAwake = false;

        SceneScreenSetup.AddScreenSettings(hasLandscape: true);
        // The level builder makes its HUD canvas without a "SafeArea" child; it is fitted here. The
        // HUD, the level's own UI and its panels stand over the lanes: in landscape they keep to the
        // portrait column, and side panels take the width.
        if (level.hud != null) SceneScreenSetup.KeepToPortraitColumn(SceneScreenSetup.FitToSafeArea(level.hud.canvas));

        var ads = new GameObject("Ads").AddComponent<MyandOrvoAds>();
        var managerObject = new GameObject("Game Manager");
        var manager = managerObject.AddComponent<OrvoGameManager>();
        var pause = managerObject.AddComponent<LevelPause>();
        var results = managerObject.AddComponent<LevelResults>();

        var ui = LayoutEditorWidgets.SafeAreaCanvas("Level UI", UiOrder, withBackground: false);
        SceneScreenSetup.KeepToPortraitColumn(ui);
        var bar = StaminaBar(ui.transform, level.options.playfield);
        var ready = ReadyAnimation(ui.transform);
        // A watched replay always shows the hit-error bar, and the lane keys as they are pressed.
        bool watching = GameBuild.watchedInBuild != null;
        if (PlayerSettings.hitErrorBar || watching) HitErrorBar.Create(ui.transform, level.statsSystem, HitErrorBarHeight(level.options.playfield));
        if (watching) ReplayKeyOverlay.Create(ui.transform, level);

        var touch = TouchControls(level, pause, out var pauseButton, out var trackButtons);
        var visibility = touch.AddComponent<TouchButtonsVisibility>();
        visibility.laneButtons = trackButtons.Select(b => b.gameObject).ToArray();
        visibility.keys = level.root.GetComponent<LaneKeyBinder>();
        bool keepsReplay = !level.options.autoplay && !watching;
        var gameOver = GameOverPanel(manager, keepsReplay, out var gameOverWatchButton);
        var pausePanel = PausePanel(manager, pause, level.song.name, level.options.ClampedTrackCount, level.sectionLoop, out var loopStatus);
        var resultsPanel = ResultsPanel(manager, results, keepsReplay, out var watchButton);
        LevelSidePanels.Create(level);
        results.songOffsetKey = song.songOffsetKey;
        results.songRate = level.options.playbackRate;
        results.chartName = string.IsNullOrEmpty(level.song.difficulty) ? level.song.name : level.song.name + "  |  " + level.song.difficulty;
        results.rateChart = () => song.currnetNotes == null ? null : RatedNotes.Rate(song.currnetNotes, level.options.ClampedTrackCount, level.options.playbackRate);
        var characters = LevelCharacters.Create(level);

        manager.songmanager = song;
        manager.AS = song.audioSource;
        manager.StaminaSlider = bar;
        manager.GameOverPanel = gameOver;
        manager.TouchControlsCanvas = touch;
        manager.ReadyAnimation = ready;

        pause.gameManager = manager;
        pause.songmanager = song;
        pause.PausePanel = pausePanel;
        (pause.CountdownPanel, pause.CountdownTxt) = Countdown();

        results.stats = level.statsSystem;
        results.songLengthSeconds = level.song.clip?.length ?? 0f;
        if (level.autoplay != null) results.notStoredReason = "AUTOPLAY: NOT STORED";
        if (PlayerSettings.noFail)
        {
            // No-fail plays to the end whatever happens, so its score is not a best.
            manager.noFail = true;
            level.statsSystem.storeBestScore = false;
            results.notStoredReason ??= "NO-FAIL: NOT STORED";
        }
        if (level.options.playbackRate != 1f || level.options.startSeconds > 0f)
        {
            // A slower or faster song, or part of one, is practice: shown, not a best.
            level.statsSystem.storeBestScore = false;
            results.notStoredReason ??= "PRACTICE: NOT STORED";
        }
        if (level.sectionLoop != null)
        {
            var loopDisplay = SectionLoopDisplay.Create(level.sectionLoop, results.songLengthSeconds, level.hud?.progressFill, loopStatus);
            // A play with a loop is practice: shown, not a best.
            loopDisplay.onPractice.AddListener(() => results.notStoredReason ??= "PRACTICE: NOT STORED");
        }
        results.ResultsPanel = resultsPanel;
        // The results' button first: it is the one a lookup of the type finds.
        foreach (var button in new[] { watchButton, gameOverWatchButton })
        {
            if (button == null) continue;
            var watch = managerObject.AddComponent<ResultsReplayButton>();
            watch.button = button;
            watch.caption = button.GetComponentInChildren<Text>(includeInactive: true);
            watch.levelRoot = level.root;
        }
        results.TouchControlsCanvas = touch;

        level.comboSystem.onVisibilityChange.AddListener(manager.UpdateStamina);
        song.onSongFinished.AddListener(results.ShowResults);

        // Keyboard players steer the panels with arrows and Enter; Esc on results or game over goes to the menu.
        Navigable(pausePanel, null, "Resume Button");
        // Retry is focused first: an offset button pressed by a stray Enter would move the timing.
        Navigable(resultsPanel, () => manager.LoadScene(0), first: "Retry Button");
        Navigable(gameOver, () => manager.LoadScene(0), first: "Retry Button");
        var retry = managerObject.AddComponent<QuickRetry>();
        retry.gameManager = manager;
        RetryRing.Build(retry);

        return new LevelFlow
        {
            level = level,
            gameManager = manager,
            ads = ads,
            pause = pause,
            results = results,
            staminaBar = bar,
            gameOverPanel = gameOver,
            pausePanel = pausePanel,
            resultsPanel = resultsPanel,
            touchControls = touch,
            pauseButton = pauseButton,
            trackButtons = trackButtons,
            readyAnimation = ready,
            characters = characters,
        };
    }

    private static void Navigable(GameObject panel, Action? back, string? first = null)
    {
        var navigator = panel.AddComponent<KeyboardNavigator>();
        navigator.root = panel.transform;
        navigator.firstSelected = panel.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.gameObject.name == first);
        if (back != null) navigator.onBack.AddListener(back);
    }

    private static Slider StaminaBar(Transform parent, PlayfieldGeometry playfield)
    {
        // Between the score and the progress figures, above the lanes' busy part; with upscroll the
        // buttons and the line stand there, so the bar goes to the free bottom edge.
        var frame = playfield.IsUpscroll
            ? FlowUi.At("Stamina", parent, new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(380, 30))
            : FlowUi.At("Stamina", parent, new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(380, 30));
        var slider = frame.gameObject.AddComponent<Slider>();
        var back = FlowUi.Panel(FlowUi.Fill("Background", frame.transform), Color.FromHex("#2a2f52"), FlowUi.Rounded);
        back.raycastTarget = false;
        var area = FlowUi.Fill("Fill Area", frame.transform, 6);
        var fill = FlowUi.Rect("Fill", area.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fillImage = FlowUi.Panel(fill, StaminaWarning.Healthy, FlowUi.Rounded);
        fillImage.raycastTarget = false;
        slider.fillRect = fill;
        var warning = frame.gameObject.AddComponent<StaminaWarning>();
        warning.bar = slider;
        warning.fill = fillImage;
        // A plate under the caption keeps the middle lane line from running through its letters.
        var plate = FlowUi.At("Caption Plate", frame.transform, new Vector2(0.5f, 1), new Vector2(0, 28), new Vector2(150, 34));
        FlowUi.Panel(plate, new Color(0.05f, 0.06f, 0.1f, 0.85f), FlowUi.Rounded).raycastTarget = false;
        var caption = FlowUi.Label(FlowUi.At("Caption", frame.transform, new Vector2(0.5f, 1), new Vector2(0, 28), new Vector2(380, 34)), "STAMINA", 26f, FlowUi.DimText);
        caption.raycastTarget = false;
        return slider;
    }

    /// <summary>"Ready?" text that pops in and fades when the song starts (state "Intro"); hidden otherwise.</summary>
    private static Animator ReadyAnimation(Transform parent)
    {
        var rt = FlowUi.At("Ready", parent, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(900, 220));
        var text = FlowUi.Label(rt, "Ready?", 150f, FlowUi.TextColor, bold: true);
        // The text starts with alpha 0, so it is not seen before the animator has written its
        // first colour.
        text.color = new Color(1, 1, 1, 0);
        var controller = new AnimatorController("Ready");
        // The resting state holds alpha at 0 with a constant curve, so the label stays active but
        // invisible.
        var hidden = controller.AddState("Hidden", new AnimationClip("Hidden")
            .SetCurve(AnimatedProperty.ColorA, AnimationCurve.Constant(0, 0.1f, 0)));
        // The state takes its name from the manager's constant, so both sides agree on it. Scale
        // grows from 0.4 to 1.15 at 0.25 s and settles at 1 by 0.4 s, while alpha reaches 1 at 0.2
        // s, holds until 1.2 s and is back to 0 at 1.6 s. Both scale curves must stay equal or the
        // text would be distorted.
        var intro = controller.AddState(OrvoGameManager.IntroState, new AnimationClip("Intro")
            .SetCurve(AnimatedProperty.ScaleX, new AnimationCurve(new Keyframe(0, 0.4f), new Keyframe(0.25f, 1.15f), new Keyframe(0.4f, 1f), new Keyframe(1.6f, 1f)))
            .SetCurve(AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0, 0.4f), new Keyframe(0.25f, 1.15f), new Keyframe(0.4f, 1f), new Keyframe(1.6f, 1f)))
            .SetCurve(AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.2f, 1), new Keyframe(1.2f, 1), new Keyframe(1.6f, 0))));
        // Without looping the text pops in once per start, and the transition then leads back to
        // the hidden state.
        intro.loop = false;
        intro.AddTransition(hidden).AfterExitTime(1f);
        // Starting in the hidden state keeps the text away until the Intro state is asked for.
        controller.defaultState = hidden;
        var animator = rt.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    private static GameObject TouchControls(LevelScene level, LevelPause pause, out GameObject pauseButton, out VirtualButton[] trackButtons)
    {
        var safe = LayoutEditorWidgets.SafeAreaCanvas("TouchControls", TouchControlsOrder, withBackground: false);
        // Stored places are whole-screen places, so the buttons stand beside the safe area, not in it;
        // their default places are inside it.
        var area = FlowUi.Fill("Buttons", safe.transform.parent!).transform;
        int count = level.tracks.Length;
        var playfield = level.options.playfield;
        trackButtons = new VirtualButton[count];
        var follow = safe.transform.parent!.gameObject.AddComponent<ControlsFollowScreen>();
        for (int i = 0; i < count; i++)
        {
            string saved = ControlLayout.TrackSavedButton(i, playfield);
            var rt = LayoutEditorWidgets.ControlButton(saved, area, LayoutEditorWidgets.ControlText(saved, count), false);
            rt.gameObject.GetComponent<Image>()!.color = new Color(0.18f, 0.44f, 0.84f, 0.75f);
            LayoutEditorWidgets.PlaceAtScreenPoint(rt, ControlLayout.DefaultTrackButtonPosition(i, count, playfield));
            int lane = i;
            follow.buttons.Add((rt, () => ControlLayout.DefaultTrackButtonPosition(lane, count, playfield)));
            var key = rt.gameObject.AddComponent<VirtualButton>();
            key.keyName = level.options.KeyName(i);
            var relay = rt.gameObject.AddComponent<PointerEventRelay>();
            relay.onPointerDown.AddListener(key.Press);
            relay.onPointerUp.AddListener(key.Release);
            // The editor lays out the four-lane row; other lane counts keep their own evenly spaced row,
            // so they neither take four-lane places nor store theirs as the player's layout.
            if (count == ControlLayout.EditableTrackButtons) ControlLayout.AttachLayout(rt.gameObject, saved);
            trackButtons[i] = key;
        }
        var pauseRect = LayoutEditorWidgets.ControlButton(ControlLayout.PauseSavedButton, area, "II", true);
        pauseRect.gameObject.tag = OrvoGameManager.PauseButtonTag;
        pauseRect.sizeDelta = new Vector2(120, 120);
        LayoutEditorWidgets.PlaceAtScreenPoint(pauseRect, PauseButtonPosition());
        follow.buttons.Add((pauseRect, PauseButtonPosition));
        pauseRect.gameObject.AddComponent<Button>().onClick.AddListener(pause.Pause);
        ControlLayout.AttachLayout(pauseRect.gameObject, ControlLayout.PauseSavedButton);
        pauseButton = pauseRect.gameObject;
        return safe.transform.parent!.gameObject;
    }

    /// <summary>Default place of the pause button: at the right edge, below the score and progress labels.</summary>
    public static Vector2 PauseButtonPosition() => ControlLayout.DefaultPauseButtonPosition();

    private static GameObject GameOverPanel(OrvoGameManager manager, bool keepsReplay, out Button? watchReplay)
    {
        var (root, card) = Panel("Game Over Panel", Color.FromHex("#3a1020"));
        FlowUi.Label(FlowUi.At("Title", card, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(800, 160)), "GAME OVER", 110f, Color.FromHex("#ff5577"), bold: true);
        FlowUi.Label(FlowUi.At("Reason", card, new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(800, 80)), "Out of stamina: too many misses.", 44f, FlowUi.TextColor);
        // A play that keeps a replay has "Watch replay" between Retry and Menu, as on the results.
        var bottom = new Vector2(0.5f, 0);
        FlowUi.Button("Retry Button", card, bottom, new Vector2(0, keepsReplay ? 500 : 320), new Vector2(600, 150), "Retry", FlowUi.AccentWarm, manager.ReloadScene);
        watchReplay = keepsReplay
            ? FlowUi.Button("Watch Replay Button", card, bottom, new Vector2(0, 320), new Vector2(600, 150), ResultsReplayButton.Caption, FlowUi.RowColor, null)
            : null;
        FlowUi.Button("Menu Button", card, bottom, new Vector2(0, 140), new Vector2(600, 150), "Menu", FlowUi.RowColor, () => manager.LoadScene(0));
        return root;
    }

    /// <summary>Where the pause panel's loop line stands, from the card's centre.</summary>
    private static readonly Vector2 LoopStatusPosition = new(0, 275);

    private static GameObject PausePanel(OrvoGameManager manager, LevelPause pause, string songName, int lanes, SectionLoop? loop, out Text? loopStatus)
    {
        var (root, card) = Panel("Pause Panel", FlowUi.PanelColor);
        loopStatus = null;
        if (loop != null)
        {
            loopStatus = FlowUi.Label(FlowUi.At("Loop Status", card, new Vector2(0.5f, 0.5f), LoopStatusPosition, new Vector2(880, 60)),
                SectionLoopDisplay.Describe(default), 36f, FlowUi.DimText);
            // The section loop's marks at the paused instant; the same keys work while playing.
            var centre = new Vector2(0.5f, 0.5f);
            FlowUi.Button("Set A Button", card, centre, new Vector2(-300, 385), new Vector2(280, 110), "Set A  [", FlowUi.RowColor, loop.SetA, 44f);
            FlowUi.Button("Set B Button", card, centre, new Vector2(0, 385), new Vector2(280, 110), "Set B  ]", FlowUi.RowColor, loop.SetB, 44f);
            FlowUi.Button("Clear Loop Button", card, centre, new Vector2(300, 385), new Vector2(280, 110), "Clear  \\", FlowUi.RowColor, loop.Clear, 44f);
        }
        FlowUi.Label(FlowUi.At("Song", card, new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(800, 120)), songName, 72f, FlowUi.Accent, bold: true);
        FlowUi.Label(FlowUi.At("Keys", card, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(800, 80)), KeysHint(lanes), 40f, FlowUi.DimText);
        FlowUi.Label(FlowUi.At("Title", card, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(800, 160)), "PAUSED", 110f, FlowUi.TextColor, bold: true);
        FlowUi.Label(FlowUi.At("Hint", card, new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(800, 70)), "Esc also resumes", 40f, FlowUi.DimText);
        FlowUi.Button("Settings Button", card, new Vector2(0.5f, 0), new Vector2(0, 680), new Vector2(600, 150), "Settings", FlowUi.RowColor, () => SettingsScene.OpenOverLevel(pause));
        FlowUi.Button("Resume Button", card, new Vector2(0.5f, 0), new Vector2(0, 500), new Vector2(600, 150), "Resume", FlowUi.Accent, pause.Resume);
        FlowUi.Button("Retry Button", card, new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(600, 150), "Retry", FlowUi.RowColor, manager.ReloadScene);
        FlowUi.Button("Menu Button", card, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(600, 150), "Menu", FlowUi.RowColor, () => manager.LoadScene(0));
        return root;
    }

    /// <summary>"Lanes: D F J K   Swipes: arrow keys", with the player's keys for this many lanes.</summary>
    public static string KeysHint(int lanes) =>
        "Lanes: " + LaneKeys.Spoken(lanes) + "   Swipes: arrow keys";

    private static GameObject ResultsPanel(OrvoGameManager manager, LevelResults results, bool keepsReplay, out Button? watchReplay)
    {
        var (root, card) = Panel("Results Panel", FlowUi.PanelColor, wide: true);
        var top = new Vector2(0.5f, 1);
        FlowUi.Label(FlowUi.At("Title", card, top, new Vector2(0, -70), new Vector2(880, 90)), "SONG COMPLETE", 72f, FlowUi.Accent, bold: true);
        results.ChartTxt = FlowUi.Label(FlowUi.At("Chart", card, top, new Vector2(0, -133), new Vector2(880, 36)), "", 30f, FlowUi.DimText);
        results.ModifiersTxt = FlowUi.Label(FlowUi.At("Modifiers", card, top, new Vector2(0, -169), new Vector2(880, 34)), "", 26f, FlowUi.DimText);
        results.GradeTxt = FlowUi.Label(FlowUi.At("Grade", card, top, new Vector2(-290, -260), new Vector2(300, 230)), "", 190f, FlowUi.TextColor, bold: true);
        results.ScoreTxt = FlowUi.Label(FlowUi.At("Score", card, top, new Vector2(150, -235), new Vector2(560, 120)), "0", 100f, FlowUi.TextColor, TextAnchor.MiddleRight, bold: true);
        results.MarksTxt = FlowUi.Label(FlowUi.At("Marks", card, top, new Vector2(150, -330), new Vector2(560, 60)), "", 34f, FlowUi.AccentWarm, TextAnchor.MiddleRight, bold: true);

        results.HitLevelsTxt = FlowUi.Label(FlowUi.At("Hit Levels", card, top, new Vector2(-230, -530), new Vector2(400, 210)), "", 38f, FlowUi.TextColor, TextAnchor.MiddleLeft);
        results.AccuracyTxt = Figure(card, "Accuracy", 0);
        results.MaxComboTxt = Figure(card, "Max combo", 1);
        results.MissesTxt = Figure(card, "Misses", 2);
        results.BestTxt = Figure(card, "Best", 3);

        // The graph keeps its texture's shape, from just under the figures down to the timing line.
        const float graphWidth = 880f, graphTop = -675f;
        float graphHeight = graphWidth * HitErrorGraph.Height / HitErrorGraph.Width;
        var graph = FlowUi.At("Hit Error Graph", card, top, new Vector2(0, graphTop - graphHeight / 2), new Vector2(graphWidth, graphHeight));
        results.GraphImage = FlowUi.Panel(graph, Color.white);
        results.GraphImage.raycastTarget = false;
        var early = FlowUi.Label(FlowUi.At("Graph Early", card, top, new Vector2(-330, graphTop - 30), new Vector2(200, 40)), "early", 28f, FlowUi.DimText, TextAnchor.MiddleLeft);
        var late = FlowUi.Label(FlowUi.At("Graph Late", card, top, new Vector2(330, graphTop - 30), new Vector2(200, 40)), "late", 28f, FlowUi.DimText, TextAnchor.MiddleRight);
        results.TimingTxt = FlowUi.Label(FlowUi.At("Timing", card, top, new Vector2(0, graphTop - graphHeight - 45), new Vector2(880, 70)), "", 38f, FlowUi.TextColor);
        // The play's median error into an offset: this chart's own, or the audio offset of every song.
        results.SongOffsetButton = FlowUi.Button("Song Offset Button", card, top, new Vector2(-225, graphTop - graphHeight - 130), new Vector2(430, 84), "Use for this song", FlowUi.RowColor, results.UseForThisSong, 36f);
        results.GlobalOffsetButton = FlowUi.Button("Global Offset Button", card, top, new Vector2(225, graphTop - graphHeight - 130), new Vector2(430, 84), "Use for all songs", FlowUi.RowColor, results.UseForAllSongs, 36f);

        // A play that keeps a replay has "Watch replay" between Retry and Menu; the row stays as wide.
        var bottom = new Vector2(0.5f, 0);
        if (keepsReplay)
        {
            FlowUi.Button("Retry Button", card, bottom, new Vector2(-320, 110), new Vector2(280, 130), "Retry", FlowUi.AccentWarm, manager.ReloadScene);
            watchReplay = FlowUi.Button("Watch Replay Button", card, bottom, new Vector2(0, 110), new Vector2(320, 130), ResultsReplayButton.Caption, FlowUi.RowColor, null, 44f);
            FlowUi.Button("Menu Button", card, bottom, new Vector2(320, 110), new Vector2(280, 130), "Menu", FlowUi.RowColor, () => manager.LoadScene(0));
        }
        else
        {
            FlowUi.Button("Retry Button", card, bottom, new Vector2(-200, 110), new Vector2(360, 130), "Retry", FlowUi.AccentWarm, manager.ReloadScene);
            FlowUi.Button("Menu Button", card, bottom, new Vector2(200, 110), new Vector2(360, 130), "Menu", FlowUi.RowColor, () => manager.LoadScene(0));
            watchReplay = null;
        }

        // In landscape the card takes the screen's width: the figures and the buttons in its left half,
        // the graph beside them at a larger size with its timing line and offers under it.
        var graphParts = new[] { early.rectTransform, late.rectTransform, results.TimingTxt.rectTransform,
            results.SongOffsetButton.GetComponent<RectTransform>()!, results.GlobalOffsetButton.GetComponent<RectTransform>()! };
        for (int i = 0; i < card.childCount; i++)
        {
            var part = card.GetChild(i).GetComponent<RectTransform>();
            if (part == null || part == graph || graphParts.Contains(part)) continue;
            var p = Placement.Of(part);
            LayoutPlacement.Add(part, p with { anchorMin = p.anchorMin with { X = FiguresSide }, anchorMax = p.anchorMax with { X = FiguresSide } });
        }
        const float wideGraphWidth = 1300f, wideGraphTop = -280f;
        float wideGraphHeight = wideGraphWidth * HitErrorGraph.Height / HitErrorGraph.Width;
        var side = new Vector2(GraphSide, 1);
        LayoutPlacement.Add(graph, Placement.At(side, new Vector2(0, wideGraphTop - wideGraphHeight / 2), new Vector2(wideGraphWidth, wideGraphHeight)));
        LayoutPlacement.Add(early.rectTransform, Placement.At(side, new Vector2(-wideGraphWidth / 2 + 130, wideGraphTop - 30), new Vector2(200, 40)));
        LayoutPlacement.Add(late.rectTransform, Placement.At(side, new Vector2(wideGraphWidth / 2 - 130, wideGraphTop - 30), new Vector2(200, 40)));
        LayoutPlacement.Add(results.TimingTxt.rectTransform, Placement.At(side, new Vector2(0, wideGraphTop - wideGraphHeight - 45), new Vector2(1100, 70)));
        LayoutPlacement.Add(results.SongOffsetButton.GetComponent<RectTransform>()!, Placement.At(side, new Vector2(-240, wideGraphTop - wideGraphHeight - 140), new Vector2(430, 84)));
        LayoutPlacement.Add(results.GlobalOffsetButton.GetComponent<RectTransform>()!, Placement.At(side, new Vector2(240, wideGraphTop - wideGraphHeight - 140), new Vector2(430, 84)));
        return root;
    }

    /// <summary>Across a landscape results card: the middle of the figures' half and of the graph's half.</summary>
    private const float FiguresSide = 0.27f, GraphSide = 0.73f;

    /// <summary>The resume count: a large number in the middle of the screen, over the frozen notes.</summary>
    private static (GameObject, Text) Countdown()
    {
        var safe = LayoutEditorWidgets.SafeAreaCanvas("Countdown", PanelOrder, withBackground: false);
        SceneScreenSetup.KeepToPortraitColumn(safe);
        var root = safe.transform.parent!.gameObject;
        var text = FlowUi.Label(FlowUi.Fill("Count", safe.transform), "3", 320f, FlowUi.Accent, bold: true);
        root.SetActive(false);
        return (root, text);
    }

    /// <summary>One "caption ... value" line of the results' right column; returns the value label.</summary>
    private static Text Figure(Transform card, string caption, int row)
    {
        float y = -450 - row * 56;
        var top = new Vector2(0.5f, 1);
        FlowUi.Label(FlowUi.At(caption + " Caption", card, top, new Vector2(130, y), new Vector2(260, 54)), caption, 36f, FlowUi.DimText, TextAnchor.MiddleLeft);
        return FlowUi.Label(FlowUi.At(caption, card, top, new Vector2(330, y), new Vector2(220, 54)), "0", 42f, FlowUi.TextColor, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>A hidden full-window panel: a dimmer over the level and a card in the safe area.</summary>
    private static (GameObject root, Transform card) Panel(string name, Color cardColor, bool wide = false)
    {
        var safe = LayoutEditorWidgets.SafeAreaCanvas(name, PanelOrder, withBackground: false);
        if (!wide) SceneScreenSetup.KeepToPortraitColumn(safe);
        var root = safe.transform.parent!.gameObject;
        var dimmer = FlowUi.Fill("Dimmer", safe.transform);
        FlowUi.Panel(dimmer, new Color(0, 0, 0, 0.7f));
        dimmer.gameObject.AddComponent<CanvasSafeAreaExtender>();
        var card = FlowUi.Fill("Card", safe.transform, 60);
        card.offsetMin = new Vector2(60, 160);
        card.offsetMax = new Vector2(-60, -160);
        FlowUi.Panel(card, cardColor);
        root.SetActive(false);
        return (root, card.transform);
    }
}
