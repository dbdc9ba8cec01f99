/*
 * Runs whole levels with a recorder attached, then reads the history database to see what was
 * stored. Each test opens an index in the test's data folder and makes it SongLibraryIndex.Current
 * before the level loads, since the recorder is handed no index of its own. Plays reach the
 * database through a queue, so the tests flush index.writer before they read.
 */
using Cadenzo.Engine;
using Cadenzo.Library;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.Library;

/// <summary>A level that ends with a result leaves one play in the history; a level left before its end leaves none.</summary>
public class PlayHistoryRecorderTests : EngineTest
{
    /// <summary>
    /// The level is built inside the scene callback, and the recorder is added and given its fields
    /// there too, before the tests step any frame. LoadSceneNow has to run the callback before it
    /// returns, or the result would still be null.
    /// </summary>
    private static LevelScene LoadRecorded(LevelOptions options)
    {
        iLevelsManager.CurrentLevel = LevelRig.LevelBuildIndex;
        LevelScene? level = null;
        SceneManager.LoadSceneNow("Level", _ =>
        {
            level = LevelSceneBuilder.Create(LevelRig.Song(LevelRig.MixedChart(), clipSeconds: 12f), options);
            var history = level.root.AddComponent<PlayHistoryRecorder>();
            history.levelName = "Test Song";
            history.buildIndex = LevelRig.LevelBuildIndex;
            history.options = options;
        }, LevelRig.LevelBuildIndex);
        return level!;
    }

    [Fact]
    public void An_autoplayed_practice_level_that_finishes_is_stored_once_flagged()
    {
        using var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        SongLibraryIndex.Current = index;
        LevelRig.StartAudio();
        var level = LoadRecorded(new LevelOptions { autoplay = true, playbackRate = 1.5f, withHud = false });

        // The 12 s clip lasts 8 s at rate 1.5, well inside the cap of 1200 frames (20 s). A result
        // equal to the cap means the song never ended.
        Assert.True(LevelRig.RunUntilFinished(level, maxFrames: 60 * 20) < 60 * 20, "the song should finish");
        Steps(3);
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        var play = Assert.Single(PlayHistoryReads.Recent(index.database.Open(), BestScoreKeys.For(LevelRig.LevelBuildIndex), 10));
        var stats = level.statsSystem;
        Assert.Equal(("Test Song", "finished", stats.score, stats.maxCombo, stats.levels[0].count, 0), (play.levelName, play.result, play.score, play.maxCombo, play.perfect, play.misses));
        Assert.Equal((true, true, 1.5, "SS"), (play.autoplay, play.practice, play.rate, play.grade));
        Assert.Null(play.replayPath);
        // Autoplay plays are history, never among the top plays.
        Assert.Empty(index.TopPlays(play.chartKey));
    }

    [Fact]
    public void A_level_left_before_its_end_is_not_a_play()
    {
        using var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        SongLibraryIndex.Current = index;
        LevelRig.StartAudio();
        LoadRecorded(new LevelOptions { autoplay = true, withHud = false });
        Steps(60);

        // Loading another scene ends the level after 60 frames, with no result. The flush matters
        // for an empty answer too: a play queued by mistake could otherwise still be waiting and
        // go unseen.
        SceneManager.LoadSceneNow("Elsewhere", _ => { }, 0);
        Steps(2);
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        Assert.Empty(index.LastPlayed());
    }
}
