using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>The output latency a song is timed with is taken at its start and held: a change in the
/// output's estimate mid-song never moves the song's time line; the next song takes the new value.</summary>
public class SteadyLatencyTests : EngineTest
{
    [Fact]
    public void A_latency_change_mid_song_is_applied_at_the_next_song_only()
    {
        EngineHost.Reset();
        var rig = new SteppedClockRig(60, latencySeconds: 0.021);
        var song = LevelRig.Song(new List<MidiNote> { LevelRig.Note(0, 8, NoteAction.Tap) }, clipSeconds: 6);
        var level = LevelRig.Load(song, new LevelOptions { withHud = false });
        var manager = level.songManager;
        while (rig.NowSeconds < 2) rig.Frame();
        Assert.Equal(0.021, manager.clock.latencySeconds, 9);
        double before = manager.songPosition;

        rig.Output.LatencySeconds = 0.1375; // a spiky estimate
        for (int i = 0; i < 60; i++) rig.Frame();

        Assert.Equal(0.021, manager.clock.latencySeconds, 9);
        Assert.Equal(before + 1.0, manager.songPosition, 3); // one second on, no jump

        manager.PlaySong(song, 0);
        Assert.Equal(0.1375, manager.clock.latencySeconds, 9);
    }
}
