/*
 * Checks the built-in demo songs through the notes that CreateNotes hands out, so a fault in
 * either the chart or its conversion shows up. Most theories run once for each name from
 * SongNames, find the song in DemoSongs and read its notes through Played, which turns pitch name
 * and octave back into track and kind. The density test instead counts on the unconverted chart,
 * and the conversion test feeds a hand-made chart to ChartConversion.ToMidiNotes. Limits come from
 * ChartRules, and timing checks against them allow 1e-4 seconds because note times are floats.
 */
using Cadenzo.Content;

namespace Cadenzo.Game.Tests.Content;

/// <summary>
/// The demo charts checked as the game will play them: the converted notes, tracks read back from the pitch
/// name and kinds from the octave, times in seconds.
/// </summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Name)]
public sealed class DemoSongChartTests
{
    /// <summary>
    /// The track is a position in SongItem.noteNameMapping, or -1 when the pitch name is not in it,
    /// which the range check on tracks then reports.
    /// </summary>
    private readonly record struct PlayedNote(int track, int octave, double start, double end)
    {
        public bool isLong => octave == ChartConversion.LongPressOctave;
        /// <summary>
        /// Works because the swipe octaves form one unbroken run: right 6, left 7, up 8, down 9. A
        /// new kind placed inside that run would count as a swipe here.
        /// </summary>
        public bool isSwipe => octave >= ChartConversion.SwipeRightOctave && octave <= ChartConversion.SwipeDownOctave;
    }

    /// <summary>
    /// Only a long press gets an end after its start; the length of a tap or swipe is ignored. At
    /// 120 bpm a long press at beat 5 lasting 2.5 beats runs from 2.5 to 3.75 s, while a tap at
    /// beat 4 starts and ends at 2 s.
    /// </summary>
    private static List<PlayedNote> Played(DemoSong song) => song.CreateNotes().Select(n => new PlayedNote(
        Array.IndexOf(SongItem.noteNameMapping, n.noteName), n.noteOctave, n.time,
        n.noteOctave == ChartConversion.LongPressOctave ? n.time + n.noteLength : n.time)).ToList();

    public static TheoryData<string> SongNames() => DemoSongAudioTests.SongNames();

