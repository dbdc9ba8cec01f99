using Cadenzo.Import;
using Cadenzo.Library;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Library;

public class ChangeDebounceTests : EngineTest
{
    [Theory]
    // changes at these times (ms), asked at: due or not
    [InlineData(new[] { 0 }, 499, false)]
    [InlineData(new[] { 0 }, 500, true)]
    [InlineData(new[] { 0, 300, 600 }, 900, false)]
    [InlineData(new[] { 0, 300, 600 }, 1100, true)]
    [InlineData(new int[0], 10000, false)]
    public void A_scan_is_due_once_the_folder_has_been_quiet_for_the_debounce_time(int[] changes, int askedAt, bool due)
    {
        var debounce = new ChangeDebounce(TimeSpan.FromMilliseconds(500));
        foreach (int at in changes) debounce.Poke(TimeSpan.FromMilliseconds(at));

        Assert.Equal(due, debounce.TakeIfDue(TimeSpan.FromMilliseconds(askedAt)));
        // Once taken, it is not due again until the next change; not yet due, it comes once the quiet has passed.
        bool later = debounce.TakeIfDue(TimeSpan.FromMilliseconds(askedAt + 10000));
        Assert.Equal(!due && changes.Length > 0, later);
    }

    [Fact]
    public void A_song_imported_into_the_watched_folder_while_the_game_runs_is_found_by_a_rescan()
    {
        string songs = Path.Combine(DataDir, "my-songs");
        Directory.CreateDirectory(songs);
        using var index = LibraryFixtures.Open(DataDir, songs);
        index.ListSongs();
        using var found = new ManualResetEventSlim();
        var added = new List<string>();
        index.scanned += changes =>
        {
            lock (added) added.AddRange(changes.added.Select(s => s.assetPath));
            if (changes.added.Count > 0) found.Set();
        };
        index.WatchFolder(TimeSpan.FromMilliseconds(100));

        // What the command line's import does: the song (an asset with its audio) is copied into a folder of its own.
        string asset = LibraryFixtures.WriteSong(Path.Combine(DataDir, "incoming"), "Imported", 120);
        var result = SongImport.Import(asset, songs, null, CancellationToken.None);
        Assert.True(result.succeeded, result.error);
        Assert.NotEmpty(result.writtenAssets);

        Assert.True(found.Wait(TimeSpan.FromSeconds(30)), "the watcher's rescan did not find the import");
        lock (added) Assert.Subset(result.writtenAssets.Select(Path.GetFullPath).ToHashSet(), added.ToHashSet());
    }
}
