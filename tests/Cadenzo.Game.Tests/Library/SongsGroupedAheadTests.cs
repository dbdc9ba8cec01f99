/*
 * Checks that songs grouped in advance on a worker match what the menu would group itself, and
 * that a result made out of date is not handed over. GroupSongsAhead starts the work and
 * TakeSongsGroupedAhead collects it, giving null when there is nothing usable. Both work on
 * GameBuild's static level list, which ListIndexedSongs fills first.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Library;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Library;

public class SongsGroupedAheadTests : EngineTest
{
    /// <summary>
    /// Flattens each song, its charts and chart names into one string, so two separately built
    /// lists compare by content and in order.
    /// </summary>
    private static List<string> Described(IEnumerable<SongEntry> songs) =>
        songs.Select(s => $"{s.title}|{s.artist}|{string.Join(",", s.charts.Select(c => $"{c.levelEntry}:{c.songKey}:{c.bpm}:{c.lanes}:{c.description}"))}|{string.Join(",", s.chartNames)}").ToList();

    /// <summary>
    /// The order matters: the songs are written, listed and flushed before Register, so that each
    /// own song finds its indexed entry. The assertion confirms this before any grouping; OfType
    /// drops the levels that are not own songs, for which OwnSongAt gives null.
    /// </summary>
    private void ListIndexedSongs()
    {
        DataFolder.Override(DataDir);
        LibraryFixtures.WriteSong(SongLibrary.FolderPath, "Alpha", 100);
        LibraryFixtures.WriteSong(SongLibrary.FolderPath, "Beta", 140, subfolder: "pack");
        var index = LibraryFixtures.Open(DataDir, SongLibrary.FolderPath);
        SongLibraryIndex.Current = index;
        index.ListSongs();
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        GameBuild.Register();
        Assert.All(Enumerable.Range(0, GameBuild.LevelCount).Select(GameBuild.OwnSongAt).OfType<OwnSong>(), own => Assert.NotNull(own.indexed));
        GameBuild.groupsSongsAhead = true;
    }

    [Fact]
    public void Songs_grouped_on_a_worker_are_the_songs_the_menu_would_group_itself()
    {
        ListIndexedSongs();

        GameBuild.GroupSongsAhead(SongSelect.order);
        var ahead = GameBuild.TakeSongsGroupedAhead();

        Assert.NotNull(ahead);
        Assert.Equal(Described(SongGrouping.Group(GameBuild.Charts(), SongSelect.order)), Described(ahead!));
        Assert.Contains(ahead!, s => s.title == "Beta");
        // Taken once: the next menu groups anew unless it was grouped ahead again.
        Assert.Null(GameBuild.TakeSongsGroupedAhead());
    }

    [Fact]
    public void Songs_grouped_before_the_level_list_changed_are_not_taken()
    {
        ListIndexedSongs();
        var alpha = Enumerable.Range(0, GameBuild.LevelCount).Single(e => GameBuild.OwnSongAt(e)?.title == "Alpha");

        GameBuild.GroupSongsAhead(SongSelect.order);
        GameBuild.AddOwnSongs([LibraryFixtures.WriteSong(SongLibrary.FolderPath, "Gamma", 90, subfolder: "new")]);
        Assert.Null(GameBuild.TakeSongsGroupedAhead());

        GameBuild.GroupSongsAhead(SongSelect.order);
        GameBuild.MarkRemoved(alpha);
        Assert.Null(GameBuild.TakeSongsGroupedAhead());

        // With the switch off, GroupSongsAhead leaves nothing to take, even though the list has
        // not changed since the call.
        GameBuild.groupsSongsAhead = false;
        GameBuild.GroupSongsAhead(SongSelect.order);
        Assert.Null(GameBuild.TakeSongsGroupedAhead());
    }
}
