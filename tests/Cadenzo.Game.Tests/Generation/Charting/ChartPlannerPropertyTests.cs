/*
 * Checks rules that must hold for each chart ChartPlanner.Plan makes, without fixing the notes of
 * any one chart. MadeUpSong turns a seed into onsets, a grid and a length; Charts plans each of
 * those songs at each difficulty on its grid, and TrackedCharts does so on beats that drift away
 * from it. Both yield lazily, so a property test plans and checks one chart after another. The
 * audio analysis is not involved.
 */
namespace Cadenzo.Tests.Generation.Charting;

/// <summary>
/// The playability rules of generated charts, checked over many made-up songs: onsets on and off a
/// grid at many tempi, with loud and quiet parts, random brightness and held sounds.
/// </summary>
public class ChartPlannerPropertyTests
{
    /// <summary>
    /// The seeds are 1 to this number. A test stops at its first failing chart, so the messages
    /// name the seed: MadeUpSong with that seed gives the same song again.
    /// </summary>
    private const int Songs = 150;

    /// <summary>A seeded song of 60–120 s: onsets on the quarter-beat grid with some jitter, plus stray ones.</summary>
    internal static (AnalysedOnset[] onsets, BeatGrid grid, float length) MadeUpSong(int seed)
    {
        // All values come from this one generator, so the order and number of draws are part of
        // each song. One more NextDouble anywhere changes everything drawn after it, for each
        // seed.
        var rng = new Random(seed);
        float bpm = 60f + (float)rng.NextDouble() * 140f;
        float beat = 60f / bpm;
        float offset = (float)rng.NextDouble() * beat;
        float length = 60f + (float)rng.NextDouble() * 60f;
        // The quiet part lasts 15 s but may start late enough to be cut off by the end of the
        // song.
        float quietFrom = (float)rng.NextDouble() * length, quietTo = quietFrom + 15f;
        var onsets = new List<AnalysedOnset>();
        float last = -1f;
        for (float t = offset; t < length; t += beat / 4f)
        {
            // Leaves out about 45 % of the quarter-beat slots.
            if (rng.NextDouble() < 0.45) continue;
            float time = t + (float)(rng.NextDouble() - 0.5) * 0.02f;
            // An eighth of a beat is half a slot, as far from the grid as an onset can be: 0.0625
            // s at 120 bpm.
            if (rng.NextDouble() < 0.05) time += beat / 8f; // off the grid
            // Keeps the onsets ascending and no closer than the picker would leave them. Jitter of
            // up to 10 ms can push the first one below zero, which is dropped; last starts at -1
            // so that the first onset passes the gap test.
            if (time - last < OnsetPicker.MinGapSeconds || time < 0f) continue;
            bool quiet = time >= quietFrom && time < quietTo;
            // Strength reaches about 1 in loud parts and 0.3 in quiet ones. One onset in ten may
            // be sustained for up to 3 s; the others last 0.05 s. The loudness of 0.15 or 0.9 is
            // what the density test tells the parts apart by.
            onsets.Add(new AnalysedOnset(time, (float)rng.NextDouble() * (quiet ? 0.3f : 1f) + 0.01f, (float)rng.NextDouble() * 8f,
                rng.NextDouble() < 0.1 ? (float)rng.NextDouble() * 3f : 0.05f, quiet ? 0.15f : 0.9f));
            last = time;
        }
        return (onsets.ToArray(), new BeatGrid(bpm, offset, 0.6f), length);
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, Songs).Select(s => new object[] { s });

    private static IEnumerable<(int seed, DifficultyProfile profile, List<PlannedNote> chart, BeatGrid grid, AnalysedOnset[] onsets)> Charts(bool steady = true)
    {
        for (int seed = 1; seed <= Songs; seed++)
        {
            var (onsets, grid, length) = MadeUpSong(seed);
            // Without confidence the grid does not count as steady, so the same songs also test
            // charts that are not bound to it.
            if (!steady) grid = grid with { confidence = 0f };
            foreach (var profile in DifficultyProfile.All)
                yield return (seed, profile, ChartPlanner.Plan(onsets, grid, length, profile, 4), grid, onsets);
        }
    }

