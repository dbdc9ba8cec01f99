using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The player's best replay of a chart among the replay files: the highest score among those of the
/// same chart (its fingerprint and lane count), hit windows and start point, found by their headers
/// alone and then read whole (a damaged best gives way to the next). Version 1 files keep no score
/// in their header and are passed over.
/// </summary>
public static class BestReplay
{
    public static ReplayRecord? Find(string folder, byte[] fingerprint, int laneCount, string hitWindows, float startSeconds)
    {
        var candidates = ReplayListing.Of(folder)
            .Where(e => e.header is { score: not null } h && h.laneCount == laneCount && h.hitWindows == hitWindows
                && h.practiceStartSeconds == startSeconds && h.chartFingerprint.AsSpan().SequenceEqual(fingerprint))
            .OrderByDescending(e => e.header!.score);
        foreach (var entry in candidates)
        {
            if (ReplayReader.TryLoad(entry.path, out var record, out var problem)) return record;
            Log.Warning($"The replay {entry.fileName} cannot be the ghost: {problem}.");
        }
        return null;
    }
}
