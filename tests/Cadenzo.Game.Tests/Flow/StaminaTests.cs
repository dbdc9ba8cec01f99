/*
 * Drives the game manager's stamina counter through a level rig and compares three things after
 * each run of calls: the static Stamina value, the slider bar and the game-over panel. StartLevel
 * builds the rig and steps once so that the scene start has set the counter, then Call repeats
 * UpdateStamina, where true restores one point and false drains one. The counter and the bar are
 * checked separately because they can differ: the bar has its own maximum of twice the start
 * value, while restoring stops at 20.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

public class StaminaTests : FlowTest
{
    private LevelRig StartLevel(int startStamina)
    {
        var rig = new LevelRig(startStamina);
        // The counter and the bar are filled at scene start, so the tests may read them only after
        // this step.
        Step();
        return rig;
    }

    private static void Call(LevelRig rig, bool value, int times)
    {
        for (int i = 0; i < times; i++) rig.manager.UpdateStamina(value);
    }

    [Theory]
    [InlineData(5, 10f)]
    [InlineData(10, 20f)]
    [InlineData(15, 30f)]
    public void Scene_start_fills_the_bar_to_start_stamina_of_twice_as_much(int startStamina, float maximum)
    {
        var rig = StartLevel(startStamina);
        Assert.Equal(startStamina, OrvoGameManager.Stamina);
        Assert.Equal(maximum, rig.bar.maxValue);
        Assert.Equal(startStamina, rig.bar.value);
        Assert.False(rig.tutorialHand.activeSelf);
    }

    [Fact]
    public void With_the_default_ten_draining_calls_end_the_level_on_the_tenth_and_leave_the_bar_at_one()
    {
        var rig = StartLevel(10);
        Call(rig, false, 9);
        Assert.False(rig.gameOverPanel.activeSelf);
        Assert.Equal(1f, rig.bar.value);

        // The tenth drain takes 1 to 0 and ends the level without writing the bar, which therefore
        // still shows 1.
        rig.manager.UpdateStamina(false);
        Assert.True(rig.gameOverPanel.activeSelf);
        Assert.Equal(0, OrvoGameManager.Stamina);
        Assert.Equal(1f, rig.bar.value);
    }

    [Fact]
    public void With_the_default_ten_restoring_stops_at_twenty()
    {
        var rig = StartLevel(10);
        Call(rig, true, 15);
        Assert.Equal(20, OrvoGameManager.Stamina);
        Assert.Equal(20f, rig.bar.value);
    }

    [Fact]
    public void With_five_stamina_rises_past_the_full_bar_which_moves_again_only_back_at_ten()
    {
        var rig = StartLevel(5);
        // 5 + 12 = 17 stays below the cap of 20, but the bar's maximum is 2 × 5 = 10.
        Call(rig, true, 12);
        Assert.Equal(17, OrvoGameManager.Stamina);
        Assert.Equal(10f, rig.bar.value);

        Call(rig, false, 6);
        Assert.Equal(11, OrvoGameManager.Stamina);
        Assert.Equal(10f, rig.bar.value);
        // 11 - 2 = 9 is the first checked value below the bar's maximum, so the bar follows the
        // counter again.
        Call(rig, false, 2);
        Assert.Equal(9f, rig.bar.value);
    }

    [Fact]
    public void With_fifteen_restoring_stops_at_twenty_so_the_bar_of_thirty_never_fills()
    {
        var rig = StartLevel(15);
        Call(rig, true, 20);
        Assert.Equal(20, OrvoGameManager.Stamina);
        Assert.Equal(20f, rig.bar.value);
        Assert.Equal(30f, rig.bar.maxValue);
    }

    [Fact]
    public void Each_draining_call_at_zero_runs_game_over_again_and_a_restoring_call_shows_one()
    {
        var rig = StartLevel(1);
        rig.manager.UpdateStamina(false);
        Run(0.3);
        Assert.Equal(1, Ads.interstitialsShown);

        rig.manager.UpdateStamina(false); // a second request, refused by the interval
        Run(0.3);
        Assert.Equal(-1, OrvoGameManager.Stamina);
        Assert.Equal(1, Ads.interstitialsShown);
        Assert.Equal(2, LogLines.Messages(LogLevel.Info).Count(m => m == "Showing ads"));

        // Put back to 0 by hand, since one restoring call from -1 would only reach 0 and not the 1
        // checked below.
        OrvoGameManager.Stamina = 0;
        rig.manager.UpdateStamina(true);
        Assert.Equal(1, OrvoGameManager.Stamina);
        Assert.Equal(1f, rig.bar.value);
        Assert.True(rig.gameOverPanel.activeSelf);
        Assert.True(rig.manager.isGameOver);
    }

    [Fact]
    public void Stamina_is_reset_by_every_level_start()
    {
        SetBuildList(4, new() { [3] = _ => new LevelRig(10) });
        SceneManager.LoadSceneNow(3);
        Step();
        // A value unlike the start stamina of 10 shows that the second load resets the static
        // counter instead of carrying it over.
        OrvoGameManager.Stamina = 3;
        SceneManager.LoadSceneNow(3);
        Step();
        Assert.Equal(10, OrvoGameManager.Stamina);
    }
}
