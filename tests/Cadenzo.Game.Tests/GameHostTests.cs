/*
 * Checks that GameHost.Reset clears the game's static state and that its seed fixes the shared
 * random sequence. The first test gives the statics values unlike their starting ones, resets,
 * then compares them one by one. That order matters, because a static left untouched beforehand
 * would pass its check even if the reset skipped it. The second test resets three times and
 * compares the numbers drawn after each.
 */
using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests;

public class GameHostTests : EngineTest
{
    [Fact]
    public void Reset_puts_every_class_level_value_of_the_game_back_to_program_start()
    {
        GameBuild.Register();
        var ads = new GameObject("Ads").AddComponent<MyandOrvoAds>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasHelper>();
        CanvasHelper.OnResolutionOrOrientationChanged.AddListener(() => { });
        iLevelsManager.CurrentLevel = 5;
        iLevelsManager.IsContentLimited = true;
        OrvoGameManager.Stamina = 3;
        MenuButtons.BtnsScale = 1.4f;
        Buttons.BtnScale = 0.7f;
        MyandOrvoAds.TimeWhenLastAdsShown = 12f;
        MyandOrvoAds.Adsincrement = 4;
        MyandOrvoAds.isinreview = true;
        // Kept in a local so that the check after the reset can compare by reference. The audio
        // loader stub below is held for the same reason.
        var fakeAds = new FakeAdProvider();
        AdService.Provider = fakeAds;
        NoteRecordingHook.Current = new FakeRecordingTarget();
        // A fixed past date that the running clock cannot return, so a stub left in place would
        // show.
        NoteRecorder.Clock = () => new DateTime(2020, 1, 1);
        SequenceGenerator.TickCount = () => 42;
        Func<string, AudioClip?> stubLoader = _ => null;
        SongAssetFile.AudioLoader = stubLoader;
        // Null here gives the later NotNull check its meaning: the reset has to put a detector
        // back.
        SongItem.OnsetDetector = null;
        // These two checks confirm that the instance and the levels exist before the reset.
        // Without them, the null and the zero expected afterwards could be true from the start.
        Assert.Same(ads, MyandOrvoAds.Instance);
        Assert.NotEqual(0, GameBuild.LevelCount);

        GameHost.Reset();

        // The local still refers to the old component after the reset, which is how its
        // destruction can be read.
        Assert.True(ads.IsDestroyed, "objects of the old run are destroyed");
        Assert.Null(MyandOrvoAds.Instance);
        Assert.Empty(CanvasHelper.helpers);
        Assert.Equal(0, CanvasHelper.OnResolutionOrOrientationChanged.listenerCount);
        Assert.Equal(0, iLevelsManager.CurrentLevel);
        Assert.False(iLevelsManager.IsContentLimited);
        Assert.Equal(0, OrvoGameManager.Stamina);
        Assert.Equal(1f, MenuButtons.BtnsScale);
        Assert.Equal(1f, Buttons.BtnScale);
        Assert.Equal(-30f, MyandOrvoAds.TimeWhenLastAdsShown);
        Assert.Equal(1, MyandOrvoAds.Adsincrement);
        Assert.False(MyandOrvoAds.isinreview);
        Assert.NotSame(fakeAds, AdService.Provider);
        Assert.Null(NoteRecordingHook.Current);
        Assert.Null(NoteRecorder.INSTANCE);
        Assert.NotEqual(new DateTime(2020, 1, 1), NoteRecorder.Clock());
        Assert.NotEqual(42, SequenceGenerator.TickCount());
        Assert.NotSame(stubLoader, SongAssetFile.AudioLoader);
        Assert.NotNull(SongItem.OnsetDetector);
        Assert.Equal(0, GameBuild.LevelCount);
        Assert.Equal(0, SceneManager.sceneCountInBuildSettings);
    }

    [Fact]
    public void A_seeded_reset_starts_the_shared_random_sequence_the_same_way_every_time()
    {
        GameHost.Reset(seed: 1234);
        var first = Enumerable.Range(0, 8).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        GameHost.Reset(seed: 1234);
        var second = Enumerable.Range(0, 8).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        GameHost.Reset(seed: 1235);
        // A neighbouring seed must give other numbers, which rules out a reset that ignores its
        // seed. With eight draws from 1000 values, a match by chance is practically impossible.
        var other = Enumerable.Range(0, 8).Select(_ => SharedRandom.Range(0, 1000)).ToArray();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Only its presence in NoteRecordingHook.Current matters to the test, so the members return
    /// constants and record nothing.
    /// </summary>
    private sealed class FakeRecordingTarget : INoteRecordingTarget
    {
        public bool IsRecording => true;
        public float SwipeThresholdWorld => 0.5f;
        public float LongNoteThresholdSeconds => 0.5f;
        public void RecordPress(Track? track, NoteAction action, SwipeDirection direction, float startTime, float duration) { }
    }
}
