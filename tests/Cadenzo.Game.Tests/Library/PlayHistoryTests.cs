/*
 * Checks the song index's stored plays and collections, and the background writer they go through,
 * without running a level. Calls such as RecordPlay and AddToCollection only queue a write; the
 * writer applies it later, so each test flushes before it reads. Reads go straight to the database
 * through the index or PlayHistoryReads. The last two tests look at the writer itself: what
 * callers see while it is busy, and what happens after a write throws.
 */
using Cadenzo.Library;
using Cadenzo.Testing;
using Microsoft.Data.Sqlite;

namespace Cadenzo.Tests.Library;

public class PlayHistoryTests : EngineTest
{
    /// <summary>
    /// The defaults give an ordinary play that may enter the top list; each flag turned on makes it
    /// one that may not. The judgement counts all differ (40, 5, 2, 1, 3) and one offset is
    /// negative, so a dropped or swapped column shows up when a play is read back.
    /// </summary>
    private static PlayRecord Play(string chart, int score, long at, bool autoplay = false, bool practice = false, bool noFail = false) => new()
    {
        chartKey = chart, levelName = "Song " + chart, playedAtUnixMs = at, score = score, accuracyPercent = 97.25, grade = "S",
        perfect = 40, great = 5, good = 2, bad = 1, misses = 3, maxCombo = 30, rate = 1.25, startSeconds = 12.5, windowPreset = "strict",
        modifiers = "mirror", audioOffsetMs = 12, visualOffsetMs = -8, songOffsetMs = 4, noFail = noFail, autoplay = autoplay,
        practice = practice, result = "gameover",
    };

    [Fact]
    public void A_play_is_stored_with_every_field_and_its_replay_path_and_read_back()
    {
        using var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        var play = Play("Score:pack/a.song.json", 91234, 1_700_000_000_000, practice: true, noFail: true);

        // The replay path comes as a task, here one already completed, and is not part of the play
        // itself. The expected record therefore adds it through "with", and record equality
        // compares the remaining fields.
        index.RecordPlay(play, Task.FromResult<string?>("/data/replays/a.cadrep"));
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        using var connection = index.database.Open();
        var stored = Assert.Single(PlayHistoryReads.Recent(connection, play.chartKey, 10));
        Assert.Equal(play with { replayPath = "/data/replays/a.cadrep" }, stored);
    }

    [Fact]
    public void Top_plays_are_the_highest_scores_of_the_chart_without_autoplay_practice_or_no_fail_and_last_played_is_per_chart()
    {
        using var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        // Of A's six plays, only 500, 900 and 700 may rank. The three excluded ones all score
        // higher, so letting any of them in would change the first place.
        index.RecordPlay(Play("A", 500, 10));
        index.RecordPlay(Play("A", 900, 20));
        index.RecordPlay(Play("A", 700, 30));
        index.RecordPlay(Play("A", 1000, 40, autoplay: true));
        index.RecordPlay(Play("A", 2000, 45, practice: true)); // at half speed, say: never a best
        index.RecordPlay(Play("A", 1500, 42, noFail: true)); // failed through, kept alive: never a best either
        index.RecordPlay(Play("B", 100, 50));
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        Assert.Equal([900, 700], index.TopPlays("A", 2).Select(p => p.score));
        Assert.Equal([900, 700, 500], index.TopPlays("A").Select(p => p.score));
        // Last played counts every kind of play and goes by time, not by order of recording: A
        // gives 45, a practice play, although the play at 42 was recorded after it.
        Assert.Equal(new Dictionary<string, long> { ["A"] = 45, ["B"] = 50 }, index.LastPlayed());
        Assert.Empty(index.TopPlays("C"));
    }

    [Fact]
    public void Collections_hold_charts_in_the_order_added_and_a_chart_once()
    {
        using var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        index.AddToCollection(Collections.Favourites, "B");
        index.AddToCollection(Collections.Favourites, "A");
        // Adding B again neither fails nor moves it to the end, so the order stays B, A.
        index.AddToCollection(Collections.Favourites, "B");
        index.AddToCollection("Warm-up", "C");
        index.RemoveFromCollection("Warm-up", "C");
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        // Warm-up is still listed after its only chart was removed: a collection's name outlives
        // its contents.
        Assert.Equal([Collections.Favourites, "Warm-up"], index.CollectionNames());
        Assert.Equal(["B", "A"], index.CollectionCharts(Collections.Favourites));
        Assert.Empty(index.CollectionCharts("Warm-up"));
    }

    /// <summary>A write that holds the writer until the test lets it go.</summary>
    private sealed class HeldWrite(ManualResetEventSlim release, ManualResetEventSlim started) : ILibraryWrite
    {
        public string what => "a held write";
        public void Apply(SqliteConnection connection, SqliteTransaction transaction)
        {
            // Tells the test that the writer has taken this write up. The wait that follows is
            // bounded at 60 s, so a test that never releases it cannot hold the writer for good.
            started.Set();
            release.Wait(TimeSpan.FromSeconds(60));
        }
    }

    [Fact]
    public void Queuing_a_play_never_waits_for_a_busy_writer()
    {
        using var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        index.writer.Enqueue(new HeldWrite(release, started));
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));

        // The writer is held: these return with the plays only queued.
        for (int i = 0; i < 3; i++) index.RecordPlay(Play("A", i, i));
        // The backlog counts the write in progress as well as the waiting ones: 1 held + 3 plays =
        // 4. A flush with no time to wait then reports false instead of blocking.
        Assert.Equal(4, index.writer.backlog);
        Assert.False(index.writer.Flush(TimeSpan.Zero));

        release.Set();
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, index.TopPlays("A").Count);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_writer_goes_on()
    {
        using var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        // The null assetPath makes this write fail when it is applied, not when it is queued. The
        // play queued behind it must still be stored, which shows that one failure does not stop
        // the writer.
        index.writer.Enqueue(new StoreSongs([new IndexedSong { assetPath = null!, title = "x", fingerprint = new(1, 1) }]));
        index.RecordPlay(Play("A", 1, 1));
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        Assert.True(LogLines.HasContaining(Cadenzo.Engine.LogLevel.Warning, "could not store"));
        Assert.Single(index.TopPlays("A"));
    }
}
