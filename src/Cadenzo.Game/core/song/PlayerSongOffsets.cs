using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The player's own offset for one chart, in milliseconds, kept in the stored settings beside the
/// best scores and keyed the same way: "SongOffsetMs" and the build index for a demo level
/// ("SongOffsetMs3"), "SongOffsetMs:" and the asset's path inside my-songs for one's own or an
/// imported song, so it stays with its chart when songs are added or removed. It adds to the
/// asset's own `offset` (the author's, which is never rewritten) and to the player's audio offset.
/// </summary>
public static class PlayerSongOffsets
{
    public const string Prefix = "SongOffsetMs";

    /// <summary>The key of the chart at <paramref name="buildIndex"/>.</summary>
    public static string KeyFor(int buildIndex)
    {
        string? asset = BestScoreKeys.OwnSongAsset?.Invoke(buildIndex);
        return asset != null ? Prefix + ":" + asset : Prefix + buildIndex.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The stored offset (0 when none; a damaged value counts as 0, a huge one as the limit).</summary>
    public static float Get(string key)
    {
        float ms = StoredSettings.GetFloat(key, 0f);
        return float.IsFinite(ms) ? Math.Clamp(ms, -PlayerOffsets.LimitMilliseconds, PlayerOffsets.LimitMilliseconds) : 0f;
    }

    /// <summary>Stores the offset (limited to ±<see cref="PlayerOffsets.LimitMilliseconds"/>).</summary>
    public static void Set(string key, float milliseconds) =>
        StoredSettings.SetFloat(key, float.IsFinite(milliseconds) ? Math.Clamp(milliseconds, -PlayerOffsets.LimitMilliseconds, PlayerOffsets.LimitMilliseconds) : 0f);
}
