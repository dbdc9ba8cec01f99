/*
 * Renders synthetic tracks, imports them as songs and checks the charts that come out. Control
 * runs the same way in each test: a track builder mixes drums and perhaps pitched notes into a
 * clip, ChartOf analyses and charts it for one difficulty profile, and the assertions read note
 * times, lanes, octaves and lengths. The expected values come from the parameters the track was
 * built with, such as the start and length of a held note, or from the profile's own limits.
 */
using Cadenzo.Engine;
using Cadenzo.Import;
using Cadenzo.Testing;
using static Cadenzo.Testing.SyntheticRhythm;

namespace Cadenzo.Tests.Generation.Charting;

/// <summary>Charts of songs with drums and pitched parts: holds on held sounds, density from the song, per-difficulty chord rules.</summary>
public class SongFollowingChartTests : EngineTest
{
    /// <summary>
    /// The clip is analysed anew on each call, so a test that loops over profiles repeats the
    /// analysis for the same audio. The profile is the only input that differs between such charts.
    /// </summary>
    private static List<MidiNote> ChartOf(SyntheticRhythm.Track track, DifficultyProfile profile) =>
        AudioSongImport.CreateSong("t", null, track.clip, MusicAnalysis.Of(track.clip), profile).GetNotes();

    /// <summary>
    /// Start in seconds, pitch and length in seconds. The notes must not overlap and must end
    /// within the 18 s track: the first sounds from 2.1 to 3.7 s, the last from 14.6 to 15.8 s.
    /// </summary>
    private static readonly PlayedNote[] HeldNotes =
    {
        new(2.1, 64, 1.6), new(6.1, 67, 0.9), new(9.6, 60, 2.4), new(14.6, 62, 1.2),
    };

    /// <summary>Rock drums at 120 bpm with four pitched notes held 0.9 to 2.4 s over them.</summary>
    private static SyntheticRhythm.Track SustainedOverDrums() => NotesOver(DrumsOnBeats(BeatsOf(_ => 120, 18), 18), 18, HeldNotes);

    [Theory]
    [InlineData(DifficultyProfile.Normal)]
    [InlineData(DifficultyProfile.Hard)]
    public void A_held_note_over_drums_becomes_a_long_note_as_long_as_it_sounds(string difficulty)
    {
        var notes = ChartOf(SustainedOverDrums(), DifficultyProfile.Find(difficulty)!);

        foreach (var held in HeldNotes)
        {
            // A row can hold a tap beside the hold, so the longest note near the start is the one
            // to judge. With no candidate MaxBy gives null, which the next assertion reports with
            // the time.
            var note = notes.Where(n => Math.Abs(n.time - held.time) < 0.06).MaxBy(n => n.noteLength);
            Assert.True(note is not null, $"no note at {held.time} s");
            Assert.Equal(LevelMappingAssets.LongPressOctave, note.noteOctave);
            // Within a quarter beat (the hold ends on the grid) and the analysis frames' smear.
            Assert.InRange(note.noteLength, held.seconds - 0.2, held.seconds + 0.2);
        }
    }

    [Fact]
    public void Pure_drums_get_no_long_notes()
    {
        var drums = DrumsOnBeats(BeatsOf(_ => 120, 20), 20);
        foreach (var profile in DifficultyProfile.All)
            Assert.All(ChartOf(drums, profile), n => Assert.Equal(LevelMappingAssets.TapOctave, n.noteOctave));
    }

    /// <summary>A ballad: a soft kick on every other beat and a slow melody; against rock drums with a busy melody.</summary>
    private static SyntheticRhythm.Track Sparse() => NotesOver(DrumsOnBeats(BeatsOf(_ => 72, 40), 40, gain: 0.5, hats: false), 40,
        Enumerable.Range(0, 13).Select(i => new PlayedNote(1.0 + i * 3.0, 60 + i % 5 * 2, 1.2)).ToList(), gain: 0.2);

    /// <summary>
    /// Melody notes come every 60/280 = 0.214 s and last 0.18 s, so each ends before the next
    /// starts. The step of 5 modulo 12 visits twelve different pitches before repeating.
    /// </summary>
    private static SyntheticRhythm.Track Dense() => NotesOver(DrumsOnBeats(BeatsOf(_ => 140, 40), 40, sixteenths: true), 40,
        BeatsOf(_ => 280, 40).Select((t, i) => new PlayedNote(t, 62 + (i * 5 % 12), 0.18)).ToList());

    [Fact]
    public void Density_rises_with_difficulty_and_follows_the_song()
    {
        // Distinct times count rows, so a chord adds one and not two. The result is rows per
        // second over the 40 s track.
        var sparse = DifficultyProfile.All.Select(p => ChartOf(Sparse(), p).Select(n => n.time).Distinct().Count() / 40.0).ToList();
        var dense = DifficultyProfile.All.Select(p => ChartOf(Dense(), p).Select(n => n.time).Distinct().Count() / 40.0).ToList();

        string figures = $"sparse {string.Join(" ", sparse.Select(r => r.ToString("0.00")))}, dense {string.Join(" ", dense.Select(r => r.ToString("0.00")))} rows/s";
        // The indices follow the order of DifficultyProfile.All, so this needs its first three
        // profiles to run from easiest to hardest.
        Assert.True(sparse[0] < sparse[1] && sparse[1] < sparse[2], figures);
        Assert.True(dense[0] < dense[1] && dense[1] < dense[2], figures);
        for (int d = 0; d < 3; d++) Assert.True(dense[d] > 1.5 * sparse[d], figures);
    }

    [Theory]
    [InlineData(DifficultyProfile.Easy, 1)]
    [InlineData(DifficultyProfile.Normal, 2)]
    [InlineData(DifficultyProfile.Hard, 2)]
    public void Chords_keep_to_the_difficulty_and_lanes_to_the_jack_limit(string difficulty, int largestChord)
    {
        var profile = DifficultyProfile.Find(difficulty)!;
        foreach (var track in new[] { Dense(), SustainedOverDrums() })
        {
            var notes = ChartOf(track, profile).OrderBy(n => n.time).ToList();
            Assert.All(notes.GroupBy(n => n.time), row => Assert.InRange(row.Count(), 1, largestChord));
            // Chord rows are left out and do not break a run: a single in one lane, a chord, then
            // a single in the same lane counts as a run of 2.
            var singles = notes.GroupBy(n => n.time).Where(r => r.Count() == 1).Select(r => r.First().noteName).ToList();
            int run = 1;
            for (int i = 1; i < singles.Count; i++)
            {
                run = singles[i] == singles[i - 1] ? run + 1 : 1;
                Assert.True(run <= profile.jackLimit, $"{run} notes in a row in one lane on {difficulty}");
            }
        }
    }
}
