/// <summary>
/// The advertising service as the ad pacing sees it: the five operations it calls. The game ships
/// a local stand-in (<see cref="LocalAdProvider"/>); a real mediation package would sit behind the
/// same interface.
/// </summary>
public interface IAdProvider
{
    /// <summary>Starts (again) loading one interstitial and one rewarded video.</summary>
    void Initialize();

    bool IsInterstitialReady();

    /// <summary>Shows the loaded interstitial; <paramref name="closed"/> runs when the player closes it.</summary>
    void ShowInterstitial(Action closed);

    bool IsRewardedVideoAvailable();

    /// <summary>Shows the loaded rewarded video; <paramref name="completed"/> gets true when it played to the end.</summary>
    void ShowRewardedVideo(Action<bool> completed);
}
