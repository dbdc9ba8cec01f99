/*
 * Writes two replays that differ in their recording time, enters just the first in the library's
 * history, then loads the replays scene and reads both rows. The index must be made current and
 * its writer flushed before the scene loads, since the rows are built from what the history holds.
 */
using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;
using Cadenzo.Library;
using Cadenzo.Tests.Library;

namespace Cadenzo.Tests.Replay;

/// <summary>The replays list names, for each replay, its play's accuracy and grade from the library's
/// history, or that the play is not there.</summary>
public class ReplayHistoryListTests : FlowTest
{
    [Fact]
    public void Each_replay_row_shows_its_plays_accuracy_and_grade_or_that_it_is_not_in_the_history()
    {
        var index = LibraryFixtures.Open(DataDir, Path.Combine(DataDir, "my-songs"));
        SongLibraryIndex.Current = index;
        var first = ReplayFileTests.Sample();
        first.score = 280;
        string inHistory = ReplayFiles.Write(ReplaysScene.Folder, first)!;
        var later = ReplayFileTests.Sample();
        // Recorded 100 s after the first, with the same song and score, so a match on those two
        // alone would wrongly give this replay the other's history.
        later.recordedAtUnixMs = 1_798_000_100_000;
        later.score = 280;
        string notInHistory = ReplayFiles.Write(ReplaysScene.Folder, later)!;
        var play = new PlayRecord
        {
            chartKey = "Score3", levelName = "Amber Morning", playedAtUnixMs = 1_798_000_000_000, score = 280, accuracyPercent = 87.25, grade = "B",
            windowPreset = "Strict", modifiers = "", result = "finished",
        };
        index.RecordPlay(play, Task.FromResult<string?>(inHistory));
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));

        SetBuildList(2, new() { [0] = ReplaysScene.Build });
        SceneManager.LoadSceneNow(0);
        Step();

        string Detail(string path) => GameObject.Find(Path.GetFileName(path) + " Row")!.transform.Find("Detail")!.GetComponent<Text>()!.text;
        // The accuracy is shown to one decimal, so 87.25 reads as 87.3%.
        Assert.StartsWith("Score 280   ·   History 87.3% B   ·   Modifiers", Detail(inHistory));
        Assert.StartsWith("Score 280   ·   Not in the history   ·   Modifiers", Detail(notInHistory));
    }
}
