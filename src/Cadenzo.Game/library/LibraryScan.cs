using System.Diagnostics;
using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo.Library;

/// <summary>
/// Compares the song assets on disk with the index by their fingerprints (size and modification
/// time): only an added or changed file is read. A listed song whose asset or audio file is gone is
/// dropped with a log line. Runs on a worker; touches neither the level list nor the database.
/// </summary>
public static class LibraryScan
{
    public static LibraryChanges Compare(IReadOnlyList<string> assetPaths, IReadOnlyDictionary<string, KnownAsset> known, long nowUnixMs, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        var changes = new LibraryChanges();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in assetPaths)
        {
            cancel.ThrowIfCancellationRequested();
            string full = Path.GetFullPath(path);
            seen.Add(full);
            if (FileFingerprint.Of(full) is not { } fingerprint) continue; // gone between listing and now: the next scan sees it
            bool wasKnown = known.TryGetValue(full, out var before);
            if (wasKnown && before.fingerprint == fingerprint)
            {
                if (!before.listed) { changes.unchanged++; continue; }
                if (before.audioPath == null || File.Exists(before.audioPath)) { changes.unchanged++; continue; }
                Log.Warning($"The song {full} is dropped from the list: its audio file {before.audioPath} is gone. Put it back and touch the asset, or import the song again.");
                changes.removed.Add(full);
                changes.skipped.Add((full, fingerprint));
                continue;
            }
            var own = SongLibrary.LoadAsset(full);
            if (own == null)
            {
                changes.skipped.Add((full, fingerprint));
                if (wasKnown && before.listed) changes.removed.Add(full);
                continue;
            }
            var indexed = IndexedSongOf.Asset(own, fingerprint, nowUnixMs);
            if (wasKnown && before.listed) changes.changed.Add(indexed);
            else changes.added.Add(indexed);
        }
        foreach (var (path, asset) in known)
        {
            if (seen.Contains(path)) continue;
            if (asset.listed) Log.Info($"The song {path} is gone from the disk; it is dropped from the list.");
            changes.removed.Add(path);
        }
        changes.took = clock.Elapsed;
        return changes;
    }
}
