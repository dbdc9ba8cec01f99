/*
 * Takes a chart of each of three kinds through the whole path: write it to the source folder,
 * import it, load the first asset written and play that asset in a level on autoplay. The level's
 * statistics are read once it has finished, so a wrong lane or time shows up as a miss or a broken
 * combo.
 */
using Cadenzo.Import;
using Cadenzo.Tests.Core;
using static Cadenzo.Tests.Import.ChartFixtures;

namespace Cadenzo.Tests.Import;

/// <summary>Imported charts play as charted: the autoplay takes every note at "Perfect" in a level
/// built with the chart's own lane count, through tempo changes, stops and holds.</summary>
public class ImportedChartAutoplayTests : ImportTest
{
    public static TheoryData<string> Charts() => new() { "sm", "osz7", "mid" };

    [Theory]
    [MemberData(nameof(Charts))]
    public void Autoplay_takes_every_imported_note_perfectly(string kind)
    {
        string path = kind switch
        {
            "sm" => Path.Combine(WriteFolder(SourceDir, ("s.sm", Sm()), ("song.wav", Wav())), "s.sm"),
            "osz7" => WriteZip(Path.Combine(SourceDir, "p.osz"), ("h.osu", Osu("Hard", circleSize: "7")), ("audio.wav", Wav())),
            _ => WriteFolder(SourceDir, ("song.ini", SongIni), ("notes.mid", NotesMid()), ("song.wav", Wav())),
        };
        var result = SongImport.Import(path, MySongs);
        Assert.True(result.succeeded, result.error);
        var imported = SongAssetFile.Load(result.writtenAssets[0]);

        LevelRig.StartAudio();
        // The clip runs 1.5 s past the end of the latest note, so a closing hold can finish while
        // the song still plays.
        var song = LevelRig.Song(imported.notes, clipSeconds: imported.notes.Max(n => n.time + n.noteLength) + 1.5f, bpm: imported.bpm);
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, trackCount = imported.lanes });
        Assert.Equal(imported.lanes, level.tracks.Length);

        LevelRig.RunUntilFinished(level, maxFrames: 60 * 12);

        var stats = level.statsSystem;
        Assert.Equal(0, stats.missed);
        // As many hits of the best level as notes, and a combo just as long, mean no note was
        // judged lower or broke the chain.
        Assert.Equal(imported.notes.Count, stats.levels[0].count);
        Assert.Equal(imported.notes.Count, stats.maxCombo);
    }
}