    [Fact]
    public void Catalogue_has_three_songs_at_clearly_different_tempos_each_one_to_two_minutes_long()
    {
        var songs = DemoSongs.All;
        Assert.True(songs.Count >= 3);
        // Names must differ by more than case, because Find is expected to match an upper-cased
        // name.
        Assert.Equal(songs.Count, songs.Select(s => s.name).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Pins the order of the first three songs as well as their tempos; songs added after them
        // may have another tempo.
        Assert.Equal(new[] { 96, 128, 160 }, songs.Take(3).Select(s => s.bpm));
        Assert.All(songs, s => Assert.InRange(s.lengthSeconds, 60, 120));
        Assert.Same(songs[1], DemoSongs.Find(songs[1].name.ToUpperInvariant()));
        Assert.Null(DemoSongs.Find("No Such Song"));
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Chart_uses_four_tracks_and_all_kinds_after_a_lead_in_and_before_the_end(string name)
    {
        var song = DemoSongs.Find(name)!;
        var notes = Played(song);
        Assert.All(notes, n => Assert.InRange(n.track, 0, ChartRules.TrackCount - 1));
        Assert.Equal(4, notes.Select(n => n.track).Distinct().Count());
        Assert.Contains(notes, n => n.octave == ChartConversion.TapOctave);
        Assert.Contains(notes, n => n.isLong);
        Assert.Contains(notes, n => n.isSwipe);
        Assert.All(notes, n => Assert.Contains(n.octave, new[] { 4, 5, 6, 7, 8, 9 }));
        Assert.True(notes.Min(n => n.start) >= ChartRules.LeadInSeconds - 1e-4, "first note inside the lead-in");
        Assert.True(notes.Max(n => n.end) <= song.lengthSeconds, "a note after the music");
        // Pairs each note with its successor. Equal starts pass, since two tracks may be hit
        // together.
        Assert.True(notes.Zip(notes.Skip(1)).All(p => p.First.start <= p.Second.start), "notes out of time order");
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Notes_on_one_track_leave_a_playable_gap_and_long_presses_overlap_nothing(string name)
    {
        foreach (var track in Played(DemoSongs.Find(name)!).GroupBy(n => n.track))
        {
            var ordered = track.OrderBy(n => n.start).ToList();
            for (int i = 1; i < ordered.Count; i++)
            {
                var before = ordered[i - 1];
                var after = ordered[i];
                // The gap depends on the kind of the earlier note. A swipe ends where it starts,
                // so its longer gap is counted from its start, while a long press is counted from
                // its release.
                double needed = before.isSwipe ? ChartRules.MinGapAfterSwipeSeconds : ChartRules.MinTrackGapSeconds;
                Assert.True(after.start - before.end >= needed - 1e-4,
                    $"track {track.Key}: note at {after.start:F3}s follows one ending at {before.end:F3}s");
            }
        }
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Never_more_than_two_notes_at_once(string name)
    {
        var notes = Played(DemoSongs.Find(name)!);
        foreach (var n in notes)
        {
            // The count includes the note itself, so it is at least 1. Looking only at note starts
            // is enough, as the number of held notes can rise only when one starts. The tolerance
            // counts a long press released at this very moment as still active.
            int active = notes.Count(o => o.start <= n.start + 1e-4 && o.end >= n.start - 1e-4);
            Assert.True(active <= ChartRules.MaxSimultaneous, $"{active} notes at {n.start:F3}s");
        }
    }

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Long_presses_last_long_enough_to_hold(string name)
    {
        Assert.All(Played(DemoSongs.Find(name)!).Where(n => n.isLong),
            n => Assert.True(n.end - n.start >= ChartRules.MinLongPressSeconds - 1e-4, $"long press of {n.end - n.start:F3}s at {n.start:F3}s"));
    }

    [Fact]
    public void Faster_songs_have_denser_charts_with_more_swipes_and_long_presses()
    {
        var songs = DemoSongs.All.OrderBy(s => s.bpm).ToList();
        // Rates rather than totals, so that songs of different length compare fairly: 120 notes in
        // 90 s give 80 a minute.
        double PerMinute(DemoSong s, Func<ChartNote, bool> which) => s.chart.Count(which) / (s.lengthSeconds / 60);
        for (int i = 1; i < songs.Count; i++)
        {
            var slow = songs[i - 1];
            var fast = songs[i];
            // Neighbours in tempo order are compared, so each step up must add more than a fifth:
            // from 80 notes a minute the next song needs over 96. Swipes must rise strictly, while
            // long presses may stay level.
            Assert.True(PerMinute(fast, _ => true) > PerMinute(slow, _ => true) * 1.2, $"{fast.name} is not denser than {slow.name}");
            Assert.True(PerMinute(fast, n => n.isSwipe) > PerMinute(slow, n => n.isSwipe), $"{fast.name} has no more swipes than {slow.name}");
            Assert.True(PerMinute(fast, n => n.isLong) >= PerMinute(slow, n => n.isLong), $"{fast.name} has fewer long presses than {slow.name}");
        }
    }

    [Fact]
    public void Conversion_writes_track_as_pitch_name_kind_as_octave_and_times_from_beats()
    {
        // One note of each kind, with tracks 0 and 3 used twice. At 120 bpm a beat lasts 0.5 s, so
        // beat 5 falls at 2.5 s and a length of 2.5 beats becomes 1.25 s.
        var chart = new[]
        {
            new ChartNote(4, 0, ChartNoteKind.Tap, 0),
            new ChartNote(5, 1, ChartNoteKind.LongPress, 2.5),
            new ChartNote(8, 2, ChartNoteKind.SwipeUp, 0),
            new ChartNote(9, 3, ChartNoteKind.SwipeDown, 0),
            new ChartNote(10, 0, ChartNoteKind.SwipeLeft, 0),
            new ChartNote(11, 3, ChartNoteKind.SwipeRight, 0),
        };
        var notes = ChartConversion.ToMidiNotes(chart, 120);
        Assert.Equal(new[] { NoteName.C, NoteName.D, NoteName.E, NoteName.F, NoteName.C, NoteName.F }, notes.Select(n => n.noteName));
        Assert.Equal(new[] { 4, 5, 8, 9, 7, 6 }, notes.Select(n => n.noteOctave));
        Assert.Equal(new[] { 2f, 2.5f, 4f, 4.5f, 5f, 5.5f }, notes.Select(n => n.time));
        Assert.Equal(2.5f, notes[1].beatLengthIndex);
        Assert.Equal(1.25f, notes[1].noteLength);
        // A chart length of 0 is written as one beat, so notes that are not held still carry a
        // length.
        Assert.All(notes.Where(n => n.noteOctave != 5), n => Assert.Equal(1f, n.beatLengthIndex));
        Assert.All(notes, n => Assert.False(n.created));
    }

    [Fact]
    public void Every_call_hands_out_fresh_notes()
    {
        var song = DemoSongs.All[0];
        var first = song.CreateNotes();
        // Marks a note as play would leave it. If CreateNotes shared its notes between calls, the
        // next call would return this one already created.
        first[0].created = true;
        Assert.False(song.CreateNotes()[0].created);
    }
}
