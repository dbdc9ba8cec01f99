using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// Clears what imports that died (a crash, a kill, a power cut) left in my-songs: their staging
/// folders and scratch files, all named after an <see cref="ImportClaim"/>. A claim still locked
/// belongs to an import running in this or another program on the same data folder and is left
/// alone; nothing without a claim's name is touched. An import that died among its final renames is
/// finished instead (<see cref="ImportCommit"/>), so the song is whole.
/// </summary>
public static class ImportLeftovers
{
    /// <summary>Sweeps <paramref name="mySongsDir"/>; returns how many dead imports were cleared.</summary>
    public static int Remove(string mySongsDir)
    {
        if (!Directory.Exists(mySongsDir)) return 0;
        List<string> names;
        try
        {
            names = Directory.EnumerateFileSystemEntries(mySongsDir, ImportClaim.Prefix + "*")
                .Select(p => ImportClaim.NameOf(Path.GetFileName(p))).OfType<string>().Distinct(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song folder {mySongsDir} could not be searched for unfinished imports ({e.Message}).");
            return 0;
        }
        int cleared = 0;
        long bytes = 0;
        foreach (var name in names)
        {
            using var claim = ImportClaim.TryTake(mySongsDir, name);
            if (claim == null) continue; // a running import's
            try
            {
                ImportCommit.Finish(claim);
                bytes += DeleteScratch(claim);
                cleared++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The unfinished import {claim.PathOf()} could not be removed ({e.Message}); delete it by hand.");
            }
        }
        if (cleared > 0)
            Log.Info($"Removed {cleared} unfinished import{(cleared == 1 ? "" : "s")} ({bytes / (1024.0 * 1024.0):0.#} MB) that a stopped program left in {mySongsDir}.");
        return cleared;
    }

    /// <summary>Deletes every scratch name of the claim but its lock (which the claim deletes), and
    /// returns the bytes freed. A link among them goes as a link; what it points to is never touched.</summary>
    internal static long DeleteScratch(ImportClaim claim)
    {
        long bytes = 0;
        foreach (var path in Directory.EnumerateFileSystemEntries(claim.folder, claim.name + "*").ToList())
        {
            string entry = Path.GetFileName(path);
            if (ImportClaim.NameOf(entry) != claim.name || entry == claim.name + ImportClaim.LockSuffix) continue;
            var info = new FileInfo(path);
            if (info.LinkTarget == null && Directory.Exists(path))
            {
                bytes += new DirectoryInfo(path).EnumerateFiles("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
                    .Sum(f => f.Length);
                Directory.Delete(path, recursive: true);
            }
            else
            {
                if (info.LinkTarget == null) bytes += info.Length;
                File.Delete(path);
            }
        }
        return bytes;
    }
}
