using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The replay files of a folder, newest first, each read by its header only (a bounded read of its
/// first bytes): a list of many replays reads little. A file that does not read is listed as damaged
/// with the reason and never stops the list; files of other kinds and folders are left out.
/// </summary>
public static class ReplayListing
{
    /// <summary>Most files listed: the newest by their time in the folder.</summary>
    public const int MaxEntries = 500;

    public static List<ReplayListEntry> Of(string folder)
    {
        var entries = new List<ReplayListEntry>();
        FileInfo[] files;
        try
        {
            var dir = new DirectoryInfo(folder);
            if (!dir.Exists) return entries;
            files = dir.GetFiles("*" + ReplayLimits.FileExtension, SearchOption.TopDirectoryOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            Log.Warning($"The replays folder {folder} cannot be listed ({e.Message}).");
            return entries;
        }
        foreach (var file in files.OrderByDescending(f => f.LastWriteTimeUtc).Take(MaxEntries))
        {
            // The pattern also matches longer extensions on some systems (".cdzreplayx").
            if (!string.Equals(file.Extension, ReplayLimits.FileExtension, StringComparison.OrdinalIgnoreCase)) continue;
            bool read = ReplayReader.TryLoadHeader(file.FullName, out var header, out var problem);
            var ended = default(DateTime);
            if (read && !TryDate(header.recordedAtUnixMs, out ended)) { read = false; problem = "its date is not a date"; }
            if (read)
                entries.Add(new ReplayListEntry(file.FullName, file.Name, ended, header, ""));
            else
                entries.Add(new ReplayListEntry(file.FullName, file.Name, file.LastWriteTimeUtc, null, problem));
        }
        // Newest first by when the play ended (a damaged file by its time in the folder).
        entries.Sort((a, b) => b.timeUtc != a.timeUtc ? b.timeUtc.CompareTo(a.timeUtc) : string.CompareOrdinal(b.fileName, a.fileName));
        return entries;
    }

    private static bool TryDate(long unixMs, out DateTime utc)
    {
        bool ok = unixMs >= 0 && unixMs <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();
        utc = ok ? DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime : default;
        return ok;
    }
}
