/*
 * Checks when an interstitial or rewarded video is shown. A request must pass two tests: more than
 * the interval has gone by since the last ad, and the request counter is a multiple of
 * AdsFrequency. The ad itself follows after a short real-time wait. The counter starts at 1 and
 * the last shown time at -30 s; both are static, so they carry over from scene to scene, while
 * Instance goes with its scene. Ads is the test's service, which counts calls and keeps the
 * callbacks so a test can invoke them.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Flow;

public class AdPacingTests : FlowTest
{
    private MyandOrvoAds CreatePacing(Action<MyandOrvoAds>? configure = null)
    {
        var ads = new GameObject("Ads").AddComponent<MyandOrvoAds>();
        // Runs before the first frame, so start-up already sees the chosen settings, such as
        // enableOnStart.
        configure?.Invoke(ads);
        Step();
        return ads;
    }

    [Fact]
    public void First_request_at_program_start_shows_an_interstitial_after_a_short_real_time_wait()
    {
        var pacing = CreatePacing();
        Time.timeScale = 0; // the wait is real time: a paused game still shows its ad

        pacing.ShowInterstitialAds();
        // The wait is about 0.2 s: nothing at 0.15 s, shown by 0.25 s. The other tests run 0.3 s
        // after a request to be past it.
        Run(0.15);
        Assert.Equal(0, Ads.interstitialsShown);
        Run(0.1);

        Assert.Equal(1, Ads.interstitialsShown);
        // The counter moves from 1 to 2 with this request.
        Assert.Equal(2, MyandOrvoAds.Adsincrement);
        Assert.InRange(MyandOrvoAds.TimeWhenLastAdsShown, 0.2f, Time.realtimeSinceStartup);
        Assert.True(LogLines.Has(LogLevel.Info, "Showing ads"));
        Assert.True(LogLines.Has(LogLevel.Info, "ready to show"));
        Assert.True(LogLines.Has(LogLevel.Info, "finally"));
    }

    [Theory]
    [InlineData(29.0, false)]
    [InlineData(30.0, false)] // exactly the interval is not enough
    [InlineData(30.5, true)]
    public void An_interstitial_needs_strictly_more_than_the_interval_since_the_last(double elapsed, bool shows)
    {
        var pacing = CreatePacing();
        // Moves the clock far enough that the last shown time set below lies after program start
        // even for 30.5 s.
        Steps(40, 1.0); // real time 40 s and a little
        MyandOrvoAds.TimeWhenLastAdsShown = (float)(Time.realtimeSinceStartupAsDouble - elapsed);

        pacing.ShowInterstitialAds();
        Run(0.3);

        Assert.Equal(shows ? 1 : 0, Ads.interstitialsShown);
        // A request refused by the interval does not count towards the frequency.
        Assert.Equal(shows ? 2 : 1, MyandOrvoAds.Adsincrement);
    }

    [Fact]
    public void With_frequency_two_every_second_ready_request_shows()
    {
        var pacing = CreatePacing(p => p.AdsFrequency = 2);
        var shownAfterEach = new List<int>();
        for (int request = 0; request < 4; request++)
        {
            // Puts the last ad far in the past, so the interval always passes and the frequency
            // alone decides.
            MyandOrvoAds.TimeWhenLastAdsShown = -1000f;
            pacing.ShowInterstitialAds();
            Run(0.3);
            shownAfterEach.Add(Ads.interstitialsShown);
        }
        // The counter goes 1, 2, 3, 4 over the four requests, and only 2 and 4 divide by 2. It
        // ends at 5.
        Assert.Equal(new[] { 0, 1, 1, 2 }, shownAfterEach);
        Assert.Equal(5, MyandOrvoAds.Adsincrement);
    }

    /// <summary>
    /// A frequency below 1 behaves like 1, so zero cannot cause a division by zero; the wrong
    /// setting is named in a warning.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_frequency_below_one_is_reported_and_every_ready_request_shows(int frequency)
    {
        var pacing = CreatePacing(p => p.AdsFrequency = frequency);
        for (int request = 0; request < 2; request++)
        {
            MyandOrvoAds.TimeWhenLastAdsShown = -1000f;
            pacing.ShowInterstitialAds();
            Run(0.3);
        }
        Assert.Equal(2, Ads.interstitialsShown);
        Assert.Equal(3, MyandOrvoAds.Adsincrement);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "AdsFrequency is " + frequency + " but must be at least 1"));
    }

    /// <summary>
    /// When no ad is ready, the request starts the service again and ends there. The counter stays
    /// at 1, so the missing ad does not use up a turn.
    /// </summary>
    [Fact]
    public void A_request_without_an_available_interstitial_initialises_again_and_keeps_the_counter()
    {
        var pacing = CreatePacing(p => p.AdsFrequency = 2);
        int initialisedAtStart = Ads.initializeCalls;
        Ads.interstitialReady = false;

        pacing.ShowInterstitialAds();
        Run(0.3);

        Assert.Equal(initialisedAtStart + 1, Ads.initializeCalls);
        Assert.Equal(1, MyandOrvoAds.Adsincrement);
        Assert.Equal(0, Ads.interstitialsShown);
    }

    [Fact]
    public void A_ready_request_that_shows_nothing_leaves_the_last_shown_time_alone()
    {
        var pacing = CreatePacing(p => p.AdsFrequency = 2);
        // Lets time pass so that the interval test succeeds: the last shown time of -30 is then
        // more than 30 s back.
        Run(1);
        pacing.ShowInterstitialAds(); // counter 1: nothing shown
        Run(0.3);
        Assert.Equal(-30f, MyandOrvoAds.TimeWhenLastAdsShown);

        pacing.ShowInterstitialAds(); // tested against the same time, passes, counter 2 shows
        Run(0.3);
        Assert.Equal(1, Ads.interstitialsShown);
    }

    /// <summary>
    /// The last shown time is written when the ad appears, not when it is requested. A second
    /// request one frame later is still tested against the old time, so it passes too.
    /// </summary>
    [Fact]
    public void Two_passing_requests_within_the_show_delay_both_show()
    {
        var pacing = CreatePacing();
        pacing.ShowInterstitialAds();
        Step();
        pacing.ShowInterstitialAds();
        Run(0.3);
        Assert.Equal(2, Ads.interstitialsShown);
        Assert.Equal(3, MyandOrvoAds.Adsincrement);
    }

    [Fact]
    public void Closing_the_interstitial_restarts_the_interval_from_that_moment()
    {
        var pacing = CreatePacing();
        pacing.ShowInterstitialAds();
        Run(0.3);
        Run(5);
        Ads.lastClosed!.Invoke();
        float closedAt = Time.realtimeSinceStartup;
        Assert.Equal(closedAt, MyandOrvoAds.TimeWhenLastAdsShown);

        // About 34 s after the ad appeared but under 30 s after it closed, so the refusal shows
        // that closing is what counts.
        Run(29.5);
        pacing.ShowInterstitialAds();
        Run(0.3);
        Assert.Equal(1, Ads.interstitialsShown);
    }

    /// <summary>
    /// With the last shown time at -30 s and an interval of 120 s, the first request can pass once
    /// the clock is beyond 90 s: 89 s plus the short run is refused, two more seconds are enough.
    /// </summary>
    [Fact]
    public void Review_mode_lengthens_the_interval_so_the_first_ad_comes_after_ninety_seconds()
    {
        // Must be set before the component starts, because the interval is lengthened during
        // start-up.
        MyandOrvoAds.isinreview = true;
        var pacing = CreatePacing();
        Assert.Equal(120f, pacing.AdsIntervalTime);

        Steps(89, 1.0);
        pacing.ShowInterstitialAds();
        Run(0.3);
        Assert.Equal(0, Ads.interstitialsShown);

        Steps(2, 1.0);
        pacing.ShowInterstitialAds();
        Run(0.3);
        Assert.Equal(1, Ads.interstitialsShown);
    }

    [Fact]
    public void Scene_start_initialises_the_service_and_may_request_an_interstitial()
    {
        var quiet = CreatePacing();
        Assert.Equal(1, Ads.initializeCalls);
        Assert.False(LogLines.Has(LogLevel.Info, "Showing ads"));

        // The component started last becomes Instance, replacing the earlier one although that
        // still exists.
        var eager = CreatePacing(p => p.enableOnStart = true);
        Run(0.3);
        Assert.Same(eager, MyandOrvoAds.Instance);
        Assert.Equal(1, Ads.interstitialsShown);
        Assert.NotSame(quiet, MyandOrvoAds.Instance);
    }

    /// <summary>
    /// Rewarded videos are shown within the call, without the wait or the interval test. If none is
    /// ready, each of the two calls starts the service again instead.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rewarded_videos_show_when_available_and_otherwise_only_initialise(bool available)
    {
        var pacing = CreatePacing();
        int initialisedAtStart = Ads.initializeCalls;
        Ads.videoReady = available;

        pacing.ShowRewardedVideo();
        pacing.DoubleClaimRewardVideo();

        Assert.Equal(available ? 2 : 0, Ads.videosShown);
        Assert.Equal(initialisedAtStart + (available ? 0 : 2), Ads.initializeCalls);
        if (available) Ads.lastCompleted!.Invoke(true); // grants nothing, must not fail
    }

    [Fact]
    public void Pacing_state_outlives_the_scene_that_held_the_component()
    {
        SetBuildList(2, new() { [0] = _ => new GameObject("Ads").AddComponent<MyandOrvoAds>(), [1] = _ => new GameObject("Ads").AddComponent<MyandOrvoAds>() });
        SceneManager.LoadSceneNow(0);
        Step();
        MyandOrvoAds.Instance!.ShowInterstitialAds();
        Run(0.3);
        SceneManager.LoadScene(1);
        Step();
        Step();

        MyandOrvoAds.Instance!.ShowInterstitialAds(); // within 30 s of the last: refused
        Run(0.3);
        Assert.Equal(1, Ads.interstitialsShown);
        // Still 2 after the refused request: the new component went on with the old counter and
        // time instead of starting over.
        Assert.Equal(2, MyandOrvoAds.Adsincrement);
    }

    [Fact]
    public void The_instance_goes_with_its_scene_so_a_later_level_without_pacing_ends_without_a_request()
    {
        SetBuildList(2, new() { [0] = _ => new GameObject("Ads").AddComponent<MyandOrvoAds>(), [1] = _ => new LevelRig(1, withAds: false) });
        SceneManager.LoadSceneNow(0);
        Step();
        Assert.NotNull(MyandOrvoAds.Instance);

        SceneManager.LoadScene(1);
        Step();
        Step();
        Assert.Null(MyandOrvoAds.Instance);
        // Ends the level. The game-over path must cope with Instance being null: the panel still
        // opens, no ad is asked for and no error is logged.
        GameObject.FindObjectOfType<OrvoGameManager>()!.UpdateStamina(false);
        Run(0.3);

        Assert.True(GameObject.Find("Game Over")!.activeSelf);
        Assert.False(LogLines.Has(LogLevel.Info, "Showing ads"));
        Assert.Empty(LogLines.Messages(LogLevel.Error));
    }
}
