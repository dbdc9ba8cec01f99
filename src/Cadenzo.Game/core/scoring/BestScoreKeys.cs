using System.Globalization;

namespace Cadenzo;

/// <summary>
/// The stored-settings key of a level's best score. A demo level keeps "Score" and its build index
/// ("Score3"). A player's song is keyed by its asset's path inside my-songs
/// ("Score:Night Run.Normal.song.json"): adding or removing songs moves build indexes from one start
/// to the next, and a best score must stay with its song. A play with another hit-window preset keeps
/// its best apart, under the key with the preset's suffix ("Score3#Strict").
/// </summary>
public static class BestScoreKeys
{
    /// <summary>Prefix of the keys of the player's songs.</summary>
    public const string OwnSongPrefix = "Score:";

    private sealed class State
    {
        public Func<int, string?>? ownSongAsset;
        // Asked on every hit that beats the best, so each level's key is built once.
        public readonly Dictionary<int, string> keys = new();
    }

    private static readonly Cadenzo.Engine.ContextSlot<State> state = new();

    private static Func<int, string?>? ownSongAsset { get => state.Value.ownSongAsset; set => state.Value.ownSongAsset = value; }
    private static Dictionary<int, string> keys => state.Value.keys;
    private static readonly Cadenzo.Engine.ResetRegistration resetRegistered = Cadenzo.Engine.StaticReset.Register(Forget);

    /// <summary>
    /// Installed by the build list: the path inside my-songs (forward slashes) of the player's song
    /// at a build index, or null for a level that is not one.
    /// </summary>
    public static Func<int, string?>? OwnSongAsset
    {
        get => ownSongAsset;
        set { ownSongAsset = value; keys.Clear(); }
    }

    /// <summary>The key of the best score of the level at <paramref name="buildIndex"/>.</summary>
    public static string For(int buildIndex)
    {
        if (keys.TryGetValue(buildIndex, out var key)) return key;
        string? asset = ownSongAsset?.Invoke(buildIndex);
        key = asset != null ? OwnSongPrefix + asset : Legacy(buildIndex);
        keys[buildIndex] = key;
        return key;
    }

    /// <summary>The key of the level's best score with a hit-window preset: the plain key for the
    /// standard windows, the key and the preset's suffix for another ("Score3#Strict").</summary>
    public static string For(int buildIndex, HitWindowTable windows) =>
        windows.scoreKeySuffix.Length == 0 ? For(buildIndex) : For(buildIndex) + windows.scoreKeySuffix;

    /// <summary>The key by build index alone, as every best score was stored before.</summary>
    public static string Legacy(int buildIndex) => "Score" + buildIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Forgets the keys worked out so far: the build list has changed.</summary>
    public static void Forget() => keys.Clear();
}
