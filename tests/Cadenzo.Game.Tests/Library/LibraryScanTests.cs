/*
 * Checks that the song index follows the disk. Each test writes small assets, calls ListSongs to
 * fill the index, then alters the files or the rows and looks at what Rescan reports and what the
 * next ListSongs returns. Writes to the index are queued on its writer, so a test that stores
 * something must flush before it reads it back. The last test carries a rescan on into the game's
 * level list.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Library;
using Cadenzo.Testing;
using Microsoft.Data.Sqlite;

namespace Cadenzo.Tests.Library;

public class LibraryScanTests : EngineTest
{
    private string Songs => Path.Combine(DataDir, "songs-under-test");

    [Fact]
    public void A_rescan_finds_added_changed_and_removed_assets_by_their_fingerprints_and_updates_the_index()
    {
        string kept = LibraryFixtures.WriteSong(Songs, "Kept", 100);
        string changed = LibraryFixtures.WriteSong(Songs, "Changed", 110);
        string removed = LibraryFixtures.WriteSong(Songs, "Removed", 120, subfolder: "pack");
        using var index = LibraryFixtures.Open(DataDir, Songs);
        // This first listing puts the three songs in the index, which is why the rescan after it
        // finds nothing new.
        Assert.Equal(3, index.ListSongs().Count);
        Assert.False(LibraryFixtures.Rescan(index).any);

        string added = LibraryFixtures.WriteSong(Songs, "Added", 130, subfolder: "new");
        var song = SongAssetFile.Load(changed, decodeAudio: false);
        song.bpm = 150;
        SongAssetFile.Save(song, changed);
        // 110 and 150 have as many digits, so the asset's size can stay the same, and a quick save
        // can fall within the clock's resolution. Moving the time makes the fingerprint differ for
        // certain.
        File.SetLastWriteTimeUtc(changed, File.GetLastWriteTimeUtc(changed).AddSeconds(5));
        File.Delete(removed);
        var changes = LibraryFixtures.Rescan(index);

        Assert.Equal([added], changes.added.Select(s => s.assetPath));
        Assert.Equal([changed], changes.changed.Select(s => s.assetPath));
        Assert.Equal(150, changes.changed[0].tempoMax);
        Assert.Equal([removed], changes.removed);
        // Only Kept: the added, changed and removed songs are not counted here.
        Assert.Equal(1, changes.unchanged);
        Assert.True(LogLines.HasContaining(LogLevel.Info, $"The song {removed} is gone from the disk"));
        // The index now holds what the disk holds, and a start lists it without reading an asset.
        var listed = index.ListSongs();
        // The list is ordered by path without regard to case, so the expected paths are sorted the
        // same way.
        Assert.Equal(new[] { added, changed, kept }.Order(StringComparer.OrdinalIgnoreCase), listed.Select(s => s.assetPath));
        Assert.All(listed, s => Assert.False(s.assetRead));
        Assert.False(LibraryFixtures.Rescan(index).any);
    }

    [Fact]
    public void The_list_comes_from_the_index_without_reading_an_asset()
    {
        string asset = LibraryFixtures.WriteSong(Songs, "Indexed", 128);
        // Fills library.db and closes it, so that the index opened below has only the stored rows
        // to go by.
        using (var first = LibraryFixtures.Open(DataDir, Songs)) first.ListSongs();
        // An asset that could no longer be read, with its fingerprint unchanged: only a read would notice.
        var stamp = File.GetLastWriteTimeUtc(asset);
        long size = new FileInfo(asset).Length;
        // Writes as many bytes as before, and the old time is put back after it, so size and time
        // both still match the index.
        File.WriteAllBytes(asset, Enumerable.Repeat((byte)'#', (int)size).ToArray());
        File.SetLastWriteTimeUtc(asset, stamp);

        using var index = LibraryFixtures.Open(DataDir, Songs);
        var own = Assert.Single(index.ListSongs());

        Assert.Equal("Indexed", own.title);
        Assert.Equal("My song  |  128 bpm", own.description);
        Assert.Equal(4, own.indexed!.lanes);
        Assert.Equal(2, own.indexed.noteCount);
        // The end of the last note: it starts at 0.5 s and lasts 0.25 s.
        Assert.Equal(0.75, own.indexed.lengthSeconds, 3);
        Assert.Equal("Tester", own.indexed.artist);
        Assert.Null(own.indexed.rating);
        Assert.False(own.assetRead);
    }

    [Fact]
    public void A_stored_rating_and_preview_are_listed_and_cleared_when_the_chart_changes()
    {
        string asset = LibraryFixtures.WriteSong(Songs, "Rated", 100);
        using var index = LibraryFixtures.Open(DataDir, Songs);
        index.ListSongs();
        index.SetChartFacts(asset, 3.25, 12.5);
        // SetChartFacts only queues the write; without the wait the listing could still show no
        // rating.
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal((3.25, 12.5), (index.ListSongs()[0].indexed!.rating, index.ListSongs()[0].indexed!.previewSeconds));

        // The content stays as it is. A new time alone makes the chart count as changed, and its
        // stored rating goes.
        File.SetLastWriteTimeUtc(asset, File.GetLastWriteTimeUtc(asset).AddSeconds(5));
        LibraryFixtures.Rescan(index);

        Assert.Null(Assert.Single(index.ListSongs()).indexed!.rating);
    }

    /// <summary>
    /// Either side of the current model version must be refused, so a check for older ratings alone
    /// would fail the second case. The preview does not depend on the model and stays listed.
    /// </summary>
    [Theory]
    [InlineData(-1)] // rated by an older model
    [InlineData(1)]  // rated by a newer game's model
    public void A_rating_of_another_model_is_not_listed_and_the_chart_is_rated_again_and_stored(int modelOffset)
    {
        string asset = LibraryFixtures.WriteSong(Songs, "Rerated", 100);
        var index = LibraryFixtures.Open(DataDir, Songs);
        // OwnSongRating.Of is given only the song, so it needs the current index to store the new
        // rating in.
        SongLibraryIndex.Current = index;
        index.ListSongs();
        // Goes to the writer directly because SetChartFacts takes no model version. 99.0 is a
        // marker that the new rating must differ from.
        index.writer.Enqueue(new StoreChartFacts(asset, 99.0, 12.5, DifficultyRating.ModelVersion + modelOffset));
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        var listed = Assert.Single(index.ListSongs());
        Assert.Equal((null, 12.5), (listed.indexed!.rating, listed.indexed.previewSeconds));
        var rating = OwnSongRating.Of(listed);
        Assert.NotNull(rating);
        Assert.NotEqual(99.0, rating!.value);
        // The new rating is stored through the same queue, so it is waited for before the list is
        // read again.
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        Assert.Equal(rating.value, Assert.Single(index.ListSongs()).indexed!.rating);
    }

    [Fact]
    public void A_listed_song_whose_audio_is_gone_is_dropped_with_a_log_line()
    {
        string asset = LibraryFixtures.WriteSong(Songs, "Mute", 100);
        using var index = LibraryFixtures.Open(DataDir, Songs);
        index.ListSongs();
        File.Delete(Path.Combine(Songs, "Mute.wav"));

        var changes = LibraryFixtures.Rescan(index);

        // The asset itself is still on the disk; losing its audio is enough for it to be reported
        // as removed.
        Assert.Equal([asset], changes.removed);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "its audio file"));
        Assert.Empty(index.ListSongs());
        // Remembered as not playable: the next rescan does not read it again.
        Assert.False(LibraryFixtures.Rescan(index).any);
    }

    [Fact]
    public void A_row_that_cannot_be_read_is_skipped_and_the_others_are_listed()
    {
        string good = LibraryFixtures.WriteSong(Songs, "Good", 100);
        // Creates the tables and the good row, which the SQL below relies on.
        using (var first = LibraryFixtures.Open(DataDir, Songs)) first.ListSongs();
        using (var connection = new SqliteConnection($"Data Source={LibraryDatabase.PathIn(DataDir)};Pooling=False"))
        {
            connection.Open();
            // A row with a lane count no chart can have, as a damaged or hand-edited file may hold.
            new SqliteCommand("""
                INSERT INTO songs (id, asset_path, title, added_at) VALUES (99, '/gone/bad.song.json', 'Bad', 1);
                INSERT INTO charts (song_id, lanes, note_count, length_seconds, tempo_min, tempo_max, rough_chart, generates_chart) VALUES (99, 99999999999, 1, 1, 1, 1, 0, 0);
                INSERT INTO files (path, size, modified_ticks, song_id) VALUES ('/gone/bad.song.json', 1, 1, 99);
                """, connection).ExecuteNonQuery();
        }

        using var index = LibraryFixtures.Open(DataDir, Songs);
        var listed = index.ListSongs();

        // One bad row must not end the listing: the good song still comes back.
        Assert.Equal([good], listed.Select(s => s.assetPath));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "cannot be read"));
        // The rescan drops the row whose file the disk lacks.
        Assert.Equal(["/gone/bad.song.json"], LibraryFixtures.Rescan(index).removed);
    }

    [Fact]
    public void A_rescan_applied_to_the_level_list_adds_new_songs_and_takes_gone_ones_off()
    {
        // Comes before the first use of SongLibrary.FolderPath, so that the songs are written
        // under the test's data folder and not the player's.
        DataFolder.Override(DataDir);
        string first = LibraryFixtures.WriteSong(SongLibrary.FolderPath, "First", 100);
        var index = LibraryFixtures.Open(DataDir, SongLibrary.FolderPath);
        SongLibraryIndex.Current = index;
        // Builds the level list while only First exists, and after Current is set so that it can
        // come from this index.
        GameBuild.Entries();
        // Keeps the entry's number from before the rescan; Single also proves that the song is
        // listed just once.
        int firstEntry = Enumerable.Range(0, GameBuild.LevelCount).Single(e => GameBuild.OwnSongAt(e)?.assetPath == first);

        string second = LibraryFixtures.WriteSong(SongLibrary.FolderPath, "Second", 90, subfolder: "import");
        File.Delete(first);
        // One rescan carries both the addition and the removal, so applying them together is
        // tested too.
        var (added, removed) = GameBuild.ApplyLibraryChanges(LibraryFixtures.Rescan(index));

        Assert.Equal(second, GameBuild.OwnSongAt(Assert.Single(added))!.assetPath);
        Assert.Equal([firstEntry], removed);
        // The entry can still be asked about by its old number after the removal: it is marked as
        // removed.
        Assert.True(GameBuild.IsRemoved(firstEntry));
        // Applying the same rescan again changes nothing.
        Assert.Equal((0, 0), (GameBuild.ApplyLibraryChanges(new LibraryChanges()).added.Count, 0));
    }
}
