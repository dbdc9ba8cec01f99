/*
 * Plays a level on autoplay with a non-standard palette and compares the colours on screen with
 * those the palette gives for the standard hit windows. The bar and the label are checked during
 * play by feeding in an error and a miss by hand; the graph is checked after the song has finished
 * and the results panel is open.
 */
using Cadenzo.Engine;
using CoreRig = Cadenzo.Tests.Core.LevelRig;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>A level's colour palette reaches the hit-error bar, the hit-level label and the results graph.</summary>
public class ColorPaletteFlowTests : FlowTest
{
    [Fact]
    public void The_bar_the_label_and_the_results_graph_draw_in_the_chosen_palette()
    {
        Screen.SetSize(1080, 1920);
        CoreRig.StartAudio();
        var palette = ColorPalettes.Deuteranopia;
        var song = CoreRig.Song(CoreRig.MixedChart(), clipSeconds: 12f);
        LevelFlow? flow = null;
        // The level is built only when scene 3 loads, so flow stays null until LoadSceneNow has
        // run the builder.
        SetBuildList(4, new Dictionary<int, Action<Scene>>
        {
            [3] = _ => flow = LevelFlowDecorations.Add(LevelSceneBuilder.Create(song, new LevelOptions { palette = palette, autoplay = true })),
        });
        iLevelsManager.CurrentLevel = 3;
        SceneManager.LoadSceneNow(3);
        Step();
        var colours = palette.Recolour(HitWindowPresets.Standard);

        var bar = GameObject.FindObjectOfType<HitErrorBar>()!;
        var band = bar.transform.Find("Band Great")!.GetComponent<Image>()!.color;
        // Alpha is left out because only the hue comes from the palette here.
        Assert.Equal((colours[1].color.r, colours[1].color.g, colours[1].color.b), (band.r, band.g, band.b));
        // An error of 100 ms falls in the window at index 2. The mark's own current alpha is used
        // in the comparison, so any transparency it has does not matter.
        flow!.level.statsSystem.hitErrors.Add(0.100, 1f); // Good
        Step();
        Assert.Equal(colours[2].color.WithAlpha(bar.marks[0].color.a), bar.marks[0].color);

        var feed = flow.level.root.GetComponent<JudgementFeed>()!;
        feed.OnMissed("1");
        Assert.Equal(palette.miss, flow.level.hud!.hitLevelText.color);

        CoreRig.RunUntilFinished(flow.level, maxFrames: 60 * 20);
        Steps(5);
        Assert.True(flow.resultsPanel.activeSelf);
        var stats = flow.level.statsSystem;
        var graph = flow.results.GraphImage!.sprite!.texture!;
        HitErrorSummary timing = flow.results.timing;
        // Both reference graphs use the same recorded data, including the error added by hand, and
        // differ only in their colours.
        var inPalette = HitErrorGraph.Paint(timing, stats.hitErrors.songTimesSeconds, stats.hitErrors.errorsMilliseconds, flow.results.songLengthSeconds, colours);
        var standard = HitErrorGraph.Paint(timing, stats.hitErrors.songTimesSeconds, stats.hitErrors.errorsMilliseconds, flow.results.songLengthSeconds, HitWindowPresets.Standard);
        // Histogram columns inside the Perfect and the Bad window, near the top where no bar reaches: only the shading.
        foreach (float ms in new[] { 20f, 160f })
        {
            // Maps milliseconds to a column: 0 lands in the middle and RangeMilliseconds at the
            // right edge.
            int x = (int)((0.5f + ms / (2 * HitErrorSummary.RangeMilliseconds)) * HitErrorGraph.Width);
            Assert.Equal(inPalette.GetPixel(x, 5), graph.GetPixel(x, 5));
            // Shows that the sampled pixel can tell the palettes apart; without it the match above
            // could hold for either.
            Assert.NotEqual(standard.GetPixel(x, 5), graph.GetPixel(x, 5));
        }
    }
}
