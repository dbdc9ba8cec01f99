/*
 * Checks that ratings rise in the order of the difficulty names. RateParsed and RatePlanned turn
 * imported and planned notes into rated ones; Agreement then compares the charts of one song pair
 * by pair and prints the outcome. The tests cover the fixture and demo charts, charts planned for
 * seeded made-up songs, and charts generated from the rendered demo audio. Each test requires all
 * its pairs to be in order, so the printed lines serve to find the song behind a failure.
 */
using Cadenzo.Content;
using Cadenzo.Import;
using Cadenzo.Import.Midi;
using Cadenzo.Import.StepMania;
using Cadenzo.Testing;
using Cadenzo.Tests.Generation.Charting;
using Cadenzo.Tests.Import;
using Xunit.Abstractions;

namespace Cadenzo.Tests.Rating;

/// <summary>
/// The rating against the order of the difficulties charts are named with: every song at hand with
/// several charts, the pairs in order counted and printed (run with a console logger to read them).
/// </summary>
public sealed class RatingAgreementTests : EngineTest
{
    private readonly ITestOutputHelper output;

    public RatingAgreementTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Rank of a difficulty name as charts name them, easiest first; -1 when unknown.</summary>
    private static int Rank(string name) => name.Trim().ToLowerInvariant() switch
    {
        "beginner" => 0,
        "easy" => 1,
        "normal" or "medium" => 2,
        "hard" => 3,
        "expert" or "challenge" => 4,
        _ => -1,
    };

    /// <summary>Pairs of charts of one song whose ratings follow their names, and all pairs; printed per song.</summary>
    private (int agree, int pairs) Agreement(string song, IReadOnlyList<(string difficulty, ChartRating rating)> charts)
    {
        int agree = 0, pairs = 0;
        for (int i = 0; i < charts.Count; i++)
            for (int j = 0; j < charts.Count; j++)
            {
                // Going on only when i ranks strictly below j counts a pair once, easier chart
                // first, and leaves out charts of equal rank. Three charts of different ranks thus
                // give three pairs. An unknown name has rank -1 and so counts as easier than a
                // known one.
                if (Rank(charts[i].difficulty) >= Rank(charts[j].difficulty)) continue;
                pairs++;
                // Equal ratings do not count as agreement.
                if (charts[i].rating.value < charts[j].rating.value) agree++;
            }
        output.WriteLine($"{song}: {string.Join(", ", charts.Select(c => $"{c.difficulty} {c.rating.Text}"))}  ({agree}/{pairs} pairs in order)");
        return (agree, pairs);
    }

    /// <summary>
    /// Uses the lane count of the chart itself, since imported charts bring their own.
    /// </summary>
    private static ChartRating RateParsed(ParsedChart chart) =>
        DifficultyRating.Rate(chart.notes.Select(n => n.isHold ? RatedNote.Hold(n.lane, n.timeSeconds, n.endSeconds) : RatedNote.Tap(n.lane, n.timeSeconds)).ToList(), chart.lanes);

    /// <summary>
    /// The 4 has to match the lane count passed to ChartPlanner.Plan below.
    /// </summary>
    private static ChartRating RatePlanned(IEnumerable<PlannedNote> notes) =>
        DifficultyRating.Rate(notes.Select(n => n.isLong ? RatedNote.Hold(n.lane, n.time, n.endTime) : RatedNote.Tap(n.lane, n.time)).ToList(), 4);

