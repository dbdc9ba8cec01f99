/*
 * Tests the two ways SequenceGenerator fills a song with notes. The random method walks over whole
 * beats and draws chords, rests or single notes from the static SharedRandom, so the seed and the
 * exact order of draws decide the chart. The onset method walks over the song's onset blocks,
 * snaps each to a quarter beat and filters by allowed step, distance and strength. Song, Fixed and
 * Onsets build the inputs, and Replay repeats the random draws independently to give an expected
 * chart. Unusable input yields null and a log line, whereas valid input with nothing to place
 * yields an empty list.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Generation;

public class SequenceGeneratorTests : EngineTest
{
    /// <summary>
    /// The clip is silent because only its length and sample rate matter here. Long songs pass
    /// frequency 1000 to stay small: 10,000 s then takes 10 million samples and not 441 million.
    /// </summary>
    private static SongItem Song(double seconds, int bpm, int frequency = 44100) => new()
    {
        name = "test",
        bpm = bpm,
        clip = TestClips.Silent((int)Math.Round(seconds * frequency), frequency),
    };

    /// <summary>
    /// Without reseed = false the seed would come from the clock and the expected charts would not
    /// repeat.
    /// </summary>
    private static SequenceGenerator Fixed(int seed = 1234, int tracks = 4) => new() { reseed = false, seed = seed, targetTrackCount = tracks };

    /// <summary>
    /// The default limits let any strength above 0 and up to 10 pass, so a test that is not about
    /// strength can use onsets of 1 freely.
    /// </summary>
    private static SequenceGenerator Onsets(float min = 0f, float max = 10f) => new()
    {
        algorithm = Algorithm.OnsetRandom,
        reseed = false,
        seed = 5,
        onsetMinThreshold = min,
        onsetMaxThreshold = max,
    };

    [Fact]
    public void RandomNotesSitOnWholeBeatsAndLastOneBeat()
    {
        var notes = Fixed().OnGenerateSequence(Song(10, 120))!;

        Assert.NotEmpty(notes);
        Assert.All(notes, n =>
        {
            Assert.InRange(n.beatIndex, 0f, 19f);
            Assert.Equal(MathF.Floor(n.beatIndex), n.beatIndex);
            // At 120 bpm a beat lasts 0.5 s, so beat 3 is at 1.5 s. The length is stored twice, as
            // 0.5 in seconds and as 1 in beats.
            Assert.Equal(n.beatIndex * 0.5f, n.time);
            Assert.Equal(0.5f, n.noteLength);
            Assert.Equal(1f, n.beatLengthIndex);
            Assert.Equal(3, n.noteOctave);
            Assert.False(n.created);
            Assert.Contains(n.noteName, SongItem.noteNameMapping.Take(4));
        });
        // OrderBy is stable, so notes of one chord keep their places and the lists are equal only
        // if the generator already returned them in time order.
        Assert.Equal(notes.OrderBy(n => n.time).ToList(), notes);

        // 10 s at 120 bpm is 20 beats: over a few seeds every beat 0..19 gets a note, and none after.
        var beats = Enumerable.Range(0, 10).SelectMany(s => Fixed(s).OnGenerateSequence(Song(10, 120))!).Select(n => n.beatIndex).Distinct().Order();
        Assert.Equal(Enumerable.Range(0, 20).Select(b => (float)b), beats);
    }

    /// <summary>
    /// Replays the documented order of draws: v; on v > 0.9 one u per track; else w, and on w ≥ 0.2
    /// lane draws in [0, 4) repeated while equal to the previous single beat's lane.
    /// </summary>
    private static List<(float beat, int track)> Replay(int seed, float totalBeats, int tracks)
    {
        // This resets the generator that production code also draws from. Anything else drawing
        // between here and the end of the loop would change the result.
        SharedRandom.InitState(seed);
        var result = new List<(float, int)>();
        int previous = -1;
        for (float c = 0; c < totalBeats; c++)
        {
            if (SharedRandom.value > 0.9f)
            {
                int placed = 0;
                // The draw stands to the left of &&, so it is made for each track even after two
                // notes are placed. Testing placed first would skip draws and shift everything
                // after this chord.
                for (int j = 0; j < tracks; j++)
                    if (SharedRandom.value <= 0.5f && placed < 2) { result.Add((c, j)); placed++; }
                continue;
            }
            if (SharedRandom.value < 0.2f) continue;
            int lane;
            // The upper bound 4 is exclusive and does not depend on the track count.
            do lane = SharedRandom.Range(0, 4); while (lane == previous);
            // The lane is remembered even when it is beyond the track count and gives no note.
            // Rests and chords leave it unchanged, so a lane cannot repeat across them either.
            previous = lane;
            if (lane < tracks) result.Add((c, lane));
        }
        return result;
    }

    [Theory]
    [InlineData(1234, 4)]
    [InlineData(99, 2)]
    [InlineData(7, 6)]
    public void RandomMethodFollowsTheOrderOfDraws(int seed, int tracks)
    {
        var song = Song(300, 120);
        var notes = Fixed(seed, tracks).OnGenerateSequence(song)!;
        // 300 s at 120 bpm is 600 beats.
        var expected = Replay(seed, 600f, tracks);
        Assert.Equal(expected, notes.Select(n => (n.beatIndex, Array.IndexOf(SongItem.noteNameMapping, n.noteName))).ToList());
        // Everything that draws afterwards continues the same sequence.
        Replay(seed, 600f, tracks);
        // The first value after the replay marks the position in the random sequence. The
        // generator must reach the same one, which shows that it made neither more nor fewer
        // draws.
        float next = SharedRandom.value;
        Fixed(seed, tracks).OnGenerateSequence(song);
        Assert.Equal(next, SharedRandom.value);
    }

    [Fact]
    public void RandomMethodProportionsWithFourTracks()
    {
        // 20 000 beats: 10 % chord beats (0, 1 or 2 notes), 18 % rests, 72 % single notes.
        var notes = Fixed(42).OnGenerateSequence(Song(10000, 120, frequency: 1000))!;
        var perBeat = notes.GroupBy(n => n.beatIndex).ToDictionary(g => g.Key, g => g.Count());
        double beats = 20000;
        double empty = (beats - perBeat.Count) / beats;
        double one = perBeat.Values.Count(c => c == 1) / beats;
        double two = perBeat.Values.Count(c => c == 2) / beats;

        // On a chord beat four tracks draw with even odds, giving 16 equal outcomes: 1 with no
        // note, 4 with one and 11 with two or more, capped at two. Rests are 0.9·0.2 = 0.18 and
        // single notes 0.72. That gives about 0.186 empty, 0.745 with one and 0.069 with two.
        Assert.DoesNotContain(perBeat.Values, c => c > 2);
        Assert.InRange(empty, 0.18 + 0.1 / 16 - 0.01, 0.18 + 0.1 / 16 + 0.01);
        Assert.InRange(two, 0.1 * 11 / 16 - 0.01, 0.1 * 11 / 16 + 0.01);
        Assert.InRange(one, 0.72 + 0.1 * 4 / 16 - 0.015, 0.72 + 0.1 * 4 / 16 + 0.015);
    }

    [Fact]
    public void LanesBeyondTheTrackCountStayEmpty()
    {
        var two = Fixed(3, tracks: 2).OnGenerateSequence(Song(10000, 120, frequency: 1000))!;
        Assert.All(two, n => Assert.Contains(n.noteName, new[] { NoteName.C, NoteName.D }));
        // With two tracks the shares are 0.18 for rests, 0.72/2 = 0.36 for single beats on lanes 2
        // and 3, and 0.1/4 = 0.025 for empty chords, 0.565 in all.
        double emptyBeats = (20000 - two.Select(n => n.beatIndex).Distinct().Count()) / 20000.0;
        // Rests, half of the single beats (lanes 2 and 3) and chords where neither track drew.
        Assert.InRange(emptyBeats, 0.18 + 0.36 + 0.025 - 0.015, 0.18 + 0.36 + 0.025 + 0.015);

        var six = Fixed(3, tracks: 6).OnGenerateSequence(Song(10000, 120, frequency: 1000))!;
        // Single notes use only the first four lanes, so the two higher ones are filled by chords
        // alone. The cap of two per chord usually leaves them little: about a quarter note per
        // chord beat, or 500 over 2,000 chord beats, well under the limit of 1,000.
        int high = six.Count(n => n.noteName is NoteName.A or NoteName.G);
        Assert.InRange(high, 1, 20000 * 0.1 * 0.5);
    }

    [Fact]
    public void FixedSeedRepeatsAndClockSeedVaries()
    {
        var song = Song(60, 100);
        var a = Fixed(77).OnGenerateSequence(song)!;
        var b = Fixed(77).OnGenerateSequence(song)!;
        Assert.Equal(a.Select(n => (n.beatIndex, n.noteName)), b.Select(n => (n.beatIndex, n.noteName)));
        // Equal charts must still consist of separate note objects, so that changing one chart
        // cannot change the other.
        Assert.NotSame(a[0], b[0]);

        int tick = 1000;
        // The replaced clock advances by 16 on each read, so two runs get different seeds without
        // waiting for real time to pass.
        SequenceGenerator.TickCount = () => tick += 16;
        var clock = new SequenceGenerator { reseed = true, seed = 77 };
        var c = clock.OnGenerateSequence(song)!;
        var d = clock.OnGenerateSequence(song)!;
        Assert.NotEqual(c.Select(n => (n.beatIndex, n.noteName)), d.Select(n => (n.beatIndex, n.noteName)));
    }

    [Fact]
    public void VeryShortClipGivesAnEmptyChart()
    {
        // 0.05 s at 120 bpm is a tenth of a beat, which rounds to 0 beats.
        Assert.Empty(Fixed().OnGenerateSequence(Song(0.05, 120))!);
    }

    [Fact]
    public void MissingSongOrClipFailsWithAnError()
    {
        var generator = Fixed();
        // A null result marks failure, unlike the empty list for a clip that is too short. One
        // error is logged for each of the two calls.
        Assert.Null(generator.OnGenerateSequence(null!));
        Assert.Null(generator.OnGenerateSequence(new SongItem { bpm = 120 }));
        Assert.Equal(2, LogLines.Messages(LogLevel.Error).Count(m => m == "Failed to generate, the clip or the songItem is null"));
    }

    [Theory]
    [InlineData(0, 4, "Failed to generate for song \"test\": its bpm is 0, it must be positive.")]
    [InlineData(120, 0, "Failed to generate for song \"test\": targetTrackCount is 0, it must be at least 1.")]
    public void UnusableSettingsFailWithAnError(int bpm, int tracks, string message)
    {
        // Both settings are refused before any notes are made, and the message names the song and
        // the offending value.
        Assert.Null(Fixed(tracks: tracks).OnGenerateSequence(Song(10, bpm)));
        Assert.True(LogLines.Has(LogLevel.Error, message));
    }

    [Fact]
    public void MoreTracksThanMappedAreCappedAtEight()
    {
        // The song is long because the top tracks are rarely reached. Of its 4,000 beats about 400
        // are chords, and the eighth track gets a note only when fewer than two were placed before
        // it, about 12 times in all.
        var notes = Fixed(tracks: 12).OnGenerateSequence(Song(2000, 120, frequency: 1000))!;
        Assert.True(LogLines.Has(LogLevel.Warning, "targetTrackCount 12 is more than the 8 mapped tracks; using 8."));
        Assert.Contains(notes, n => n.noteName == NoteName.CSharp);
    }

    [Fact]
    public void OnsetMethodPlacesANoteAtTheBlockTimeOnItsNearestQuarterBeat()
    {
        // 44100 Hz, 120 bpm: block 43 starts at 0.9985 s = 1.997 beats → beat 2; block 44 rounds to 2 as well.
        var song = Song(5, 120);
        song.onsetData = new float[100];
        song.onsetData[43] = 1f;
        song.onsetData[44] = 1f;
        song.onsetMax = 1f;

        var notes = Onsets().OnGenerateSequence(song)!;

        // Both onsets pass the strength test, but they claim the same position and the earlier
        // block wins.
        var note = Assert.Single(notes);
        Assert.Equal(2f, note.beatIndex);
        // The note keeps the time of its block, 0.9985 s, and only the beat index is snapped. The
        // two therefore do not agree exactly, unlike in the random method.
        Assert.Equal(AudioAnalysis.getTimeFromIndex(song.clip!, 43), note.time);
        Assert.Equal(0.5f, note.noteLength);
        Assert.Equal(1f, note.beatLengthIndex);
        Assert.Equal(3, note.noteOctave);
    }

    /// <summary>
    /// The quarter flag governs both 0.25 and 0.75, while the half flag governs only 0.5. Whole
    /// beats remain with both off.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { 0f, 0.25f, 0.5f, 0.75f })]
    [InlineData(false, true, new[] { 0f, 0.25f, 0.75f })]
    [InlineData(true, false, new[] { 0f, 0.5f })]
    [InlineData(false, false, new[] { 0f })]
    public void HalfAndQuarterStepsCanBeLeftOut(bool half, bool quarter, float[] fractions)
    {
        var song = Song(30, 120);
        song.onsetData = Enumerable.Repeat(1f, 1200).ToArray();
        var generator = Onsets();
        generator.allowHalfStep = half;
        generator.allowQuarterStep = quarter;

        var notes = generator.OnGenerateSequence(song)!;

        Assert.Equal(fractions, notes.Select(n => n.beatIndex - MathF.Floor(n.beatIndex)).Distinct().Order());
        // One note per quarter-beat position at most, and every allowed position filled (1200 blocks reach beat 55.7).
        Assert.Equal(notes.Count, notes.Select(n => n.beatIndex).Distinct().Count());
        // A block covers about 0.046 beats here, so each quarter position has several blocks to
        // claim it. Beats 0 to 54 then give 55 notes per allowed fraction, for example 4·55 = 220.
        Assert.Equal(fractions.Length * 55, notes.Count(n => n.beatIndex < 55f));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 2.0f, false, 0)] // equal to the minimum: dropped
    [InlineData(2.0f, 0.5f, 2.0f, false, 1)] // equal to the maximum: kept
    [InlineData(2.5f, 0.5f, 2.0f, false, 0)]
    [InlineData(2.0f, 0.25f, 0.5f, true, 1)] // 2 / onsetMax 4 = 0.5
    [InlineData(1.0f, 0.25f, 0.5f, true, 0)] // 0.25: equal to the minimum fraction
    public void OnsetThresholds(float value, float min, float max, bool percentage, int expected)
    {
        var song = Song(5, 120);
        song.onsetData = new float[100];
        song.onsetData[10] = value;
        song.onsetMax = 4f;
        var generator = Onsets();
        generator.usePercentage = percentage;
        if (percentage)
        {
            // The absolute limits keep their defaults of 0 and 10, which would accept a strength
            // of 1. The last case expects no note, so it shows that the percentage pair is the one
            // in use.
            generator.onsetMinThresholdPercentage = min;
            generator.onsetMaxThresholdPercentage = max;
        }
        else
        {
            generator.onsetMinThreshold = min;
            generator.onsetMaxThreshold = max;
        }

        Assert.Equal(expected, generator.OnGenerateSequence(song)!.Count);
    }

    [Fact]
    public void UnsetThresholdsOrZeroOnsetMaxGenerateNothing()
    {
        var song = Song(5, 120);
        song.onsetData = Enumerable.Repeat(1f, 200).ToArray();
        // Both limits default to 0, so no strength can be above the minimum and still within the
        // maximum. The result is an empty list and not null.
        Assert.Empty(new SequenceGenerator { algorithm = Algorithm.OnsetRandom }.OnGenerateSequence(song)!);

        // With an onsetMax of 0 there is no usable fraction to compare, and the generator must
        // still return an empty list.
        song.onsetMax = 0f;
        var generator = Onsets();
        generator.usePercentage = true;
        generator.onsetMaxThresholdPercentage = 1f;
        Assert.Empty(generator.OnGenerateSequence(song)!);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.25f)]
    public void CloseBeatDistanceKeepsNotesFurtherApart(float distance)
    {
        var song = Song(60, 120);
        song.onsetData = TestClips.Noise(2500, seed: 6).Select(Math.Abs).ToArray();
        var generator = Onsets(min: 0.2f, max: 1f);
        generator.closeBeatDistance = distance;

        var notes = generator.OnGenerateSequence(song)!;

        // This guards against a loop that passes because it has nothing to compare. Even at
        // distance 2.25, where notes are at least 2.5 beats apart on the quarter grid, a song of
        // 120 beats has room for more than 40.
        Assert.True(notes.Count > 20);
        // The comparison is strict, so a gap equal to the distance is too close. It also fails if
        // the notes are not in rising beat order.
        for (int i = 1; i < notes.Count; i++) Assert.True(notes[i].beatIndex - notes[i - 1].beatIndex > distance);
    }

    [Fact]
    public void DistanceTestComesBeforeTheStrengthTest()
    {
        // Block 20 places a note at beat 1 (0.464 s = 0.93 beats); with distance 1, blocks up to beat 2
        // are skipped even when strong, and block 65 (1.509 s, beat 3) is the next note.
        var song = Song(5, 120);
        song.onsetData = new float[100];
        song.onsetData[20] = 1f;
        // A strength of 5 is within the limit of 10, so only the distance can drop this onset. It
        // lies exactly 1 beat after the first note, which is not enough.
        song.onsetData[43] = 5f;
        song.onsetData[65] = 1f;
        var generator = Onsets(min: 0f, max: 10f);
        generator.closeBeatDistance = 1f;

        var notes = generator.OnGenerateSequence(song)!;

        Assert.Equal([1f, 3f], notes.Select(n => n.beatIndex));
    }

    [Fact]
    public void OnsetTracksSpreadEvenlyOverAllTracks()
    {
        var song = Song(600, 120);
        // A strong onset in each block fills every quarter beat, giving roughly 4,800 notes, or
        // about 800 per track. The 10 % margin is then about 80 notes, wide enough for chance.
        song.onsetData = Enumerable.Repeat(1f, 26000).ToArray();
        var generator = Onsets();
        generator.targetTrackCount = 6;

        var counts = generator.OnGenerateSequence(song)!.GroupBy(n => n.noteName).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(6, counts.Count);
        double mean = counts.Values.Average();
        Assert.All(counts.Values, c => Assert.InRange(c, mean * 0.9, mean * 1.1));
        // The two highest tracks also get their share, unlike in the random method, where single
        // notes stay on the first four lanes.
        Assert.True(counts.ContainsKey(NoteName.G) && counts.ContainsKey(NoteName.A));
    }

    [Fact]
    public void MissingOnsetDataFailsWithAWarning()
    {
        var song = Song(5, 120);
        // An onset array that was never set and an empty one are handled alike: null is returned
        // and one warning logged each time.
        Assert.Null(Onsets().OnGenerateSequence(song));
        song.onsetData = [];
        Assert.Null(Onsets().OnGenerateSequence(song));
        Assert.Equal(2, LogLines.Messages(LogLevel.Warning).Count(m => m == "Onset data is empty, nothing generated."));
    }

    [Theory]
    [InlineData(0.3f, 0.25f)]
    [InlineData(1.1f, 1f)]
    [InlineData(0.125f, 0f)]
    [InlineData(-0.6f, 0f)]
    public void EditingSnapsCloseBeatDistanceToTheGrid(float entered, float kept)
    {
        var generator = new SequenceGenerator { closeBeatDistance = entered };
        // Assigning the field does not snap it, only OnValidate does. 0.125 lies halfway between
        // two grid points and goes down to 0, and negative values end at 0.
        generator.OnValidate();
        Assert.Equal(kept, generator.closeBeatDistance);
    }

    [Fact]
    public void DefaultsAtConstruction()
    {
        var g = new SequenceGenerator();
        // The tuples are compared by position, so both must list the fields in the same order. A
        // new field needs its default added to the first and its value to the second.
        Assert.Equal(
            (Algorithm.Random, true, 0, 4, false, 0f, 0f, 0f, 0f, true, true, 0f),
            (g.algorithm, g.reseed, g.seed, g.targetTrackCount, g.usePercentage, g.onsetMinThreshold, g.onsetMaxThreshold,
             g.onsetMinThresholdPercentage, g.onsetMaxThresholdPercentage, g.allowHalfStep, g.allowQuarterStep, g.closeBeatDistance));
    }
}
