using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>A level that is running makes no garbage: spawning, moving, hitting, scoring and the HUD.</summary>
public class LevelAllocationTests : EngineTest
{
    [Fact]
    public void A_play_of_the_mixed_chart_allocates_nothing_per_frame_once_warm()
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var song = LevelRig.Song(chart, clipSeconds: 12f);
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, autoplayInput = AutoplayInput.Keys, delaySeconds = 0 });
        bool finished = false;
        level.songManager.onSongFinished.AddListener(() => finished = true);
        // Two plays grow once what grows once: effect buffers, the autoplay's fingers, lists.
        for (int warm = 0; warm < 2; warm++)
        {
            if (warm > 0) level.songManager.PlaySong(song, 0);
            finished = false;
            for (int f = 0; f < 60 * 20 && !finished; f++) FrameLoop.Step(1.0 / 60.0);
        }
        int missedBefore = level.statsSystem.missed, perfectBefore = level.statsSystem.levels[0].count;
        level.songManager.PlaySong(song, 0);
        FrameLoop.Step(1.0 / 60.0); // the play's own start (the autoplay plans the chart)
        finished = false;

        var allocating = new List<string>();
        for (int frame = 0; frame < 60 * 20 && !finished; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            FrameLoop.Step(1.0 / 60.0);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame the song finishes in ends the play; only the frames of playing count.
            if (bytes > 0 && !finished) allocating.Add($"frame {frame}: {bytes} B");
        }

        Assert.True(finished, "the play should run through the song");
        Assert.Equal(missedBefore, level.statsSystem.missed);
        Assert.Equal(perfectBefore + chart.Count, level.statsSystem.levels[0].count);
        Assert.True(allocating.Count == 0, string.Join("\n", allocating.Take(20)));
    }
}