    [Fact]
    public void Notes_sit_on_the_difficulty_grid()
    {
        foreach (var (seed, profile, chart, grid, _) in Charts())
        {
            double step = profile.gridBeats * grid.secondsPerBeat;
            foreach (var note in chart)
            {
                // Counts grid steps from the first beat; a note on the grid gives a whole number.
                // With half-beat steps at 120 bpm a step is 0.25 s, so a note at 1.35 s with an
                // offset of 0.1 s is at slot 5.
                double slots = (note.time - grid.beatOffset) / step;
                Assert.True(Math.Abs(slots - Math.Round(slots)) < 1e-3, $"seed {seed} {profile.name}: note at {note.time} is off the {profile.gridBeats}-beat grid");
                double endSlots = note.lengthSeconds / step;
                Assert.True(Math.Abs(endSlots - Math.Round(endSlots)) < 1e-3, $"seed {seed} {profile.name}: long note of {note.lengthSeconds} s does not end on the grid");
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_lane_has_two_notes_closer_than_twice_the_bad_window(bool steady)
    {
        foreach (var (seed, profile, chart, _, _) in Charts(steady))
        {
            foreach (var lane in chart.GroupBy(n => n.lane))
            {
                var notes = lane.OrderBy(n => n.time).ToList();
                // The gap runs from the end of the earlier note, so a long note blocks its lane
                // until it is released.
                for (int i = 1; i < notes.Count; i++)
                    Assert.True(notes[i].time - notes[i - 1].endTime >= ChartPlanner.SameLaneGapSeconds - 1e-4f,
                        $"seed {seed} {profile.name}: lane {lane.Key} has notes at {notes[i - 1].time}..{notes[i - 1].endTime} and {notes[i].time}");
            }
            // The notes of a chord share one time, so Distinct leaves one entry per row and the
            // row gap is not tested inside a chord.
            var rows = chart.Select(n => n.time).Distinct().OrderBy(t => t).ToList();
            for (int i = 1; i < rows.Count; i++)
                Assert.True(rows[i] - rows[i - 1] >= profile.minRowGapSeconds - 1e-4f, $"seed {seed} {profile.name}: rows at {rows[i - 1]} and {rows[i]}");
        }
    }

    [Fact]
    public void Density_rises_with_difficulty_and_follows_loudness()
    {
        for (int seed = 1; seed <= Songs; seed++)
        {
            var (onsets, grid, length) = MadeUpSong(seed);
            var counts = DifficultyProfile.All.Select(p => ChartPlanner.Plan(onsets, grid, length, p, 4)).ToList();
            Assert.True(counts[0].Count < counts[1].Count && counts[1].Count < counts[2].Count,
                $"seed {seed}: Easy {counts[0].Count}, Normal {counts[1].Count}, Hard {counts[2].Count}");

            var hard = counts[2];
            var quiet = onsets.Where(o => o.loudness < 0.5f).ToList();
            // Too few quiet onsets give no meaningful rate; such a song is only checked for
            // density by difficulty.
            if (quiet.Count < 20) continue;
            // Trims 4 s off each end of the quiet part, so that the change of loudness does not
            // blur the rate. Quiet onsets from 20 to 35 s leave the window 24 to 31 s.
            float from = quiet.First().time + 4f, to = quiet.Last().time - 4f;
            if (to - from < 4f) continue;
            double quietRate = hard.Count(n => n.time >= from && n.time < to) / (to - from);
            // Leaves 8 s free on either side of the window: for 24 to 31 s it counts notes before
            // 16 s and from 39 s on. The time divided by is the length less the window, those 16 s
            // and 4 s more, and at least 1 s so that it cannot reach zero.
            double loudRate = hard.Count(n => n.time < from - 8f || n.time >= to + 8f) / Math.Max(1.0, length - (to - from) - 16f - 4f);
            Assert.True(quietRate < loudRate, $"seed {seed}: {quietRate:0.00} notes/s in the quiet part, {loudRate:0.00} in the loud");
        }
    }

    [Fact]
    public void Chords_stand_only_on_the_strongest_onsets_and_never_in_easy()
    {
        foreach (var (seed, profile, chart, _, _) in Charts())
        {
            var rows = chart.GroupBy(n => n.time).ToList();
            var chords = rows.Where(r => r.Count() > 1).ToList();
            if (profile.chordShare == 0f)
            {
                Assert.Empty(chords);
                continue;
            }
            Assert.All(chords, c => Assert.All(c, n => Assert.Equal(c.Count(), n.chordSize)));
            // The share is of the rows chosen; a few chosen rows find no free lane, so allow a little over it.
            Assert.True(chords.Count <= profile.chordShare * rows.Count * 1.25 + 1, $"seed {seed} {profile.name}: {chords.Count} chords in {rows.Count} rows");
            var strengths = rows.Select(r => r.First().strength).OrderBy(s => s).ToArray();
            // With an even number of rows this is the upper of the two middle values.
            float median = strengths[strengths.Length / 2];
            Assert.All(chords, c => Assert.True(c.First().strength >= median, $"seed {seed} {profile.name}: a chord at {c.Key} on strength {c.First().strength}, median {median}"));
            Assert.All(chords, c => Assert.All(c, n => Assert.False(n.isLong)));
        }
    }

    [Fact]
    public void Long_notes_stand_only_on_sustained_sounds()
    {
        foreach (var (seed, profile, chart, grid, onsets) in Charts())
        {
            foreach (var note in chart.Where(n => n.isLong))
            {
                // The note was moved to the grid, so its sound need not be at the same time. The
                // longest sustain within half a beat on either side is taken, which shows that a
                // sustained sound is near, not which one the planner used.
                var source = onsets.Where(o => MathF.Abs(o.time - note.time) <= grid.secondsPerBeat / 2).MaxBy(o => o.sustain);
                Assert.True(source.sustain >= profile.longFromSeconds, $"seed {seed} {profile.name}: long note at {note.time} from a sound of {source.sustain} s");
                Assert.True(note.lengthSeconds >= ChartPlanner.MinLongSeconds(grid, profile) - 1e-4f);
            }
        }
    }

    [Fact]
    public void The_same_onsets_always_give_the_same_chart()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var (onsets, grid, length) = MadeUpSong(seed);
            // The second call gets a copy of the array, so equal charts must follow from the
            // values and not from the array itself.
            foreach (var profile in DifficultyProfile.All)
                Assert.Equal(ChartPlanner.Plan(onsets, grid, length, profile, 4), ChartPlanner.Plan(onsets.ToArray(), grid, length, profile, 4));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void Every_lane_count_is_used_and_respected(int tracks)
    {
        var (onsets, grid, length) = MadeUpSong(7);
        var chart = ChartPlanner.Plan(onsets, grid, length, DifficultyProfile.HardProfile, tracks);
        Assert.All(chart, n => Assert.InRange(n.lane, 0, tracks - 1));
        // With the range check above, as many distinct lanes as tracks means that none stays
        // empty.
        Assert.Equal(tracks, chart.Select(n => n.lane).Distinct().Count());
    }

    /// <summary>Charts on tracked beats that drift by up to ±4 % from the made-up song's grid.</summary>
    private static IEnumerable<(int seed, DifficultyProfile profile, List<PlannedNote> chart, float[] beats)> TrackedCharts()
    {
        for (int seed = 1; seed <= Songs; seed++)
        {
            var (onsets, grid, length) = MadeUpSong(seed);
            var beats = new List<float>();
            // The step is one beat, stretched or shortened by up to 4 % along a slow sine; k is a
            // float too, so k / 9f is not rounded. The beats run 2 s past the end because the test
            // below needs a beat after the last note.
            for (float t = grid.beatOffset, k = 0; t < length + 2f; k++, t += grid.secondsPerBeat * (1f + 0.04f * MathF.Sin(k / 9f))) beats.Add(t);
            var arr = beats.ToArray();
            foreach (var profile in DifficultyProfile.All)
                yield return (seed, profile, ChartPlanner.Plan(onsets, grid, length, profile, 4, default, arr), arr);
        }
    }

    [Fact]
    public void Tracked_charts_keep_lanes_rows_chords_and_places_playable()
    {
        foreach (var (seed, profile, chart, beats) in TrackedCharts())
        {
            Assert.NotEmpty(chart);
            foreach (var lane in chart.GroupBy(n => n.lane))
            {
                var notes = lane.OrderBy(n => n.time).ToList();
                for (int i = 1; i < notes.Count; i++)
                    Assert.True(notes[i].time - notes[i - 1].endTime >= ChartPlanner.SameLaneGapSeconds - 1e-4f,
                        $"seed {seed} {profile.name}: lane {lane.Key} has notes at {notes[i - 1].time}..{notes[i - 1].endTime} and {notes[i].time}");
            }
            var rows = chart.GroupBy(n => n.time).OrderBy(r => r.Key).ToList();
            for (int i = 1; i < rows.Count; i++)
                Assert.True(rows[i].Key - rows[i - 1].Key >= profile.minRowGapSeconds - 1e-4f, $"seed {seed} {profile.name}: rows at {rows[i - 1].Key} and {rows[i].Key}");
            Assert.All(rows, r => Assert.InRange(r.Count(), 1, profile.largestChord));
            foreach (var note in chart)
            {
                // Finds the beat the note belongs to; the small tolerance keeps a note on a beat
                // from being put into the beat before through rounding.
                int b = Array.FindLastIndex(beats, t => t <= note.time + 1e-4f);
                Assert.True(b >= 0 && b + 1 < beats.Length, $"seed {seed}: note at {note.time} outside the beats");
                // Position within the beat from 0 to 1: between beats at 10.0 and 10.5 s, a note
                // at 10.25 s is at 0.5. The 1 appended to the allowed places covers a note that
                // rounding left just before the next beat.
                float x = (note.time - beats[b]) / (beats[b + 1] - beats[b]);
                Assert.True(profile.beatPlaces.Append(1f).Any(p => MathF.Abs(p - x) < 1e-3f), $"seed {seed} {profile.name}: note at {x:0.000} of a beat");
            }
        }
    }

    [Fact]
    public void Tracked_charts_get_denser_with_difficulty()
    {
        foreach (var group in TrackedCharts().GroupBy(c => c.seed))
        {
            // Sorted by position in DifficultyProfile.All, which the comparison below relies on to
            // run from the easiest to the hardest.
            var counts = group.OrderBy(c => DifficultyProfile.All.ToList().IndexOf(c.profile)).Select(c => c.chart.Count).ToList();
            Assert.True(counts[0] < counts[1] && counts[1] < counts[2], $"seed {group.Key}: Easy {counts[0]}, Normal {counts[1]}, Hard {counts[2]}");
        }
    }
}
