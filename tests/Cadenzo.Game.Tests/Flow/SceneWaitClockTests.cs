/*
 * Compares three delayed scene switches at time scale zero and then at one. One build list serves
 * all cases: scene 0 holds the splash, which starts waiting by itself, and scene 1 holds both the
 * level list and the switch helper, which wait only once the test calls them.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

/// <summary>Which scene switches wait on real time (and so go on while paused) and which on scaled time.</summary>
public class SceneWaitClockTests : FlowTest
{
    private static readonly Template Entry = new("Entry", () =>
    {
        var go = new GameObject("Entry");
        foreach (var child in new[] { "Name", "Score", "Spare", "Icon" })
            new GameObject(child).transform.SetParent(go.transform, false);
        go.AddComponent<iLevels>();
        return go;
    });

    [Theory]
    [InlineData("splash", 3.0, 0, 1)]        // 3 s of scaled time
    [InlineData("list entry", 0.3, 1, 2)]    // 0.3 s of real time
    [InlineData("switch helper", 0.5, 1, 2)] // its delay in scaled time
    public void At_time_scale_zero_only_the_real_time_waits_run(string waiter, double wait, int from, int to)
    {
        SetBuildList(5, new()
        {
            [0] = _ => new GameObject("Splash").AddComponent<SplashScreenManger>(),
            [1] = _ =>
            {
                new GameObject("Content").AddComponent<iLevelsManager>().iLevelGO = Entry;
                new GameObject("Switch").AddComponent<SwitchSceneHelper>().delay = 0.5f;
            },
        });
        SceneManager.LoadSceneNow(from);
        Step();
        if (waiter == "list entry") GameObject.FindObjectOfType<iLevelsManager>()!.ilevels[0].GotoLevel();
        if (waiter == "switch helper") GameObject.FindObjectOfType<SwitchSceneHelper>()!.SwitchScene("Scene 2");
        bool realTime = waiter == "list entry";

        Time.timeScale = 0;
        // The extra 0.1 s means that a wait on real time would be over, so still being in the old
        // scene proves scaled time.
        Run(wait + 0.1);
        Assert.Equal(realTime ? to : from, SceneManager.GetActiveScene().buildIndex);

        Time.timeScale = 1;
        // Scaled waits now get their full length. The list entry has already switched and stays
        // put, as scene 2 is empty.
        Run(wait + 0.1);
        Assert.Equal(to, SceneManager.GetActiveScene().buildIndex);
    }
}
