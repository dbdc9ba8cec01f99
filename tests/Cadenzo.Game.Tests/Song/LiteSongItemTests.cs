/*
 * Pins down the JSON form of a song record and its change of tempo. SampleRecord and SampleJson
 * are the same record as an object and as text, so writing is checked against exact text. Reading
 * is checked by round trip, by tolerated input and by a table of damaged texts with the messages
 * they must give. The last tests retime a record from its beat positions and make sure a refused
 * tempo leaves it untouched.
 */
using System.Text;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Song;

public class LiteSongItemTests : EngineTest
{
    /// <summary>
    /// At 90 bpm a beat lasts 0.6667 s, so beat 8 falls at 5.3333335 s and two beats last 1.3333334
    /// s. The first note has its created mark set, which lets the tests see that the mark is not
    /// written.
    /// </summary>
    private static LiteSongItem SampleRecord() => new()
    {
        name = "Night Run",
        bpm = 90,
        notes =
        {
            new MidiNote { noteName = NoteName.GSharp, noteOctave = 4, time = 5.3333335f, noteLength = 1.3333334f, beatIndex = 8, beatLengthIndex = 2, created = true },
            new MidiNote { noteName = NoteName.C, noteOctave = 9, time = 0.1f, noteLength = 0.25f, beatIndex = 0.25f, beatLengthIndex = 1 },
        },
    };

    /// <summary>
    /// Pitches are written as numbers (GSharp is 8, C is 0) and floats with just enough digits to
    /// read back exactly. Key order matters, since the text is compared as a whole.
    /// </summary>
    private const string SampleJson =
        "{\"name\":\"Night Run\",\"bpm\":90,\"notes\":[" +
        "{\"noteName\":8,\"noteOctave\":4,\"time\":5.3333335,\"noteLength\":1.3333334,\"beatIndex\":8,\"beatLengthIndex\":2}," +
        "{\"noteName\":0,\"noteOctave\":9,\"time\":0.1,\"noteLength\":0.25,\"beatIndex\":0.25,\"beatLengthIndex\":1}]}";

    [Fact]
    public void Writes_one_line_in_field_order_without_the_run_time_mark()
    {
        Assert.Equal(SampleJson, SampleRecord().ToJson());
    }

