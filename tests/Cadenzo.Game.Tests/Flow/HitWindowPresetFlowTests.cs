/*
 * Plays levels built with a chosen hit-window table and checks that the displays follow that table
 * and not the standard one. BuildLevel registers a scene whose loading creates the level, loads it
 * and hands back its LevelFlow. The tests then add errors or judgement names by hand and read
 * colours, bands and pixels. Expected values come from the tables themselves, so a display with
 * fixed colours or widths would fail.
 */
using Cadenzo.Engine;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>A level's hit-window table reaches every reader beside the judgement: the hit-error bar,
/// the results graph and the judgement colours.</summary>
public class HitWindowPresetFlowTests : FlowTest
{
    private static LevelFlow BuildLevel(HitWindowTable windows, bool autoplay)
    {
        CoreRig.StartAudio();
        var song = CoreRig.Song(CoreRig.MixedChart(), clipSeconds: 12f);
        // Stays null until LoadSceneNow runs the action of scene 3; the return below relies on
        // that load finishing within the call.
        LevelFlow? flow = null;
        SetBuildList(4, new Dictionary<int, Action<Scene>>
        {
            [3] = _ => flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, new LevelOptions { hitWindows = windows, autoplay = autoplay })),
        });
        iLevelsManager.CurrentLevel = 3;
        SceneManager.LoadSceneNow(3);
        Step();
        return flow!;
    }

    [Fact]
    public void The_bar_and_the_results_graph_shade_and_colour_the_strict_windows()
    {
        Screen.SetSize(1080, 1920);
        var flow = BuildLevel(HitWindowPresets.Strict, autoplay: true);
        var bar = GameObject.FindObjectOfType<HitErrorBar>()!;
        var perfectBand = bar.transform.Find("Band Perfect")!.GetComponent<RectTransform>()!;
        // The anchors are fractions of the bar's width. A window of 33.75 ms to each side covers
        // 67.5 ms of a bar spanning twice the range, which reduces to 33.75 over the range.
        Assert.Equal(33.75f / HitErrorSummary.RangeMilliseconds, perfectBand.anchorMax.X - perfectBand.anchorMin.X, 4);

        // A hit 40 ms late is Great with the strict windows (Perfect with the standard ones).
        flow.level.statsSystem.hitErrors.Add(0.040, 1f);
        Step();
        Assert.Equal(HitWindowPresets.Strict[1].bandColor.g, bar.marks[0].color.g, 3);

        // Autoplay carries the level to its end, since the results panel opens only then; the
        // limit is 1200 frames.
        CoreRig.RunUntilFinished(flow.level, maxFrames: 60 * 20);
        Steps(5);
        Assert.True(flow.resultsPanel.activeSelf);
        Assert.Same(HitWindowPresets.Strict, flow.results.windows);
        var stats = flow.level.statsSystem;
        var graph = flow.results.GraphImage!.sprite!.texture!;
        // Both reference pictures use the same hits and song length and differ only in the table,
        // so the pixel checks below tell which table the results were painted with.
        var strict = HitErrorGraph.Paint(flow.results.timing, stats.hitErrors.songTimesSeconds, stats.hitErrors.errorsMilliseconds, flow.results.songLengthSeconds, HitWindowPresets.Strict);
        var standard = HitErrorGraph.Paint(flow.results.timing, stats.hitErrors.songTimesSeconds, stats.hitErrors.errorsMilliseconds, flow.results.songLengthSeconds, HitWindowPresets.Standard);
        // A histogram column 40 ms late, near its top, where no bar reaches: only the window shading.
        int x = (int)((0.5f + 40f / (2 * HitErrorSummary.RangeMilliseconds)) * HitErrorGraph.Width);
        Assert.Equal(strict.GetPixel(x, 5), graph.GetPixel(x, 5));
        Assert.NotEqual(standard.GetPixel(x, 5), graph.GetPixel(x, 5));
    }

    [Fact]
    public void Judgements_take_their_colour_and_burst_size_from_the_levels_table()
    {
        var white = Color.FromHex("#ffffff");
        // Two windows only, with colours and scales of their own, so that a value taken from a
        // standard table would show up as a mismatch.
        var windows = new HitWindowTable("Custom", "#Custom", new HitWindow[]
        {
            new("Marvelous", 20f, 1f) { color = white, burstScale = 1.4f, bandColor = Color.FromHex("#112233") },
            new("Perfect", 45f, 0.9f) { color = Color.FromHex("#102030"), burstScale = 1.1f, bandColor = Color.FromHex("#445566") },
        }, releaseLevel: 1);
        var flow = BuildLevel(windows, autoplay: false);
        var feed = flow.level.root.GetComponent<JudgementFeed>()!;
        var label = flow.level.hud!.hitLevelText;

        // The feed is called directly, with no note played, and the label must have its new colour
        // when the call returns.
        feed.OnHitLevel("Marvelous");
        Assert.Equal(white, label.color);
        Assert.Equal(1.4f, feed.BurstScale("Marvelous"));
        feed.OnHitLevel("Perfect");
        Assert.Equal(Color.FromHex("#102030"), label.color);
        // A name the table does not hold is neutral; a miss keeps its red.
        Assert.Equal(HitLevelPalette.Neutral, feed.ColorOf("Great"));
        Assert.Equal(HitLevelPalette.Miss, feed.ColorOf(HitLevelPalette.MissName));
    }
}
