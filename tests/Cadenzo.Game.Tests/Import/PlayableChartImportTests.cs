using Cadenzo.Import;
using static Cadenzo.Tests.Import.ChartFixtures;

namespace Cadenzo.Tests.Import;

/// <summary>
/// An import writes only charts the game plays as written: every time finite and within the song
/// (up to 5 s before the audio's start, 5 s after its end), the tempo within the reader's own limit,
/// at most 64 charts; anything else is refused with one line naming the field and its value.
/// </summary>
public class PlayableChartImportTests : ImportTest
{
    private static string Sm(string offset = "-0.5", string stops = "2=1") =>
        ChartFixtures.Sm().Replace("#OFFSET:-0.5;", $"#OFFSET:{offset};").Replace("#STOPS:2=1;", $"#STOPS:{stops};");

    private static (string, object)[] MidiFolder(byte[] midi) => new (string, object)[] { ("song.ini", SongIni), ("notes.mid", midi), ("song.wav", Wav()) };

    public static TheoryData<string, (string path, object content)[], string> Unplayable() => new()
    {
        // A time that overflows the asset's numbers, before the lead-in, past the audio's end.
        { "step.sm", new (string, object)[] { ("step.sm", Sm(offset: "-1e308")), ("song.wav", Wav()) }, "note 1: \"time\" is Infinity s" },
        { "step.sm", new (string, object)[] { ("step.sm", Sm(stops: "2=1e308")), ("song.wav", Wav()) }, "\"time\" is Infinity s" },
        { "step.sm", new (string, object)[] { ("step.sm", Sm(offset: "1e6")), ("song.wav", Wav()) }, "note 1: \"time\" is -1000000 s; notes must lie from 5 s before the audio's start" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu().Replace("64,192,1000,", "64,192,-5200,")), ("audio.wav", Wav()) }, "\"time\" is -5.2 s" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu().Replace("448,192,3400,", "448,192,99999999,")), ("audio.wav", Wav()) }, "\"time\" is 100000 s; notes must lie from 5 s before the audio's start to 21600 s" },
        { "night.osu", new (string, object)[] { ("night.osu", Osu().Replace("448,192,3400,", "448,192,7000,")), ("audio.wav", Wav()) }, "note 4: \"time\" is 7 s; notes must lie from 5 s before the audio's start to 5 s after its end (0.1 s)" },
        { "notes.mid", MidiFolder(MidiOneNote(500_000, (1L << 28) - 1)), "\"time\" is 279620.25 s" },
        // A tempo the song asset reader refuses.
        { "notes.mid", MidiFolder(MidiOneNote(1, 0)), "its main tempo (\"bpm\") is 60000000 beats per minute; at most 1000 is played" },
        // A meta event declaring 256 MB in a 95-byte file (found by fuzzing): refused before the MIDI library reserves it.
        { "notes.mid", MidiFolder(Convert.FromHexString("4D546864000000060001000201E04D54726B0000000B00FFFFFFFFFF2000FF2F004D54726B0000003600FF030B5041525420475549544152009060643080600083309061643080610083309064648740806400009063643080630000FF2F00")),
            "notes.mid is damaged: the event at byte 23 declares 268435360 bytes, more than its track holds" },
        // Audio the game cannot play gives no song to play along to.
        { "night.osu", new (string, object)[] { ("night.osu", Osu()), ("audio.wav", "not audio at all") }, "its audio \"audio.wav\" cannot be played" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void An_unplayable_chart_is_refused_naming_the_field_and_value(string file, (string path, object content)[] files, string message)
    {
        WriteFolder(SourceDir, files);
        var result = SongImport.Import(Path.Combine(SourceDir, file), MySongs);

        Assert.False(result.succeeded, "imported: " + string.Join(", ", result.writtenAssets));
        Assert.True(result.error!.Contains(message, StringComparison.Ordinal), result.error);
        Assert.DoesNotContain('\n', result.error!);
        Assert.Empty(WrittenFiles());
    }

    [Fact]
    public void A_note_within_the_lead_in_is_written_and_kept_by_the_reader()
    {
        WriteFolder(SourceDir, ("night.osu", Osu().Replace("64,192,1000,", "64,192,-1500,")), ("audio.wav", Wav()));
        var result = SongImport.Import(Path.Combine(SourceDir, "night.osu"), MySongs);

        Assert.True(result.succeeded, result.error);
        var song = SongAssetFile.Load(Assert.Single(result.writtenAssets));
        Assert.Equal(4, song.notes.Count);
        Assert.Equal(-1.5f, song.notes.Min(n => n.time));
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void One_import_takes_at_most_64_charts(int charts, bool imported)
    {
        var entries = Enumerable.Range(0, charts).Select(i => ($"c{i}.osu", (object)Osu($"Level {i}")))
            .Append(("audio.wav", Wav())).ToArray();
        string osz = WriteZip(Path.Combine(SourceDir, "pack.osz"), entries);

        var result = SongImport.Import(osz, MySongs);

        Assert.Equal(imported, result.succeeded);
        if (imported) Assert.Equal(charts, result.writtenAssets.Count);
        else
        {
            Assert.Contains("holds 65 charts; at most 64 are imported at once", result.error);
            Assert.Empty(WrittenFiles());
        }
    }

    public static TheoryData<float, float, bool> ReaderTimes() => new()
    {
        { -1.5f, 0f, true },
        { -5f, 0.5f, true },
        { -5.01f, 0f, false },
        { float.NaN, 0f, false },
        { float.PositiveInfinity, 0f, false },
        { 1f, -0.1f, false },
        { 1f, float.PositiveInfinity, false },
        { 21_599f, 1f, true },
        { 21_600f, 1f, false },
    };

    /// <summary>The asset reader keeps exactly what the importer's rule lets through.</summary>
    [Theory]
    [MemberData(nameof(ReaderTimes))]
    public void The_asset_reader_keeps_the_notes_the_import_rule_accepts(float time, float length, bool kept)
    {
        var note = new MidiNote { noteName = NoteName.C, noteOctave = 3, time = time, noteLength = length, beatIndex = 0, beatLengthIndex = 0 };
        var notes = new List<MidiNote> { note };

        ChartLimits.DropUnplayable(notes);

        Assert.Equal(kept, notes.Count == 1);
        Assert.Equal(kept, ChartTimes.Fits(note));
        Assert.Equal(kept, ChartTimes.Problem(note, 0) == null);
    }
}