    [Fact]
    public void Utf8_text_has_no_byte_order_mark_and_keeps_non_ascii_names_readable()
    {
        var record = new LiteSongItem { name = "Café \"Ö\"", bpm = 100 };
        byte[] bytes = record.ToJsonUtf8();
        // 0xEF is the first byte of the UTF-8 byte order mark. In the text that follows, quotes
        // are escaped but accented letters are not.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("{\"name\":\"Café \\\"Ö\\\"\",\"bpm\":100,\"notes\":[]}", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void Record_of_a_song_shares_its_notes_and_writes_an_empty_chart_as_an_empty_array()
    {
        var song = new SongItem { bpm = 128 };
        var record = new LiteSongItem("Empty", song);
        // The list is shared, not copied, so a note added through the song also shows up in the
        // record and the other way round.
        Assert.Same(song.notes, record.notes);
        Assert.Equal("{\"name\":\"Empty\",\"bpm\":128,\"notes\":[]}", record.ToJson());
    }

    [Fact]
    public void Engine_record_serialiser_writes_the_same_text()
    {
        // Recording storage may write records with the engine's serialiser; both must agree byte for byte.
        Assert.Equal(SampleRecord().ToJson(), JsonRecords.ToJson(SampleRecord()));
    }

    [Fact]
    public void Reading_back_gives_the_same_record_field_by_field_with_exact_floats()
    {
        var record = SampleRecord();
        // Edge values for the number format: the largest and the smallest positive float, a small
        // value that invites an exponent, and negative zero.
        record.notes.Add(new MidiNote
        {
            noteName = NoteName.B, noteOctave = -2,
            time = float.MaxValue, noteLength = float.Epsilon, beatIndex = 1e-7f, beatLengthIndex = -0f,
        });
        // NaN and the infinities have no JSON number form but must still survive the trip.
        // 16777216 is 2^24, the point beyond which floats no longer hold every whole number.
        record.notes.Add(new MidiNote { time = float.NaN, noteLength = float.PositiveInfinity, beatIndex = float.NegativeInfinity, beatLengthIndex = 16777216f });

        var read = LiteSongItem.FromJson(record.ToJson());

        Assert.Equal(record.name, read.name);
        Assert.Equal(record.bpm, read.bpm);
        Assert.Equal(record.notes.Count, read.notes.Count);
        for (int i = 0; i < record.notes.Count; i++)
        {
            var (a, b) = (record.notes[i], read.notes[i]);
            Assert.Equal(a.noteName, b.noteName);
            Assert.Equal(a.noteOctave, b.noteOctave);
            Assert.Equal(Bits(a.time), Bits(b.time));
            Assert.Equal(Bits(a.noteLength), Bits(b.noteLength));
            Assert.Equal(Bits(a.beatIndex), Bits(b.beatIndex));
            Assert.Equal(Bits(a.beatLengthIndex), Bits(b.beatLengthIndex));
            // The first sample note went in marked as created, yet it reads back unmarked because
            // the mark is never stored.
            Assert.False(b.created);
        }
        // Writing the record that was read must give the same text again, so repeated saving does
        // not drift.
        Assert.Equal(record.ToJson(), read.ToJson());
    }

    /// <summary>
    /// Compares the raw bits, because ordinary float equality cannot tell -0 from 0.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    [Fact]
    public void Reader_ignores_unknown_keys_and_defaults_absent_ones()
    {
        // The text starts with a byte order mark and has unknown keys at both levels, one of them
        // holding a nested object that must be skipped as a whole.
        var read = LiteSongItem.FromJson("\uFEFF { \"version\": 3, \"name\": \"x\", \"extra\": {\"a\": [1, 2]}, \"notes\": [ {\"beatIndex\": 4, \"mood\": \"happy\"} ] }");
        Assert.Equal("x", read.name);
        Assert.Equal(0, read.bpm);
        var note = Assert.Single(read.notes);
        // Absent fields fall back to zero, and pitch number 0 is C.
        Assert.Equal((NoteName.C, 0, 0f, 4f), (note.noteName, note.noteOctave, note.time, note.beatIndex));

        Assert.Empty(LiteSongItem.FromJson("{\"name\":\"y\",\"bpm\":60}").notes);
    }

    /// <summary>
    /// Each row pairs a damaged text with a part of its message. In the array [{},3] the empty
    /// object is a valid note, so the fault is reported at index 1. The range rows go past the
    /// limits: 3000000000 is above 2147483647, and 1e39 is above the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("", "the text is empty")]
    [InlineData("   ", "the text is empty")]
    [InlineData("{\"name\":\"x\"", "not valid JSON")]
    [InlineData("{\"name\":\"x\"} trailing", "not valid JSON")]
    [InlineData("[1,2]", "expected a JSON object but found an array")]
    [InlineData("\"song\"", "expected a JSON object but found a string")]
    [InlineData("{\"name\":5}", "\"name\" must be a string, found a number")]
    [InlineData("{\"bpm\":\"120\"}", "\"bpm\" must be a whole number, found a string")]
    [InlineData("{\"bpm\":120.5}", "\"bpm\" must be a whole number in the 32-bit range, found 120.5")]
    [InlineData("{\"bpm\":3000000000}", "\"bpm\" must be a whole number in the 32-bit range")]
    [InlineData("{\"notes\":{}}", "\"notes\" must be an array of notes, found an object")]
    [InlineData("{\"notes\":null}", "\"notes\" must be an array of notes, found null")]
    [InlineData("{\"notes\":[{},3]}", "\"notes[1]\" must be a note object, found a number")]
    [InlineData("{\"notes\":[{\"noteName\":12}]}", "\"notes[0].noteName\" must be a pitch number from 0 to 11, found 12")]
    [InlineData("{\"notes\":[{\"noteName\":\"GSharp\"}]}", "\"notes[0].noteName\" must be a whole number, found a string")]
    [InlineData("{\"notes\":[{\"time\":true}]}", "\"notes[0].time\" must be a number, found true/false")]
    [InlineData("{\"notes\":[{\"time\":\"soon\"}]}", "\"notes[0].time\" must be a number, found a string")]
    [InlineData("{\"notes\":[{\"noteLength\":1e39}]}", "\"notes[0].noteLength\" must be a number in the 32-bit float range")]
    public void Reader_refuses_damaged_text_with_a_message_naming_the_fault(string text, string fragment)
    {
        var error = Assert.Throws<FormatException>(() => LiteSongItem.FromJson(text));
        // The shared prefix tells a reader of the log which kind of data was refused, before the
        // detail.
        Assert.StartsWith("Song record: ", error.Message);
        Assert.Contains(fragment, error.Message);
    }

    /// <summary>
    /// Time is beat * 60 / bpm: beat 8 at 120 bpm gives 4 s, and a length of 2 beats gives 1 s.
    /// </summary>
    [Theory]
    [InlineData(120, 4.0f, 1.0f)]
    [InlineData(90, 5.3333335f, 1.3333334f)]
    public void RecalculateBpmTo_retimes_from_the_beat_grid(int newBpm, float expectedTime, float expectedLength)
    {
        // The old time and length do not match the beats, so the expected values can come only
        // from the beat fields and not from scaling the old times.
        var record = new LiteSongItem { bpm = 100, notes = { new MidiNote { time = 123f, noteLength = 9f, beatIndex = 8, beatLengthIndex = 2 } } };

        record.RecalculateBpmTo(newBpm);

        var note = record.notes[0];
        Assert.Equal(newBpm, record.bpm);
        Assert.Equal(expectedTime, note.time);
        Assert.Equal(expectedLength, note.noteLength);
        Assert.Equal((8f, 2f), (note.beatIndex, note.beatLengthIndex));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-60)]
    public void RecalculateBpmTo_logs_a_tempo_that_is_not_positive_and_changes_nothing(int newBpm)
    {
        var record = SampleRecord();
        // The whole record is compared as text, so a changed tempo or a shifted note would show.
        string before = record.ToJson();

        record.RecalculateBpmTo(newBpm);

        // A refused tempo is reported in the log and not by an exception, so the call above
        // returns normally.
        Assert.True(LogLines.HasContaining(LogLevel.Error, "the tempo must be a positive number of beats per minute"));
        Assert.Equal(before, record.ToJson());
    }
}
