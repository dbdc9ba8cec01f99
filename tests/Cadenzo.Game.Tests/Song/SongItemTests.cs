/*
 * Tests the in-memory song: its defaults, beat rounding, copying, the choice between authored and
 * generated notes, and onset detection. GetNotes is the centre of it, returning either the
 * generator's list or fresh copies of the authored notes, so that marks set during play never
 * reach the asset. Much of the checking is therefore about which objects are shared and which are
 * copied. The onset detector is a static hook, and tests that replace it restore it in a finally
 * block.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Song;

public class SongItemTests : EngineTest
{
    /// <summary>
    /// A generator that hands back a preset list and remembers the song it was asked for, so a test
    /// can tell by reference where a chart came from.
    /// </summary>
    private sealed class FixedGenerator : SequenceGeneratorBase
    {
        /// <summary>
        /// Null stands for a generator that can't make a chart, which sends GetNotes back to the
        /// authored notes.
        /// </summary>
        public List<MidiNote>? result;
        public SongItem? askedFor;
        public int calls;

        public override List<MidiNote>? OnGenerateSequence(SongItem songItem)
        {
            calls++;
            askedFor = songItem;
            return result;
        }
    }

    /// <summary>
    /// Times and beats agree: at 120 bpm a beat lasts 0.5 s, so beat 1 falls at 0.5 s and beat 4 at
    /// 2 s.
    /// </summary>
    private static SongItem SongWithTwoNotes() => new()
    {
        name = "demo",
        bpm = 120,
        notes =
        {
            new MidiNote { noteName = NoteName.D, noteOctave = 4, time = 0.5f, noteLength = 0.5f, beatIndex = 1, beatLengthIndex = 1 },
            new MidiNote { noteName = NoteName.GSharp, noteOctave = 5, time = 2f, noteLength = 1f, beatIndex = 4, beatLengthIndex = 2 },
        },
    };

    /// <summary>
    /// The value is rounded in units of a quarter: 2.37 is 9.48 quarters, which rounds to 9 and
    /// gives 2.25. The halves used here are exact in binary, so these cases really test the tie
    /// rule.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0f)]     // 0.5 quarters rounds to the even 0
    [InlineData(0.375f, 0.5f)]   // 1.5 rounds to 2
    [InlineData(0.625f, 0.5f)]   // 2.5 rounds to 2
    [InlineData(0.875f, 1.0f)]
    [InlineData(1.1f, 1.0f)]
    [InlineData(2.37f, 2.25f)]
    [InlineData(-0.375f, -0.5f)]
    [InlineData(7.99f, 8f)]
    public void RoundToNearestBeat_snaps_to_quarters_with_halves_to_even(float value, float expected)
    {
        Assert.Equal(expected, SongItem.RoundToNearestBeat(value));
    }

    [Fact]
    public void New_song_has_the_documented_defaults_and_mapping_table()
    {
        var song = new SongItem();
        Assert.Null(song.clip);
        Assert.Equal(0, song.bpm);
        Assert.Empty(song.notes);
        Assert.Equal(1.0f, song.onsetSensitivity);
        Assert.Null(song.onsetData);
        Assert.Equal(8, SongItem.maxTrackNumberForMapping);
        // The order counts as well as the content, because the first entries serve as the lanes of
        // a generated chart. The table must also stay as long as maxTrackNumberForMapping.
        Assert.Equal(
            new[] { NoteName.C, NoteName.D, NoteName.E, NoteName.F, NoteName.G, NoteName.A, NoteName.B, NoteName.CSharp },
            SongItem.noteNameMapping);
        var note = new MidiNote();
        Assert.Equal((NoteName.C, 0, 0f, 0f, 0f, 0f, false),
            (note.noteName, note.noteOctave, note.time, note.noteLength, note.beatIndex, note.beatLengthIndex, note.created));
    }

    [Fact]
    public void Copy_constructor_copies_the_chart_fields_but_not_the_run_time_mark()
    {
        // Each field gets a value other than its default, so one that the constructor forgets
        // shows up as a mismatch.
        var original = new MidiNote { noteName = NoteName.ASharp, noteOctave = 7, time = 1.5f, noteLength = 0.25f, beatIndex = 3, beatLengthIndex = 0.5f, created = true };
        var copy = new MidiNote(original);
        Assert.Equal((NoteName.ASharp, 7, 1.5f, 0.25f, 3f, 0.5f), (copy.noteName, copy.noteOctave, copy.time, copy.noteLength, copy.beatIndex, copy.beatLengthIndex));
        Assert.False(copy.created);
    }

    [Fact]
    public void GetNotes_without_generation_returns_fresh_independent_copies()
    {
        var song = SongWithTwoNotes();
        song.notes[0].created = true; // a stale mark on the asset must not leak into a new play

        // Two calls on the same song stand for two plays; neither may share anything that can
        // change with the other or with the asset.
        var first = song.GetNotes();
        var second = song.GetNotes();

        Assert.NotSame(song.notes, first);
        Assert.NotSame(first, second);
        Assert.Equal(2, first.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // A new list alone isn't enough. If the notes inside were shared, a mark set in one
            // play would appear in the next.
            Assert.NotSame(song.notes[i], first[i]);
            Assert.NotSame(first[i], second[i]);
            Assert.False(first[i].created);
            Assert.Equal(song.notes[i].beatIndex, first[i].beatIndex);
            Assert.Equal(song.notes[i].noteName, first[i].noteName);
        }

        // Marks one copy the way a running level would, then checks that its twin and the source
        // note stay unmarked.
        first[1].created = true;
        Assert.False(second[1].created);
        Assert.False(song.notes[1].created);
    }

    // useGenetator, runtimeGenerate, has generator, generator returns a list → generated chart expected
    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, true, true, false, false)]  // generator gives nothing: authored notes
    [InlineData(false, true, true, true, false)]  // runtimeGenerate without useGenetator
    [InlineData(true, false, true, true, false)]
    [InlineData(true, true, false, true, false)]  // no generator at all
    public void GetNotes_uses_the_generator_only_when_set_up_and_successful(
        bool useGenerator, bool runtimeGenerate, bool hasGenerator, bool generatorReturnsList, bool expectGenerated)
    {
        // One note on octave 3, which neither authored note uses, so the two charts can't be
        // mistaken for each other.
        var generated = new List<MidiNote> { new() { noteName = NoteName.B, noteOctave = 3 } };
        var generator = new FixedGenerator { result = generatorReturnsList ? generated : null };
        var song = SongWithTwoNotes();
        song.useGenetator = useGenerator;
        song.runtimeGenerate = runtimeGenerate;
        song.generator = hasGenerator ? generator : null;

        var chart = song.GetNotes();

        if (expectGenerated)
        {
            // A generated list is passed on as it is, without copying, so keeping plays apart is
            // up to the generator.
            Assert.Same(generated, chart);
            Assert.Same(song, generator.askedFor);
        }
        else
        {
            Assert.NotSame(song.notes, chart);
            // The fallback is a copy of the authored chart, compared by beat because the note
            // objects differ.
            Assert.Equal(song.notes.Select(n => n.beatIndex), chart.Select(n => n.beatIndex));
        }
    }

    [Fact]
    public void LoadNotesFrom_shares_the_records_list_until_the_next_load()
    {
        var song = SongWithTwoNotes();
        var record = new LiteSongItem { name = "rec", bpm = 90, notes = { new MidiNote { beatIndex = 2 } } };

        song.LoadNotesFrom(record);
        // Added after loading on purpose: the song holds the record's own list, so the new note
        // must show up in its chart.
        record.notes.Add(new MidiNote { beatIndex = 6 });

        Assert.Same(record.notes, song.notes);
        Assert.Equal(new[] { 2f, 6f }, song.GetNotes().Select(n => n.beatIndex));
        Assert.Equal(120, song.bpm); // only the notes are taken over

        var other = new LiteSongItem();
        song.LoadNotesFrom(other);
        // The song now points at the other record's list, so changes to the first record no longer
        // reach it.
        record.notes.Add(new MidiNote());
        Assert.Empty(song.notes);
    }

    [Fact]
    public void LoadNotesFrom_nothing_keeps_the_notes_and_warns()
    {
        var song = SongWithTwoNotes();
        var before = song.notes;
        song.LoadNotesFrom(null!);
        // A null record must leave the very same list in place, neither emptied nor replaced.
        Assert.Same(before, song.notes);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "no song record"));
    }

    [Fact]
    public void Clone_shares_assets_but_not_notes_or_onset_data()
    {
        var song = SongWithTwoNotes();
        song.clip = new AudioClip("a", new float[10], 1, 100);
        song.generator = new FixedGenerator();
        song.onsetData = new[] { 0f, 2f };

        var copy = song.Clone();
        // The note is changed before the list is cleared, so both depths are tested: shared note
        // objects would alter the source beat, a shared list would empty it.
        copy.notes[0].beatIndex = 99;
        copy.notes.Clear();
        // Arrays are references, so without a copy of its own this write would change the source
        // song's onsets too.
        copy.onsetData![1] = 5f;
        copy.name = "preview";

        Assert.Same(song.clip, copy.clip);
        Assert.Same(song.generator, copy.generator);
        Assert.Equal(2, song.notes.Count);
        Assert.Equal(1f, song.notes[0].beatIndex);
        Assert.Equal(2f, song.onsetData[1]);
        Assert.Equal("demo", song.name);
    }

    [Fact]
    public void GenerateOnset_hands_the_clip_and_sensitivity_to_the_installed_detector()
    {
        var previous = SongItem.OnsetDetector;
        try
        {
            var clip = new AudioClip("a", new float[4096], 1, 44100);
            (AudioClip clip, float sensitivity)? seen = null;
            // Keeps the arguments for the check below and returns a peak in the middle, so the
            // maximum can't be found by simply taking the first or last value.
            SongItem.OnsetDetector = (c, s) => { seen = (c, s); return new[] { 0f, 3f, 1f }; };
            var song = new SongItem { clip = clip, onsetSensitivity = 1.5f };

            song.UpdateOnsetData();

            Assert.Equal((clip, 1.5f), seen);
            Assert.Equal(new[] { 0f, 3f, 1f }, song.onsetData);
            // UpdateOnsetData stores the detector's array and takes the range from it: 0, 3, 1
            // gives a minimum of 0 and a maximum of 3.
            Assert.Equal((0f, 3f), (song.onsetMin, song.onsetMax));
        }
        finally
        {
            // The hook is static, so it must be restored even when an assertion fails, or later
            // tests would run with this stub.
            SongItem.OnsetDetector = previous;
        }
    }

    /// <summary>
    /// Each case takes away one of the two things detection needs and expects the error that names
    /// it.
    /// </summary>
    [Theory]
    [InlineData(false, true, "has no audio clip")]
    [InlineData(true, false, "no onset detector is installed")]
    public void GenerateOnset_without_clip_or_detector_logs_an_error_and_returns_nothing(bool hasClip, bool hasDetector, string message)
    {
        var previous = SongItem.OnsetDetector;
        try
        {
            SongItem.OnsetDetector = hasDetector ? (_, _) => new[] { 1f } : null;
            var song = new SongItem { name = "x", clip = hasClip ? new AudioClip("a", new float[8], 1, 8) : null };
            // A failed detection gives an empty array rather than null, so callers can go through
            // the result without a check.
            Assert.Empty(song.GenerateOnset());
            Assert.True(LogLines.HasContaining(LogLevel.Error, message));
        }
        finally
        {
            SongItem.OnsetDetector = previous;
        }
    }
}
