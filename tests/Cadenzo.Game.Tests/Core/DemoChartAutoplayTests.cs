/*
 * Loads the chart of each demo song into a level with autoplay on, once driven by keys and once by
 * touches, steps it to the end and compares the level's statistics with the number of notes.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>The shipped charts are playable: the autoplay takes every note of every demo song at "Perfect".</summary>
public class DemoChartAutoplayTests : EngineTest
{
    public static TheoryData<string, AutoplayInput> Songs()
    {
        var data = new TheoryData<string, AutoplayInput>();
        foreach (var s in DemoSongs.All)
        {
            data.Add(s.name, AutoplayInput.Keys);
            data.Add(s.name, AutoplayInput.Touches);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void Autoplay_takes_every_note_of_the_demo_chart_perfectly(string name, AutoplayInput input)
    {
        var demo = DemoSongs.Find(name)!;
        LevelRig.StartAudio();
        var notes = demo.CreateNotes();
        var song = LevelRig.Song(notes, clipSeconds: (float)demo.lengthSeconds, bpm: demo.bpm);
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, autoplayInput = input });

        // The limit is the song length plus five seconds at 60 frames per second: a 100-second
        // song gets 6300 frames.
        LevelRig.RunUntilFinished(level, maxFrames: (int)(60 * (demo.lengthSeconds + 5)));

        var stats = level.statsSystem;
        Assert.Equal(0, stats.missed);
        Assert.Equal(notes.Count, stats.levels[0].count);
        // A combo as long as the chart proves that no note broke it along the way.
        Assert.Equal(notes.Count, stats.maxCombo);
    }
}
