/*
 * Tests the local ad provider against its timing rules: an ad must load before it can be shown,
 * showing uses it up, and an overlay runs until it is closed or its video ends. Most tests drive
 * the provider directly, calling Initialize, running 1.1 s for the load and then showing an ad.
 * The last one puts it behind AdService and lets MyandOrvoAds make the calls.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

public class LocalAdProviderTests : FlowTest
{
    private readonly LocalAdProvider local = new();

    public override void Dispose()
    {
        // An open overlay outlives scene loads, so it is closed here to keep it out of the next
        // test.
        local.CloseOverlay();
        base.Dispose();
    }

    [Fact]
    public void Ads_become_available_a_load_time_after_initialise_and_are_used_up_by_showing()
    {
        Assert.False(local.IsInterstitialReady());
        local.Initialize();
        Run(0.5);
        local.Initialize(); // a second initialise during the load does not restart it
        // By now 1.05 s have passed since the first call but only 0.55 s since the second, so
        // being ready shows that the first load kept its clock.
        Run(0.55);
        Assert.True(local.IsInterstitialReady());
        Assert.True(local.IsRewardedVideoAvailable());

        local.ShowInterstitial(() => { });
        Assert.False(local.IsInterstitialReady());
        // The two kinds of ad are stocked separately, so showing one leaves the other available.
        Assert.True(local.IsRewardedVideoAvailable());
    }

    [Fact]
    public void The_interstitial_is_a_marked_overlay_whose_close_button_appears_after_two_seconds_even_when_paused()
    {
        local.Initialize();
        Run(1.1);
        int closed = 0;
        local.ShowInterstitial(() => closed++);
        // Stopped before the button's wait has passed, so the button can only appear if that wait
        // uses real time.
        Time.timeScale = 0;
        var overlay = local.currentOverlay!;
        Assert.NotNull(overlay);
        Assert.Contains(overlay.GetComponentsInChildren<Text>(), t => t.text == "Advertisement");
        Assert.Equal(AdOverlay.SortingOrder, overlay.GetComponent<Canvas>()!.sortingOrder);

        // The checks fall at 1.5 s and 2.1 s, on either side of the two-second wait.
        Run(1.5);
        Assert.False(overlay.closeButton!.activeSelf);
        Run(0.6);
        Assert.True(overlay.closeButton.activeSelf);

        overlay.closeButton.GetComponent<Button>()!.onClick.Invoke();
        Step();
        Assert.Equal(1, closed);
        Assert.True(overlay.IsDestroyed);
        Assert.Null(local.currentOverlay);
    }

    [Fact]
    public void The_overlay_stays_across_a_scene_load()
    {
        SetBuildList(2);
        SceneManager.LoadSceneNow(0);
        local.Initialize();
        Run(1.1);
        local.ShowInterstitial(() => { });
        // Unlike LoadSceneNow, this load is carried out by the following Step.
        SceneManager.LoadScene(1);
        Step();
        Assert.NotNull(local.currentOverlay);
    }

    [Fact]
    public void The_rewarded_video_fills_its_bar_and_then_completes()
    {
        local.Initialize();
        Run(1.1);
        // Null means that the callback has not run yet, which a plain bool could not tell from a
        // video that was not completed.
        bool? result = null;
        local.ShowRewardedVideo(done => result = done);
        var overlay = local.currentOverlay!;
        // Halfway through the bar is about half full, and the second run brings the total to 3.1
        // s, past the end.
        Run(1.5);
        Assert.InRange(overlay.progressFill!.fillAmount, 0.4f, 0.6f);
        Assert.Null(result);
        Run(1.6);
        Assert.True(result);
        Assert.Null(local.currentOverlay);
    }

    [Fact]
    public void Showing_before_anything_is_loaded_is_refused_with_a_warning()
    {
        local.ShowInterstitial(() => { });
        local.ShowRewardedVideo(_ => { });
        Assert.Null(local.currentOverlay);
        Assert.Equal(2, LogLines.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void With_the_pacing_a_second_game_over_needs_a_new_load_after_the_first_ad()
    {
        // Replaces the fake that the base class installed, and must come before the pacing's first
        // frame.
        AdService.Provider = local;
        var pacing = new GameObject("Ads").AddComponent<MyandOrvoAds>();
        // With no interval between ads, only the provider's stock can hold the second one back.
        pacing.AdsIntervalTime = 0;
        Step();
        // Nothing in this test calls Initialize, so an ad being ready means that the pacing did
        // it.
        Run(1.1);
        pacing.ShowInterstitialAds();
        Run(0.3);
        Assert.Equal(1, local.interstitialsShown);
        local.currentOverlay!.Close();
        Step();

        // The pacing has already initialised the provider at least once, so the test compares with
        // this count and not with zero.
        int initialised = local.initializeCalls;
        pacing.ShowInterstitialAds(); // used up: initialise again, nothing shown
        Run(0.3);
        Assert.Equal(initialised + 1, local.initializeCalls);
        Assert.Equal(1, local.interstitialsShown);
        // Together with the 0.3 s above, this gives the new load 1.3 s to finish.
        Run(1.0);
        pacing.ShowInterstitialAds();
        Run(0.3);
        Assert.Equal(2, local.interstitialsShown);
    }
}
