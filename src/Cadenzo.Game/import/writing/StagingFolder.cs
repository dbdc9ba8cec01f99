using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// The hidden folder in my-songs an import writes into ("." names are not listed as songs). It is
/// renamed into place by <see cref="MoveTo"/> only once everything was written, so a song appears
/// whole or not at all; disposed without that, it is deleted (and said so when it cannot be).
/// </summary>
internal sealed class StagingFolder : IDisposable
{
    public const string Prefix = ".import-";

    private bool moved;

    public StagingFolder(string mySongsDir)
    {
        Directory.CreateDirectory(mySongsDir);
        path = Path.Combine(mySongsDir, Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    public void MoveTo(string finalPath)
    {
        Directory.Move(path, finalPath);
        moved = true;
    }

    /// <summary>A folder name in <paramref name="parent"/> no file or folder has yet: <paramref name="name"/>,
    /// else <paramref name="numbered"/> of 2, 3, …</summary>
    public static string FreePath(string parent, string name, Func<int, string> numbered)
    {
        string candidate = Path.Combine(parent, name);
        for (int n = 2; Directory.Exists(candidate) || File.Exists(candidate); n++) candidate = Path.Combine(parent, numbered(n));
        return candidate;
    }

    public void Dispose()
    {
        if (moved) return;
        try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The unfinished import folder {path} could not be removed ({e.Message}); delete it by hand.");
        }
    }
}
