/*
 * Checks where a level, its results and the settings land in screen pixels at a chosen screen
 * size. Tests set the size first, then build the scene, step the engine and compare `screenRect`
 * values. BuildLevel supplies an autoplayed level, LanesSpan works out where the lanes must lie,
 * and the two assert helpers hold buttons and panels against them. After a resize the tests step
 * twice before measuring again. In these rects y grows upward, so a larger yMin means higher on
 * the screen.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.ScreenAdaptation;

/// <summary>
/// The level, its results and the settings on portrait and landscape screens: the lanes keep their
/// width in the middle and every on-screen lane button stands under its own lane, the side panels
/// show only in landscape and keep clear of the lanes, and a resize switches the layout both ways.
/// </summary>
public class LandscapeLayoutTests : FlowTest
{
    /// <summary>
    /// Loads a level of eight taps dealt round four lanes by `i % 4`, at 2 to 9, with autoplay so
    /// that no test has to send input. The load callback captures the flow, which is null until the
    /// scene is built. Set the screen size before calling if the level is to start at that size.
    /// </summary>
    private static LevelFlow BuildLevel()
    {
        CoreRig.StartAudio();
        var notes = Enumerable.Range(0, 8).Select(i => CoreRig.Note(i % 4, 2 + i, NoteAction.Tap));
        var song = CoreRig.Song(notes, 8f);
        LevelFlow? flow = null;
        iLevelsManager.CurrentLevel = CoreRig.LevelBuildIndex;
        SceneManager.LoadSceneNow("Level", _ => flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, new LevelOptions { autoplay = true })), CoreRig.LevelBuildIndex);
        Step();
        return flow!;
    }

    private static Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.screenRect;

    private static float LaneScreenX(LevelFlow flow, int lane) =>
        flow.level.camera.WorldToScreenPoint(flow.level.tracks[lane].transform.position).X;

    /// <summary>Screen x range of the lanes: from the left edge of the first to the right edge of the last.</summary>
    private static (float left, float right) LanesSpan(LevelFlow flow)
    {
        // Pixels per world unit depend on the screen height alone, so at 1280×720 and 1680×720 the
        // lanes are equally wide and only their centre moves, from 640 to 840.
        float half = LevelSceneBuilder.LanesWidth * 0.5f * PlayfieldGeometry.PixelsPerWorldUnit(Screen.height);
        return (Screen.width * 0.5f - half, Screen.width * 0.5f + half);
    }

    private static void AssertButtonsUnderTheirLanes(LevelFlow flow, string when)
    {
        for (int i = 0; i < flow.trackButtons.Length; i++)
        {
            var r = ScreenRect(flow.trackButtons[i].gameObject);
            Assert.True(Math.Abs(r.center.X - LaneScreenX(flow, i)) < 1f, $"{when}: lane {i}'s button at x {r.center.X}, its lane at {LaneScreenX(flow, i)}");
            // A pointer on the button's middle lands in the world on that lane.
            var world = flow.level.camera.ScreenToWorldPoint(new Vector3(r.center.X, r.center.Y, 0));
            // The lanes share the width evenly, so a point more than half a lane from the track's
            // centre would belong to a neighbour.
            float laneWidth = LevelSceneBuilder.LanesWidth / flow.trackButtons.Length;
            Assert.InRange(world.X, flow.level.tracks[i].transform.position.X - laneWidth / 2, flow.level.tracks[i].transform.position.X + laneWidth / 2);
        }
    }

    /// <summary>
    /// With `shown` false the panels must still exist under the canvas, merely inactive, because
    /// the lookups expect to find them; their geometry is then skipped.
    /// </summary>
    private static void AssertSidePanels(bool shown, LevelFlow flow, string when)
    {
        var canvas = GameObject.Find("Side Panels")!.transform.Find("SafeArea")!;
        var (left, right) = LanesSpan(flow);
        foreach (var name in new[] { "Left Panel", "Right Panel" })
        {
            var panel = canvas.Find(name)!.gameObject;
            Assert.True(panel.activeInHierarchy == shown, $"{when}: {name} shown {panel.activeInHierarchy}");
            if (!shown) continue;
            var r = ScreenRect(panel);
            Assert.True(r.xMin >= 0 && r.xMax <= Screen.width && r.yMin >= 0 && r.yMax <= Screen.height, $"{when}: {name} at {r} leaves the screen");
            Assert.True(r.xMax <= left || r.xMin >= right, $"{when}: {name} at {r} covers the lanes ({left}..{right})");
            // The minimum scales with the height: at 720 px a panel must be wider than 180 px.
            Assert.True(r.width > Screen.height * 0.25f, $"{when}: {name} is only {r.width} px wide");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(1680, 720)]
    public void The_lanes_keep_their_width_in_the_middle_with_their_buttons_under_them_and_panels_beside_them(int width, int height)
    {
        Screen.SetSize(width, height);
        var flow = BuildLevel();
        Step();
        // The expected panel state comes from the game's own layout rule, so each size is checked
        // against the layout ScreenLayouts picks for it.
        bool landscape = ScreenLayouts.For(width, height) == ScreenLayout.Landscape;
        AssertButtonsUnderTheirLanes(flow, $"{width}×{height}");
        AssertSidePanels(landscape, flow, $"{width}×{height}");
        // The HUD stands over the lanes: in the portrait column, the whole screen in portrait.
        var hud = flow.level.hud!.canvas.GetComponent<CanvasHelper>()!.safeArea!.screenRect;
        // Just x and width are compared with the column, with half a pixel for rounding; the
        // vertical extent is checked in portrait, by the full-screen comparison below.
        var column = ScreenLayouts.Column;
        Assert.True(Math.Abs(hud.x - column.x) < 0.5f && Math.Abs(hud.width - column.width) < 0.5f, $"HUD at {hud}, column {column}");
        if (!landscape) Assert.Equal(new Rect(0, 0, width, height), hud);
    }

    [Fact]
    public void A_resize_switches_the_layout_both_ways_and_the_buttons_follow_their_lanes()
    {
        Screen.SetSize(540, 960);
        var flow = BuildLevel();
        Step();
        AssertSidePanels(false, flow, "portrait");

        // The same flow is kept across both resizes, so the running scene has to lay itself out
        // again and later undo it.
        Screen.SetSize(1280, 720);
        Step();
        Step();
        AssertButtonsUnderTheirLanes(flow, "after the resize to 1280×720");
        AssertSidePanels(true, flow, "after the resize to 1280×720");

        Screen.SetSize(540, 960);
        Step();
        Step();
        AssertButtonsUnderTheirLanes(flow, "back at 540×960");
        AssertSidePanels(false, flow, "back at 540×960");
    }

    [Fact]
    public void The_side_panels_count_the_hits_live_and_show_the_charts_density()
    {
        Screen.SetSize(1280, 720);
        var flow = BuildLevel();
        Run(4);
        var panels = GameObject.FindObjectOfType<LevelSidePanels>()!;
        var stats = flow.level.statsSystem;
        // Guards the comparison below: with no hits, a label that merely starts at 0 could match
        // the count without any live update.
        Assert.True(stats.levels[0].count > 0, "the autoplay hit nothing in 4 s");
        Assert.Equal(stats.levels[0].count.ToString(), panels.levelCounts[0].text);
        Assert.Equal(stats.combo.ToString(), panels.comboText!.text);
        Assert.Equal("100.0%", panels.accuracyText!.text);
        var density = GameObject.Find("Side Panels")!.transform.Find("SafeArea/Left Panel/Note Density")!.GetComponent<Image>()!;
        Assert.NotNull(density.sprite);
        // The fill has to be partial midway through play; the wide range keeps the test
        // independent of the exact position.
        Assert.InRange(panels.densityPlayed!.fillAmount, 0.2f, 0.8f);
    }

    [Fact]
    public void The_landscape_results_set_a_larger_graph_beside_the_figures()
    {
        Screen.SetSize(1280, 720);
        var flow = BuildLevel();
        // Must run past the end of play so that the results come up; the check that follows stops
        // the test before it measures a hidden panel.
        Run(9);
        Assert.True(flow.resultsPanel.activeSelf, "the results did not show");
        Step();
        var graph = ScreenRect(flow.results.GraphImage!.gameObject);
        // Pixels per canvas unit for a canvas 1920 units high: at 720 px this is 0.375, so 1200
        // units are 450 px and the check accepts 449 or more.
        float unit = Screen.height / 1920f;
        Assert.True(graph.width >= 1200 * unit - 1, $"the graph is {graph.width} px wide, under 1200 canvas units");
        foreach (var figure in new[] { flow.results.ScoreTxt!, flow.results.AccuracyTxt!, flow.results.BestTxt!, flow.results.HitLevelsTxt!, flow.results.GradeTxt! })
            Assert.True(figure.rectTransform.screenRect.xMax < graph.xMin, $"{figure.name} at {figure.rectTransform.screenRect} reaches the graph at {graph}");
        foreach (var text in flow.resultsPanel.GetComponentsInChildren<Text>())
        {
            var r = text.rectTransform.screenRect;
            Assert.True(r.xMin >= 0 && r.xMax <= Screen.width && r.yMin >= 0 && r.yMax <= Screen.height, $"{text.name} at {r} leaves the screen");
        }

        // Made narrow again, the results are the portrait card: the graph under the figures.
        Screen.SetSize(540, 960);
        Step();
        Step();
        graph = ScreenRect(flow.results.GraphImage!.gameObject);
        Assert.True(flow.results.AccuracyTxt!.rectTransform.screenRect.yMin > graph.yMax, "in portrait the graph stands under the figures");
    }

    [Fact]
    public void A_settings_category_brings_its_first_row_to_the_top_of_the_list_and_focuses_it()
    {
        Screen.SetSize(1280, 720);
        // The scene is loaded by name with no build callback, so registration comes first.
        GameBuild.Register();
        SceneManager.LoadScene(SettingsScene.SceneName);
        Step();
        Step();
        var timing = GameObject.Find("Timing Category")!.GetComponent<Button>()!;
        var view = GameObject.Find("Scroll View")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(ScreenRect(timing.gameObject).xMax <= view.xMin, "the categories stand beside the options");
        timing.onClick.Invoke();
        Step();
        var row = GameObject.Find("Audio offset Row")!.GetComponent<RectTransform>()!.screenRect;
        // The row's top may lie 0 to 40 canvas units below the list's top, 15 px at a height of
        // 720; a negative gap would mean it was scrolled past the edge.
        Assert.InRange(view.yMax - row.yMax, 0f, 40f * Screen.height / 1920f);
        var navigator = GameObject.FindObjectOfType<KeyboardNavigator>()!;
        Assert.Equal("Slider", navigator.focused!.gameObject.name);

        Screen.SetSize(540, 960);
        Step();
        Step();
        Assert.False(timing.gameObject.activeInHierarchy, "in portrait the list stands alone");
    }

    /// <summary>Opened over a paused level, the settings are built in the middle of a play, where every
    /// new component starts at once: the list keeps its place, the categories only in landscape.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_settings_over_a_paused_level_show_their_list_and_the_categories_only_in_landscape(int width, int height)
    {
        Screen.SetSize(width, height);
        var flow = BuildLevel();
        Run(1);
        flow.pause.Pause();
        SettingsScene.OpenOverLevel(flow.pause);
        Step();
        bool landscape = ScreenLayouts.IsLandscape;
        var view = GameObject.Find("Settings Canvas")!.transform.Find("SafeArea/Scroll View")!.GetComponent<RectTransform>()!.screenRect;
        // In landscape the categories take part of the width, so the list needs over 60% of it,
        // 768 px of 1280; in portrait it needs over 90%, 486 px of 540.
        Assert.True(view.width > width * (landscape ? 0.6f : 0.9f) && view.height > height * 0.6f, $"the list stands at {view}");
        var column = GameObject.Find("Settings Canvas")!.transform.Find("SafeArea/Categories")!.gameObject;
        Assert.Equal(landscape, column.activeInHierarchy);
        if (landscape) Assert.True(ScreenRect(column).xMax <= view.xMin + 0.5f, "the categories stand beside the list");
    }
}
