/*
 * Runs the analyze command on synthetic tracks whose tempo and onsets are known, then reloads the
 * song asset it saved and checks that the song has a tempo and a generator to play from. Each test
 * writes its WAV into DataDir, passes the path to ToolRun.Of and finds the asset through
 * SongAssetFile.AssetPathFor, so the WAV path alone ties the steps together. Where a test needs an
 * asset with the author's own settings, it saves one at that same path before the run it checks.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tools;

namespace Cadenzo.Tools.Tests.Analysis;

/// <summary>What analyze leaves behind must play: a tempo, a beat and a generator that makes notes.</summary>
public class AnalyzeChartSetupTests : EngineTest
{
    private string Wav(string name, SyntheticRhythm.Track track)
    {
        string path = Path.Combine(DataDir, name);
        WavWriter.Write(path, track.clip);
        return path;
    }

    [Theory]
    [InlineData(null, 140)]
    [InlineData(150, 150)]
    public void A_new_asset_gets_a_tempo_and_a_generator_that_makes_notes(int? bpm, int expectedBpm)
    {
        // The drums play at 140 bpm in both cases. Without --bpm the 140 has to come out of the
        // analysis; with --bpm 150 the given tempo must win over the one in the audio.
        string wav = Wav("groove.wav", SyntheticRhythm.Drums(140, 18));
        var run = bpm == null ? ToolRun.Of("analyze", wav) : ToolRun.Of("analyze", wav, "--bpm", bpm.Value.ToString());

        Assert.Equal(ExitCodes.Ok, run.exitCode);
        Assert.Equal("", run.error);
        var song = SongAssetFile.Load(SongAssetFile.AssetPathFor(wav));
        Assert.Equal(expectedBpm, song.bpm);
        Assert.True(song.useGenetator && song.runtimeGenerate);
        var generator = Assert.IsType<BeatChartGenerator>(song.generator);
        Assert.Equal("Normal", generator.difficulty);
        Assert.NotEmpty(generator.onsets);
        int notes = song.GetNotes().Count;
        Assert.True(notes > 20, $"{notes} notes");
        Assert.Contains($"chart:     {notes} notes from its BeatChartGenerator", run.output);
        Assert.Contains("beat:      ", run.output);
    }

    /// <summary>The asset holds where the music starts and ends, and whether its chart is rough (no steady beat).</summary>
    [Theory]
    [InlineData("drums after a silent intro", false)]
    [InlineData("clicks at random gaps", true)]
    public void The_asset_keeps_the_music_span_and_the_rough_chart_flag(string kind, bool rough)
    {
        var track = kind == "clicks at random gaps"
            ? SyntheticRhythm.Unsteady(20)
            : SyntheticRhythm.Framed(SyntheticRhythm.Drums(128, 12), introSeconds: 4, outroSeconds: 3);
        string wav = Wav("song.wav", track);

        Assert.Equal(ExitCodes.Ok, ToolRun.Of("analyze", wav).exitCode);

        var song = SongAssetFile.Load(SongAssetFile.AssetPathFor(wav));
        var generator = Assert.IsType<BeatChartGenerator>(song.generator);
        // Framed moves the first drum onset from 0.1 s to 4.1 s, so musicStart must lie between
        // 4.07 and 4.1 s. The quiet noise bed of Drums already begins at 4.0 s and must not be
        // taken for the start. That clip lasts 4 + 12 + 3 = 19 s, the upper limit for musicEnd.
        Assert.InRange(generator.musicStart, track.onsets[0] - 0.03, track.onsets[0]);
        Assert.InRange(generator.musicEnd, track.onsets[^1], track.clip.length);
        Assert.Equal(rough, song.roughChart);
        Assert.All(song.GetNotes(), n => Assert.True(n.time >= generator.musicStart - 0.1f, $"a note at {n.time} s"));
    }

    [Fact]
    public void A_second_run_refreshes_the_analysis_and_keeps_the_authors_choices()
    {
        string wav = Wav("groove.wav", SyntheticRhythm.Drums(120, 15));
        ToolRun.Of("analyze", wav);
        string asset = SongAssetFile.AssetPathFor(wav);
        // "Hard" differs from the "Normal" that analyze gives a new asset, so a second run that
        // built a fresh generator instead of keeping this one would show.
        var song = SongAssetFile.Load(asset);
        ((BeatChartGenerator)song.generator!).difficulty = "Hard";
        ((BeatChartGenerator)song.generator!).targetTrackCount = 6;
        SongAssetFile.Save(song, asset);

        var run = ToolRun.Of("analyze", wav);

        Assert.Equal(ExitCodes.Ok, run.exitCode);
        var again = Assert.IsType<BeatChartGenerator>(SongAssetFile.Load(asset).generator);
        Assert.Equal(("Hard", 6), (again.difficulty, again.targetTrackCount));
        Assert.DoesNotContain("it now has a BeatChartGenerator", run.output);
    }

    /// <summary>
    /// An empty chart is a warning on the error output, not a failure: the exit code stays Ok. The
    /// generator already in the asset is kept, so the summary names SequenceGenerator and not
    /// BeatChartGenerator.
    /// </summary>
    [Fact]
    public void A_generator_that_makes_no_notes_is_reported()
    {
        string wav = Wav("groove.wav", SyntheticRhythm.Clicks(120, 10));
        SongAssetFile.Save(new SongItem
        {
            name = "groove", bpm = 120, useGenetator = true, runtimeGenerate = true,
            generator = new SequenceGenerator { algorithm = Algorithm.OnsetRandom, reseed = false, seed = 42 },
        }, SongAssetFile.AssetPathFor(wav), wav);

        var run = ToolRun.Of("analyze", wav);

        Assert.Equal(ExitCodes.Ok, run.exitCode);
        Assert.Contains("chart:     0 notes from its SequenceGenerator", run.output);
        Assert.Contains("warning: Song \"groove\": its generated chart has no notes", run.error);
    }
}
