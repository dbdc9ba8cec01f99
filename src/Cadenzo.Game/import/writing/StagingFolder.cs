using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// The hidden folder in my-songs an import writes into ("." names are not listed as songs). It is
/// renamed into place by <see cref="MoveTo"/> only once everything was written — one rename of one
/// folder, atomic, so a song appears whole or not at all, even when the program is killed; disposed
/// without that, it is deleted (and said so when it cannot be). Its name is an <see cref="ImportClaim"/>
/// held while the import runs, so the sweep that runs before every import and at start
/// (<see cref="ImportLeftovers"/>) removes the folders dead imports left, never a running one's.
/// </summary>
internal sealed class StagingFolder : IDisposable
{
    public const string Prefix = ImportClaim.Prefix;

    private readonly ImportClaim claim;
    private bool moved;

    public StagingFolder(string mySongsDir)
    {
        Directory.CreateDirectory(mySongsDir);
        ImportLeftovers.Remove(mySongsDir);
        claim = ImportClaim.Create(mySongsDir);
        path = claim.PathOf();
        try { Directory.CreateDirectory(path); }
        catch
        {
            claim.Dispose();
            throw;
        }
    }

    public string path { get; }

    public void MoveTo(string finalPath)
    {
        Directory.Move(path, finalPath);
        moved = true;
        claim.Dispose();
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
        // Kept until the folder is gone: a sweep must not take a folder that is still being deleted.
        claim.Dispose();
    }
}
