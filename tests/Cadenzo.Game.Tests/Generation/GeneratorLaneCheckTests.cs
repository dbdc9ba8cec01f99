/*
 * Checks that GeneratorLaneCheck.Check returns false and logs a warning when a song's generator
 * uses more tracks than the level has lanes, and otherwise returns true without that warning. Each
 * case's description also selects the generator and its track count.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Generation;

public class GeneratorLaneCheckTests : EngineTest
{
    public static TheoryData<string, int, bool> Cases => new()
    {
        { "beat chart, 6 tracks on 4 lanes", 4, false },
        { "beat chart, 4 tracks on 4 lanes", 4, true },
        { "sequence, 6 tracks on 6 lanes", 6, true },
        { "sequence, 6 tracks on 4 lanes", 4, false },
        { "generation off", 4, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Too_many_generator_tracks_warn(string setup, int lanes, bool fits)
    {
        var song = new SongItem { name = "s", useGenetator = true, runtimeGenerate = true };
        // "generation off" does not start with "beat", so it gets the sequence generator with 6
        // tracks on 4 lanes. That would warn, and only runtimeGenerate = false makes it pass.
        song.generator = setup.StartsWith("beat")
            ? new BeatChartGenerator { targetTrackCount = setup.Contains("6 tracks") ? 6 : 4 }
            : new SequenceGenerator { targetTrackCount = 6 };
        if (setup == "generation off") song.runtimeGenerate = false;

        Assert.Equal(fits, GeneratorLaneCheck.Check(song, lanes));
        Assert.Equal(!fits, LogLines.Has(LogLevel.Warning, $"Song \"s\": its generator spreads notes over 6 tracks, but the level has {lanes} lanes; notes on the other tracks never appear. Set targetTrackCount to {lanes} or less in the song asset."));
    }
}
