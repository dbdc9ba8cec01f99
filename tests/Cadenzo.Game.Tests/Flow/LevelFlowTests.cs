/*
 * Drives the game manager of a LevelRig through game over, scene loading, resuming and scene
 * start. Tests that need no scene change build the rig directly, while the loading tests put it in
 * a build list at index 4 and enter it through SceneManager. A first Step lets the scene start run
 * before anything is asserted, and Run then moves time past the delays of ads and scene switches.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

public class LevelFlowTests : FlowTest
{
    [Fact]
    public void Game_over_stops_the_song_silently_shows_the_panel_hides_the_controls_and_asks_for_an_ad()
    {
        var rig = new LevelRig(1);
        rig.song.defaultSong = new SongItem { name = "Test", bpm = 120 };
        Step();
        Assert.True(rig.song.SongHasStarted);

        // The rig starts with one point of stamina, so this single failed update ends the level.
        rig.manager.UpdateStamina(false);

        Assert.False(rig.song.SongHasStarted);
        // Stopping at game over must not raise the finished event, which stands for a song played
        // to its end.
        Assert.Equal(0, rig.songFinishedCount);
        Assert.True(rig.gameOverPanel.activeSelf);
        Assert.False(rig.touchControls.activeSelf);
        Assert.True(LogLines.Has(LogLevel.Info, "Showing ads"));
        Run(0.3);
        Assert.Equal(1, Ads.interstitialsShown);
    }

    [Fact]
    public void Game_over_without_an_ad_pacing_instance_still_ends_the_level()
    {
        var rig = new LevelRig(1, withAds: false);
        Step();
        rig.manager.UpdateStamina(false);
        Assert.True(rig.gameOverPanel.activeSelf);
        Assert.False(rig.touchControls.activeSelf);
        Assert.False(LogLines.Has(LogLevel.Info, "Showing ads"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void LoadScene_n_loads_build_index_n_plus_one_a_tenth_of_a_real_second_later_even_when_paused(int argument, int expected)
    {
        // The level sits at index 4, so both expected targets, 1 and 3, differ from the starting
        // scene.
        SetBuildList(5, new() { [4] = _ => new LevelRig() });
        SceneManager.LoadSceneNow(4);
        Step();
        var manager = GameObject.FindObjectOfType<OrvoGameManager>()!;
        Time.timeScale = 0;

        manager.LoadScene(argument);
        // The setting is written by the call itself, before the delayed load; -1 would mean it was
        // not stored.
        Assert.Equal(0, StoredSettings.GetInt("IsfirstPlay", -1));
        // At 60 frames a second this is 5 frames, about 0.083 s, and the next run adds 3 for about
        // 0.133 s, so the switch must fall between them.
        Run(0.08);
        Assert.Equal(4, SceneManager.GetActiveScene().buildIndex);
        Run(0.05);
        Assert.Equal(expected, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void ReloadScene_loads_the_active_scene_afresh_at_time_scale_zero()
    {
        SetBuildList(5, new() { [4] = _ => new LevelRig() });
        SceneManager.LoadSceneNow(4);
        Step();
        var first = GameObject.FindObjectOfType<OrvoGameManager>()!;
        Time.timeScale = 0;

        first.ReloadScene();
        Run(0.15);

        var second = GameObject.FindObjectOfType<OrvoGameManager>();
        Assert.Equal(4, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(second);
        // The build index is 4 before and after, so only a different manager instance proves that
        // the scene was rebuilt.
        Assert.NotSame(first, second);
    }

    [Fact]
    public void ResumeGame_continues_the_paused_song()
    {
        var rig = new LevelRig();
        rig.song.defaultSong = new SongItem { name = "Test", bpm = 120 };
        Step();
        rig.song.PauseSong();
        rig.manager.ResumeGame();
        Assert.False(rig.song.songPaused);
        Assert.True(rig.song.SongHasStarted);
    }

    [Fact]
    public void Scene_start_plays_the_intro_on_the_ready_animation()
    {
        var rig = new LevelRig();
        var ready = new GameObject("Ready").AddComponent<Animator>();
        var controller = new AnimatorController("Ready");
        // Starting in another state means the intro can only be current if the manager played it.
        controller.defaultState = controller.AddState("Hidden");
        controller.AddState(OrvoGameManager.IntroState, 1f, loop: false);
        ready.runtimeAnimatorController = controller;
        rig.manager.ReadyAnimation = ready;
        Step();
        Assert.Equal(OrvoGameManager.IntroState, ready.currentStateName);
    }
}
