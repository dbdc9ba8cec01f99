using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>A level that is running makes no garbage: spawning, moving, hitting, scoring and the HUD.</summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Alone)] // counts a warm loop's allocations to the byte; beside other tests it has seen a few stray KB now and then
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

    /// <summary>
    /// The first play of a freshly built level, as a player starting it (or watching the autoplay)
    /// sees it: only the level's first frame may allocate, where the components start and the play
    /// is planned. Everything met for the first time later, the first note in each lane's range, the
    /// first press and release of each key, the first swipe finger, the first hit effect and its end,
    /// the first long note held and let go, the combo label shown, must already have its room.
    /// </summary>
    [Theory]
    [InlineData(AutoplayInput.Keys)]
    [InlineData(AutoplayInput.Touches)]
    public void The_first_play_of_a_new_level_allocates_nothing_after_its_first_frame(AutoplayInput input)
    {
        var chart = LevelRig.MixedChart();
        var allocating = AllocatingFramesOfAFirstPlay(chart, 12f, input, out var level);

        Assert.Equal(0, level.statsSystem.missed);
        Assert.Equal(chart.Count, level.statsSystem.levels[0].count);
        Assert.True(allocating.Count == 0, string.Join("\n", allocating.Take(20)));
    }

    /// <summary>A chart of more notes than the logs and lists of a play start with room for.</summary>
    [Fact]
    public void The_first_play_of_a_long_chart_allocates_nothing_after_its_first_frame()
    {
        // 1,600 taps, an eighth of a beat apart over the four lanes: 16 a second, each lane every quarter second.
        var chart = Enumerable.Range(0, 1600).Select(i => LevelRig.Note(i % 4, 1 + i / 8f, NoteAction.Tap)).ToList();
        var allocating = AllocatingFramesOfAFirstPlay(chart, 104f, AutoplayInput.Keys, out var level);

        Assert.Equal(chart.Count, level.statsSystem.levels[0].count);
        Assert.True(allocating.Count == 0, string.Join("\n", allocating.Take(20)));
    }

    private static List<string> AllocatingFramesOfAFirstPlay(List<MidiNote> chart, float clipSeconds, AutoplayInput input, out LevelScene level)
    {
        RunSeed.Fix(20240611);
        LevelRig.StartAudio();
        var song = LevelRig.Song(chart, clipSeconds);
        level = LevelRig.Load(song, new LevelOptions { autoplay = true, autoplayInput = input, delaySeconds = 0.5f });
        bool finished = false;
        level.songManager.onSongFinished.AddListener(() => finished = true);
        FrameLoop.Step(1.0 / 60.0); // the level's first frame: components start, the song is set up

        var allocating = new List<string>();
        int frames = (int)((clipSeconds + 8) * 60);
        for (int frame = 1; frame < frames && !finished; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            FrameLoop.Step(1.0 / 60.0);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0 && !finished) allocating.Add($"frame {frame} ({level.songManager.songPosition:F2} s into the song): {bytes} B");
        }
        Assert.True(finished, "the play should run through the song");
        return allocating;
    }
}
