/*
 * Checks which notes a song hands out when a generator is attached, and how the onset data behind
 * them is made. The tests build the same 120 bpm song through one factory and vary the generator,
 * then read the result of GetNotes. The onset algorithm needs UpdateOnsetData to run first;
 * without it the authored notes come back. The last test saves and reloads the generator's
 * settings.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Generation;

/// <summary>Generation as the song model reaches it: GetNotes, GenerateOnset and song asset files.</summary>
public class SongGenerationTests : EngineTest
{
    /// <summary>
    /// At 120 bpm a beat lasts 0.5 s, so the single authored note on beat 3 sits at 1.5 s.
    /// </summary>
    private static SongItem Song(SequenceGeneratorBase? generator) => new()
    {
        name = "gen",
        bpm = 120,
        clip = TestClips.Bursts(200, [20, 50, 90, 140]),
        notes = [new MidiNote { beatIndex = 3, time = 1.5f }],
        useGenetator = true,
        runtimeGenerate = true,
        generator = generator,
    };

    [Fact]
    public void GetNotesPlaysTheGeneratedChart()
    {
        var song = Song(new SequenceGenerator { reseed = false, seed = 3 });
        var notes = song.GetNotes();
        // More than one note proves the chart is not the single authored note.
        Assert.True(notes.Count > 1);
        Assert.All(notes, n => Assert.Equal(3, n.noteOctave));
    }

    [Fact]
    public void OnsetGeneratorWithoutDataFallsBackToTheAuthoredNotes()
    {
        var song = Song(new SequenceGenerator { algorithm = Algorithm.OnsetRandom });
        var notes = song.GetNotes();
        var note = Assert.Single(notes);
        Assert.Equal(3f, note.beatIndex);
        Assert.NotSame(song.notes[0], note);
    }

    [Fact]
    public void GenerateOnsetRunsTheDetectorWithTheSongsSensitivity()
    {
        var song = Song(null);
        song.onsetSensitivity = 1.3f;
        var analysis = new AudioAnalysis(song.clip!);
        analysis.DetectOnsets(1.3f);

        Assert.Equal(analysis.GetOnsets(), song.GenerateOnset());
    }

    [Fact]
    public void DetectedOnsetsDriveTheOnsetGenerator()
    {
        var song = Song(new SequenceGenerator
        {
            algorithm = Algorithm.OnsetRandom, reseed = false, usePercentage = true,
            onsetMinThresholdPercentage = 0.1f, onsetMaxThresholdPercentage = 1f,
        });
        // Skipping this call would leave the generator without onsets, and GetNotes would return
        // the one authored note.
        song.UpdateOnsetData();

        var notes = song.GetNotes();

        float[] expectedTimes = new[] { 20, 50, 90, 140 }.Select(b => AudioAnalysis.getTimeFromIndex(song.clip!, b)).ToArray();
        // The burst in block 20 starts at sample 20 * 1024 = 20480, about 0.46 s at 44100 Hz.
        Assert.Equal(expectedTimes, notes.Select(n => n.time));
    }

    [Fact]
    public void SongAssetFilesKeepTheGeneratorSettings()
    {
        var song = Song(new SequenceGenerator { algorithm = Algorithm.OnsetRandom, seed = 9, reseed = false, targetTrackCount = 6, closeBeatDistance = 0.5f, allowQuarterStep = false });
        song.clip = null;
        string path = Path.Combine(DataDir, "gen" + SongAssetFile.Extension);
        SongAssetFile.Save(song, path);

        var loaded = Assert.IsType<SequenceGenerator>(SongAssetFile.Load(path).generator);
        // allowHalfStep is not set above, so its expected true is the default.
        Assert.Equal((Algorithm.OnsetRandom, 9, false, 6, 0.5f, false, true),
            (loaded.algorithm, loaded.seed, loaded.reseed, loaded.targetTrackCount, loaded.closeBeatDistance, loaded.allowQuarterStep, loaded.allowHalfStep));
    }
}
