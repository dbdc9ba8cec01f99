/*
 * Puts the splash in build slot 0 and reads the active build index to see whether a key press or
 * the timer has moved on to slot 1.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

public class SplashSkipTests : FlowTest
{
    private SplashScreenManger LoadSplash(Func<bool>? workDone)
    {
        SplashScreenManger? splash = null;
        // workDone is set in the callback that adds the component, so it is in place before the
        // test steps a frame.
        SetBuildList(2, new() { [0] = _ => { splash = new GameObject("Splash").AddComponent<SplashScreenManger>(); splash.workDone = workDone; } });
        SceneManager.LoadSceneNow(0);
        return splash!;
    }


    [Fact]
    public void Any_key_skips_the_splash_once_its_work_is_done_and_the_timer_still_leads_on()
    {
        bool done = false;
        LoadSplash(() => done);
        Step();
        TapKey(KeyCode.Space);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex); // still working: no skip
        done = true;
        TapKey(KeyCode.J);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Without_a_press_the_menu_comes_after_three_seconds()
    {
        LoadSplash(null);
        // The two runs bracket the limit: still on the splash at 2.9 s, gone by 3.1 s.
        Run(2.9);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Run(0.2);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
}
