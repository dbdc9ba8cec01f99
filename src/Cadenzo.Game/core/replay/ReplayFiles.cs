using System.Globalization;
using System.Text;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Names and writes replay files in the data folder's replays folder.</summary>
public static class ReplayFiles
{
    private const int MaxSongNameChars = 60;

    /// <summary>"20270102-131500-Neon_Runner.cdzreplay": the end's date and time (UTC) and the song, made safe.</summary>
    public static string FileName(DateTime utc, string levelName) =>
        utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + SafeName(levelName) + ReplayLimits.FileExtension;

    /// <summary>Letters, digits, '-' and '_' only (others become '_'), at most 60 characters, never empty.</summary>
    public static string SafeName(string name)
    {
        var b = new StringBuilder(Math.Min(name.Length, MaxSongNameChars));
        foreach (char c in name)
        {
            if (b.Length == MaxSongNameChars) break;
            b.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        string safe = b.ToString().Trim('_');
        return safe.Length == 0 ? "song" : safe;
    }

    /// <summary>Writes the replay atomically inside <paramref name="folder"/> (which must lie in the data
    /// folder); a name taken already gets a number. Failures are logged, never thrown: a replay that
    /// cannot be saved does not stop the game.</summary>
    public static string? Write(string folder, ReplayRecord record)
    {
        try
        {
            var bytes = ReplayWriter.ToBytes(record);
            string name = FileName(DateTimeOffset.FromUnixTimeMilliseconds(record.recordedAtUnixMs).UtcDateTime, record.levelName);
            string path = Path.Combine(folder, name);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayLimits.FileExtension);
            DataFolderPaths.EnsureWritable(path);
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Info($"Replay saved: {path} ({record.events.Length} input events, {bytes.Length} bytes).");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The replay of \"{record.levelName}\" could not be saved ({e.Message}); the play's score is kept as usual.");
            return null;
        }
    }
}
