/*
 * Replaces the advertising service with call counters and stored callbacks. Showing an ad never
 * invokes its callback, so a test decides when the ad ends by calling lastClosed or lastCompleted,
 * and it leaves the ready flags as they were.
 */
namespace Cadenzo.Game.Tests.Flow;

/// <summary>An advertising service whose availability the test sets; it records every call.</summary>
public sealed class FakeAdProvider : IAdProvider
{
    public bool interstitialReady = true;
    public bool videoReady = true;
    public int initializeCalls;
    public int interstitialsShown;
    public int videosShown;
    public Action? lastClosed;
    public Action<bool>? lastCompleted;

    public void Initialize() => initializeCalls++;
    public bool IsInterstitialReady() => interstitialReady;
    public bool IsRewardedVideoAvailable() => videoReady;

    public void ShowInterstitial(Action closed)
    {
        interstitialsShown++;
        lastClosed = closed;
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        videosShown++;
        lastCompleted = completed;
    }
}
