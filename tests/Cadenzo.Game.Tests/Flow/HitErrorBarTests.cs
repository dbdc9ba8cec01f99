/*
 * Feeds timing errors straight into a StatsSystem and checks how the hit-error bar draws them a
 * step later: place, colour, mean marker and fade.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Flow;

public class HitErrorBarTests : EngineTest
{
    [Fact]
    public void Each_hit_marks_its_error_in_its_window_colour_and_the_marks_fade()
    {
        Screen.SetSize(1080, 1920);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var stats = new GameObject("Stats").AddComponent<StatsSystem>();
        var bar = HitErrorBar.Create(canvas.transform, stats, 250f);
        Step();

        stats.hitErrors.Add(0.090, 1f);  // late, on the Great window's edge
        stats.hitErrors.Add(-0.400, 2f); // far early: pinned to the left end
        Step();
        // Half the bar stands for 180 ms, so 90 ms late lands at half / 2.
        float half = bar.area!.rect.width / 2f;
        Assert.Equal(half / 2f, bar.marks[0].rectTransform.anchoredPosition.X, 2);
        Assert.Equal(-half, bar.marks[1].rectTransform.anchoredPosition.X, 2);
        Assert.Equal(HitErrorGraph.WindowColors[1].g, bar.marks[0].color.g, 3);
        Assert.True(bar.marks[0].color.a > 0.9f);
        Assert.Equal(0f, bar.marks[2].color.a);                           // unused marks stay hidden
        // The mean is (90 - 400) / 2 = -155 ms: it uses the true error, not the -180 at which the
        // second mark is pinned.
        Assert.Equal(-half * 155f / 180f, bar.meanMarker!.anchoredPosition.X, 1); // mean of 90 and -400

        Steps(130); // two seconds on
        Assert.Equal(0f, bar.marks[0].color.a);
    }
}