    [Fact]
    public void Human_charts_rank_in_the_order_of_their_names()
    {
        var songs = new List<(string song, List<(string, ChartRating)> charts)>();
        var ssc = StepManiaChartParser.Parse(ChartFixtures.Ssc(), "fixture.ssc", isSsc: true);
        songs.Add(("fixture.ssc", ssc.Select(c => (c.difficulty, RateParsed(c))).ToList()));
        var mid = MidiChartParser.Parse("[song]\nname = Fixture\n", ChartFixtures.NotesMid(), new[] { "song.ogg" }, "fixture");
        songs.Add(("fixture notes.mid", mid.Select(c => (c.difficulty, RateParsed(c))).ToList()));
        // The demo compositions, each charted by hand-written rules in every style the demo songs use.
        foreach (var demo in DemoSongs.All)
        {
            // The authored chart is converted to the game's own MidiNotes at the demo's tempo and
            // rated through RatedNotes, so the conversion is part of what is tested.
            var charts = DemoSongs.Styles.Select(s =>
                (s.difficulty, RatedNotes.Rate(ChartConversion.ToMidiNotes(ChartAuthor.Author(demo.Score, s.style, demo.composition.key.RootMidi), demo.bpm), 4))).ToList();
            songs.Add(("demo " + demo.name, charts));
        }

        int agree = 0, pairs = 0;
        foreach (var (song, charts) in songs)
        {
            var (a, p) = Agreement(song, charts);
            agree += a;
            pairs += p;
        }
        output.WriteLine($"Human charts: {agree} of {pairs} pairs in the order of their names, over {songs.Sum(s => s.charts.Count)} charts of {songs.Count} songs.");
        // There is no tolerance: a single pair out of order fails the test.
        Assert.Equal(pairs, agree);
    }

    [Fact]
    public void Generated_charts_of_seeded_songs_rate_easy_below_normal_below_hard()
    {
        int agree = 0, pairs = 0;
        // The seeds are fixed, so a seed printed on a failure can be run again by itself.
        for (int seed = 1; seed <= 150; seed++)
        {
            var (onsets, grid, length) = ChartPlannerPropertyTests.MadeUpSong(seed);
            // Select keeps the order of DifficultyProfile.All, which the loop below relies on: it
            // compares each profile with the one before it, so the list has to run from easy to
            // hard.
            var ratings = DifficultyProfile.All.Select(p => RatePlanned(ChartPlanner.Plan(onsets, grid, length, p, 4))).ToList();
            for (int i = 1; i < ratings.Count; i++)
            {
                pairs++;
                if (ratings[i - 1].value < ratings[i].value) agree++;
                else output.WriteLine($"seed {seed}: {DifficultyProfile.All[i - 1].name} {ratings[i - 1].Text} is not below {DifficultyProfile.All[i].name} {ratings[i].Text}");
            }
        }
        output.WriteLine($"Generated charts of 150 seeded songs: {agree} of {pairs} pairs in order.");
        Assert.Equal(pairs, agree);
    }

    [Fact]
    public void Generated_charts_of_the_demo_songs_rate_easy_below_normal_below_hard()
    {
        foreach (var demo in DemoSongs.All)
        {
            var samples = demo.RenderAudio();
            var clip = new Cadenzo.Engine.AudioClip(demo.name, samples, demo.channels, demo.sampleRate);
            // The analysis depends on the clip and not on the profile, so it is made once per demo
            // and shared by its charts.
            var analysis = MusicAnalysis.Of(clip);
            var charts = DifficultyProfile.All.Select(p =>
            {
                var song = AudioSongImport.CreateSong(demo.name, null, clip, analysis, p);
                // Rated as the song list rates it: from the stored analysis, without the audio.
                var listed = song.Clone();
                // The clip is taken from the clone, so the song itself keeps its audio.
                listed.clip = null;
                var rating = SongRating.Of(listed)!;
                // Rating from the stored analysis must give the same value, to nine decimals, as
                // rating the song's notes directly.
                Assert.Equal(RatedNotes.Rate(song.GetNotes(), 4).value, rating.value, 9);
                return (p.name, rating);
            }).ToList();
            // The profile names pass through Rank here, so they have to be among the names it
            // knows for the pairs to be ordered properly.
            var (agree, pairs) = Agreement("generated " + demo.name, charts);
            Assert.Equal(pairs, agree);
        }
    }
}
