/*
 * Checks how a preview point gets from the raw text of a chart into seconds, and from there into
 * the song asset file. The first test calls the PreviewPoint factories directly with good and
 * unusable text. The second puts the same kind of values into whole fixture charts and runs the
 * importers, so it also notices a parser that drops the point on the way. The third saves a song
 * and reads it back, once with a point and once without.
 */
using Cadenzo.Import.Midi;
using Cadenzo.Import.Osu;
using Cadenzo.Import.StepMania;
using Cadenzo.Tests.Import;

namespace Cadenzo.Tests.Preview;

/// <summary>The charts' own preview points, as each importer reads them; anything unusable gives none.</summary>
public class PreviewPointTests
{
    /// <summary>
    /// The last two columns are the expected start and length in seconds; null means no point at
    /// all. osu and ini values are milliseconds, so "61250" becomes 61.25, while sm values are
    /// seconds already. A start that can't be used gives no point, but an unusable length such as
    /// "-3" only falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("osu", "61250", null, 61.25, 0.0)]
    [InlineData("osu", "0", null, 0.0, 0.0)]
    [InlineData("osu", "-1", null, null, null)] // osu!'s "none chosen"
    [InlineData("osu", "soon", null, null, null)]
    [InlineData("osu", null, null, null, null)]
    [InlineData("osu", "1e300", null, null, null)]
    [InlineData("sm", "42.5", "12", 42.5, 12.0)]
    [InlineData("sm", "42.5", null, 42.5, 0.0)]
    [InlineData("sm", "42.5", "-3", 42.5, 0.0)]
    [InlineData("sm", "0", "0", null, null)] // what editors write when none was chosen
    [InlineData("sm", "abc", "12", null, null)]
    [InlineData("sm", "-5", "12", null, null)]
    [InlineData("ini", "30000", null, 30.0, 0.0)]
    [InlineData("ini", " 1500 ", null, 1.5, 0.0)]
    [InlineData("ini", "NaN", null, null, null)]
    [InlineData("ini", "", null, null, null)]
    public void Reads_a_point_or_none(string format, string? start, string? length, double? startSeconds, double? lengthSeconds)
    {
        var point = format switch
        {
            "osu" => PreviewPoint.FromOsu(start),
            "sm" => PreviewPoint.FromStepMania(start, length),
            _ => PreviewPoint.FromSongIni(start),
        };
        // On a missing point the ?. gives null, so the same two assertions serve the rows with a
        // point and those without.
        Assert.Equal(startSeconds, point?.startSeconds);
        Assert.Equal(lengthSeconds, point?.lengthSeconds);
    }

    [Fact]
    public void Each_importer_keeps_the_point_with_its_charts()
    {
        // If the fixture ever lost its [General] header, Replace would change nothing and the next
        // assertion would fail with null.
        string osu = ChartFixtures.Osu().Replace("[General]", "[General]\nPreviewTime: 2500");
        Assert.Equal(2.5, OsuChartParser.Parse(osu, "a.osu").preview?.startSeconds);
        Assert.Null(OsuChartParser.Parse(ChartFixtures.Osu(), "a.osu").preview);

        string ssc = ChartFixtures.Ssc().Replace("#MUSIC:track.wav;", "#MUSIC:track.wav;\n#SAMPLESTART:12.5;\n#SAMPLELENGTH:10;");
        Assert.All(StepManiaChartParser.Parse(ssc, "a.ssc", isSsc: true), c => Assert.Equal(new PreviewPoint(12.5, 10), c.preview));

        var charts = MidiChartParser.Parse("[song]\nname = X\npreview_start_time = 4000\n", ChartFixtures.NotesMid(), new[] { "song.ogg" }, "x");
        Assert.All(charts, c => Assert.Equal(4.0, c.preview?.startSeconds));
    }

    [Fact]
    public void The_song_asset_keeps_the_point()
    {
        // 33.5 and 12 have exact float values, so they can be compared after the round trip
        // without a tolerance.
        var song = new SongItem { name = "p", bpm = 120, previewStart = 33.5f, previewLength = 12f };
        song.notes.Add(new MidiNote { noteName = NoteName.C, noteOctave = 4, time = 1f, noteLength = 0.5f, beatIndex = 2f, beatLengthIndex = 1f });
        string dir = Directory.CreateTempSubdirectory("cadenzo-preview").FullName;
        try
        {
            string asset = Path.Combine(dir, "p" + SongAssetFile.Extension);
            SongAssetFile.Save(song, asset, null);
            var read = SongAssetFile.Read(File.ReadAllText(asset), "p");
            Assert.Equal(33.5f, read.previewStart);
            Assert.Equal(12f, read.previewLength);
            var none = new SongItem { name = "q", bpm = 120 };
            none.notes.Add(new MidiNote(song.notes[0]));
            // Overwrites the same asset, so the text checked next belongs to the song without a
            // point.
            SongAssetFile.Save(none, asset, null);
            Assert.DoesNotContain("preview", File.ReadAllText(asset));
            // An absent point reads back as a negative start, because 0 is a valid place to start
            // a preview.
            Assert.True(SongAssetFile.Read(File.ReadAllText(asset), "q").previewStart < 0);
        }
        finally { Directory.Delete(dir, true); }
    }
}
