using System.Collections;
using System.Globalization;
using Cadenzo.Engine;

/// <summary>
/// Decides when an interstitial may be shown: strictly more than <see cref="AdsIntervalTime"/> real
/// seconds since the last one, and only every <see cref="AdsFrequency"/>-th request that found an ad
/// ready. The pacing state is class-level, so it carries across scenes. Also offers two rewarded
/// videos for buttons (they grant nothing).
/// </summary>
public class MyandOrvoAds : Component
{
    private sealed class SharedState
    {
        public MyandOrvoAds? Instance;
        public float TimeWhenLastAdsShown = -30f;
        public int Adsincrement = 1;
        public bool isinreview;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>The pacing component created last.</summary>
    public static MyandOrvoAds? Instance { get => sharedState.Value.Instance; set => sharedState.Value.Instance = value; }

    public float AdsIntervalTime = 30f;
    /// <summary>Of the requests that find the pacing ready, those with a counter divisible by this show an ad; at least 1.</summary>
    public int AdsFrequency = 1;
    /// <summary>Real time (seconds since program start) when the last interstitial was started or closed.</summary>
    public static float TimeWhenLastAdsShown { get => sharedState.Value.TimeWhenLastAdsShown; set => sharedState.Value.TimeWhenLastAdsShown = value; }
    /// <summary>Requests that found the pacing ready.</summary>
    public static int Adsincrement { get => sharedState.Value.Adsincrement; set => sharedState.Value.Adsincrement = value; }
    public static bool isinreview { get => sharedState.Value.isinreview; set => sharedState.Value.isinreview = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(ResetPacing);
    public bool enableOnStart;

    private const float ReviewIntervalSeconds = 120f;
    private const float ShowDelaySeconds = 0.2f;

    private static IAdProvider Ads => AdService.Provider;

    /// <summary>Puts the class-level pacing state back to its program-start values (engine reset, tests).</summary>
    public static void ResetPacing()
    {
        Instance = null;
        TimeWhenLastAdsShown = -30f;
        Adsincrement = 1;
        isinreview = false;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Ads.Initialize();
        if (isinreview) AdsIntervalTime = ReviewIntervalSeconds;
        if (enableOnStart) ShowInterstitialAds();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowInterstitialAds()
    {
        Log.Trace("Showing ads");
        if (!IsShowAdsReady()) return;
        // A frequency below 1 would divide by zero; it is treated as 1 (every ready request shows).
        int frequency = AdsFrequency;
        if (frequency < 1)
        {
            Log.Warning("AdsFrequency is " + AdsFrequency.ToString(CultureInfo.InvariantCulture) + " but must be at least 1; every ready request shows an interstitial. Set it to 1 or more.");
            frequency = 1;
        }
        if (Adsincrement % frequency == 0) ShowAds(ShowDelaySeconds);
        Adsincrement++;
    }

    public void ShowRewardedVideo()
    {
        if (Ads.IsRewardedVideoAvailable()) Ads.ShowRewardedVideo(CompleteMethod);
        else Ads.Initialize();
    }

    public void DoubleClaimRewardVideo()
    {
        if (Ads.IsRewardedVideoAvailable()) Ads.ShowRewardedVideo(CompleteMethod2);
        else Ads.Initialize();
    }

    private bool IsShowAdsReady()
    {
        if (!(Time.realtimeSinceStartup - TimeWhenLastAdsShown > AdsIntervalTime)) return false;
        if (Ads.IsInterstitialReady()) return true;
        Ads.Initialize();
        return false;
    }

    private void ShowAds(float wait)
    {
        Log.Trace("ready to show");
        StartCoroutine(ShowAdsCorot(wait));
    }

    private IEnumerator ShowAdsCorot(float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        Log.Trace("finally");
        Ads.ShowInterstitial(InterstitialClosed);
        TimeWhenLastAdsShown = Time.realtimeSinceStartup;
    }

    private void InterstitialClosed() => TimeWhenLastAdsShown = Time.realtimeSinceStartup;

    // The rewarded videos grant nothing; their completion flag is not used.
    private void CompleteMethod(bool complet) { }

    private void CompleteMethod2(bool complet) { }
}
