/*
 * Renders each demo song in full and checks length, finite samples, peak and loudness. The theory
 * is fed song names, which DemoSongs.Find turns back into songs, and DemoSongInspection does the
 * measuring.
 */
using Cadenzo.Content;
using Cadenzo.Testing;
using Xunit.Abstractions;

namespace Cadenzo.Game.Tests.Content;

public sealed class DemoSongAudioTests : EngineTest
{
    private readonly ITestOutputHelper output;

    public DemoSongAudioTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string> SongNames()
    {
        var data = new TheoryData<string>();
        foreach (var song in DemoSongs.All) data.Add(song.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Render_is_full_length_finite_within_full_scale_and_at_a_steady_loudness(string name)
    {
        var song = DemoSongs.Find(name)!;
        var samples = song.RenderAudio();
        var levels = DemoSongInspection.Measure(samples);
        // Exporting comes before the assertions, so a render that fails them can still be listened
        // to.
        string? exported = DemoSongInspection.ExportIfAsked(song, samples);
        output.WriteLine($"{name}: {song.bpm} bpm, {song.lengthSeconds:F1} s, peak {levels.peak:F3}, " +
            $"RMS {levels.rmsDb:F1} dBFS, loudest second {levels.loudestSecondRmsDb:F1} dBFS{(exported != null ? ", written to " + exported : "")}");

        // Samples are interleaved stereo, two per frame.
        Assert.Equal(song.frameCount * 2, samples.Length);
        Assert.Equal(0, levels.nonFinite);
        Assert.True(levels.peak <= 1f, $"peak {levels.peak}");
        Assert.InRange(levels.rmsDb, -20, -10);
        // The loudest second is picked from whole seconds counted from the start; a shorter
        // remainder is not considered.
        Assert.InRange(levels.loudestSecondRmsDb, -16, -6);
    }
}
