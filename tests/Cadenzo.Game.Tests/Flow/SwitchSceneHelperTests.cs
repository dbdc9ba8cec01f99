/*
 * Checks when a SwitchSceneHelper loads the scene it is asked for, using a small build list with
 * two named tool scenes. CreateHelper makes the scene at index 1 active and configures the helper,
 * then each test calls SwitchScene, lets time pass and reads the active scene. An active build
 * index of 1 therefore means that no switch has happened yet.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

public class SwitchSceneHelperTests : FlowTest
{
    private static readonly SceneEntry Recorder = new("Recorder", "Scenes/Tools/Recorder.scene", _ => { });
    private static readonly SceneEntry Editor = new("Layout Editor", "Scenes/Tools/Layout Editor.scene", _ => { });

    private SwitchSceneHelper CreateHelper(float delay, bool triggerOnce)
    {
        SetBuildList(3, null, Recorder, Editor);
        SceneManager.LoadSceneNow(1);
        var helper = new GameObject("Switch").AddComponent<SwitchSceneHelper>();
        helper.delay = delay;
        helper.triggerOnce = triggerOnce;
        // The delay and triggerOnce are set before this step, so the helper already has them when
        // its first frame runs.
        Step();
        return helper;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Without_a_delay_the_scene_loads_at_the_end_of_the_frame(float delay)
    {
        var helper = CreateHelper(delay, false);
        helper.SwitchScene("Recorder");
        Step();
        Assert.Equal("Recorder", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_second_call_during_the_wait_restarts_it_with_the_new_scene()
    {
        var helper = CreateHelper(1f, false);
        helper.SwitchScene("Recorder");
        Run(0.6);
        helper.SwitchScene("Layout Editor");
        // 1.2 has passed since the first call but only 0.6 since the second, so a wait of 1 that
        // was not restarted would already have loaded a scene.
        Run(0.6);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Run(0.5);
        Assert.Equal("Layout Editor", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void With_trigger_once_only_the_first_call_acts()
    {
        var helper = CreateHelper(1f, true);
        helper.SwitchScene("Recorder");
        Run(0.5);
        helper.SwitchScene("Layout Editor");
        // The total of 1.1 passes the delay counted from the first call; had the second call
        // restarted the wait, only 0.6 of it would be over.
        Run(0.6);
        Assert.Equal("Recorder", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_nothing_is_loaded()
    {
        var helper = CreateHelper(0f, false);
        helper.SwitchScene("Missing Tool");
        Step();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "\"Missing Tool\" is not part of this build"));
    }
}
