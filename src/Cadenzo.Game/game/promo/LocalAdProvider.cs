using Cadenzo.Engine;

/// <summary>
/// The advertising stand-in: no network, the ads are overlays in the game's own window.
/// <para>
/// Initialise starts loading one interstitial and one rewarded video; each is available
/// <see cref="loadSeconds"/> of real time later and is used up when shown, so the next one needs a
/// new initialise (the ad pacing's "not available, initialise again" path). An initialise while a
/// load is running or an ad is ready changes nothing.
/// </para>
/// <para>
/// The interstitial covers the window, is marked "Advertisement" and offers its close button after
/// <see cref="closeDelaySeconds"/>; closing it calls the closed callback. The rewarded video shows
/// a progress bar for <see cref="videoSeconds"/> and then calls the completion callback with true.
/// Both run on real time, so they work while the game is paused.
/// </para>
/// </summary>
public sealed class LocalAdProvider : IAdProvider
{
    /// <summary>Real seconds from initialise until an ad is ready.</summary>
    public float loadSeconds = 1f;
    /// <summary>Real seconds before the interstitial's close button appears.</summary>
    public float closeDelaySeconds = 2f;
    /// <summary>Real seconds the rewarded video plays.</summary>
    public float videoSeconds = 3f;

    private double? interstitialLoadStart;
    private double? videoLoadStart;
    private AdOverlay? overlay;

    /// <summary>Number of interstitials shown so far (for tests and the session report).</summary>
    public int interstitialsShown { get; private set; }
    public int rewardedVideosShown { get; private set; }
    public int initializeCalls { get; private set; }

    /// <summary>The overlay on screen, if any.</summary>
    public AdOverlay? currentOverlay => overlay.IsAlive() && !overlay!.isFinished ? overlay : null;

    public void Initialize()
    {
        initializeCalls++;
        double now = Time.realtimeSinceStartupAsDouble;
        interstitialLoadStart ??= now;
        videoLoadStart ??= now;
    }

    public bool IsInterstitialReady() => IsLoaded(interstitialLoadStart);

    public bool IsRewardedVideoAvailable() => IsLoaded(videoLoadStart);

    public void ShowInterstitial(Action closed)
    {
        if (!IsInterstitialReady())
        {
            Log.Warning("An interstitial was asked for before one was loaded; call Initialize and wait until it is ready.");
            return;
        }
        interstitialLoadStart = null;
        interstitialsShown++;
        Log.Info("Advertisement: interstitial shown.");
        Replace(AdOverlay.CreateInterstitial(closeDelaySeconds, closed));
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        if (!IsRewardedVideoAvailable())
        {
            Log.Warning("A rewarded video was asked for before one was loaded; call Initialize and wait until it is ready.");
            return;
        }
        videoLoadStart = null;
        rewardedVideosShown++;
        Log.Info("Advertisement: rewarded video shown.");
        Replace(AdOverlay.CreateRewardedVideo(videoSeconds, completed));
    }

    /// <summary>Removes the overlay without calling its callback (engine reset, tests).</summary>
    public void CloseOverlay()
    {
        if (overlay.IsAlive()) Component.DestroyImmediate(overlay!.gameObject);
        overlay = null;
    }

    private bool IsLoaded(double? loadStart) =>
        loadStart is double start && Time.realtimeSinceStartupAsDouble - start >= loadSeconds;

    private void Replace(AdOverlay next)
    {
        // A second ad on top of one still showing closes the first without its callback.
        CloseOverlay();
        overlay = next;
    }
}
