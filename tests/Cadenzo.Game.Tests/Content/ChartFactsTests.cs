/*
 * Writes song assets to the library folder, registers the game and checks the facts
 * GameBuild.Charts() lists for them and for the demo songs. The files must all be in place before
 * the charts are read.
 */
using Cadenzo.Content;

namespace Cadenzo.Tests.Content;

/// <summary>What song select reads of each level, from the song assets and the demo songs, without their audio.</summary>
public class ChartFactsTests : OwnSongTest
{
    [Fact]
    public void Own_songs_give_their_facts_from_the_asset_and_its_file_time_and_charts_of_one_audio_share_a_song()
    {
        var asset = WriteSong("Storm", bpm: 150, notes: 3);
        var second = Path.Combine(SongLibrary.FolderPath, "Storm hard.song.json");
        Assert.True(SongAssetFile.TryLoad(asset, decodeAudio: false, out var loaded));
        var item = loaded!;
        item.difficulty = "Hard";
        item.artist = "Zoë";
        // Saves the changed copy under a new name but with the same Storm.wav, which makes two
        // charts of one audio.
        SongAssetFile.Save(item, second, Path.Combine(SongLibrary.FolderPath, "Storm.wav"));
        // Set after the save, because writing the file would stamp it with the current time.
        File.SetLastWriteTimeUtc(second, new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc));
        WriteSong("Hush", notes: 0, generated: true);
        GameBuild.Register();

        var charts = GameBuild.Charts();
        var hard = charts.Single(c => c.difficultyName == "Hard");
        Assert.Equal(("Storm", "Zoë", 150, 4, 3), (hard.title, hard.artist, hard.bpm!.Value, hard.lanes!.Value, hard.notes!.Value));
        Assert.Equal(1.0, hard.lengthSeconds!.Value, 3); // the last note's end: 0.75 s + 0.25 s
        Assert.Equal(new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc), hard.addedUtc);
        // The two differ in artist and difficulty, yet share a key because they share the audio.
        Assert.Equal(charts.Single(c => c.title == "Storm" && c.difficultyName == null).songKey, hard.songKey);

        var hush = charts.Single(c => c.title == "Hush");
        Assert.Null(hush.notes); // generated on every play: not known at the menu
        Assert.Null(hush.lengthSeconds);

        var demo = charts.Single(c => c.title == "Amber Morning");
        Assert.Equal(96, demo.bpm);
        Assert.True(demo.notes > 0 && demo.lengthSeconds > 0);
        // A demo song has no asset file whose time could serve as the date added.
        Assert.Null(demo.addedUtc);
        // The generated version counts as a song of its own, unlike the two Storm charts.
        Assert.NotEqual(charts.Single(c => c.title == "Neon Runner").songKey, charts.Single(c => c.title == "Neon Runner (Generated)").songKey);
    }
}
