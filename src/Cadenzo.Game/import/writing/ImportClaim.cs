using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// One import's claim on its scratch names in my-songs: everything it writes before the end is named
/// ".import-&lt;32 hex digits&gt;" or starts with that name plus a dot, and it holds an exclusive lock on
/// "&lt;that name&gt;.lock" for as long as it runs. The system drops the lock when the program ends, killed or
/// not, so a sweep (<see cref="ImportLeftovers"/>) by this or another program sharing the data folder
/// can tell a running import, whose lock it cannot take, from the remains of one that died.
/// </summary>
internal sealed class ImportClaim : IDisposable
{
    public const string Prefix = ".import-";
    public const string LockSuffix = ".lock";
    private const int IdDigits = 32;

    private FileStream? lockStream;

    private ImportClaim(string folder, string name, FileStream lockStream)
    {
        this.folder = folder;
        this.name = name;
        this.lockStream = lockStream;
    }

    /// <summary>The folder that holds the scratch names (my-songs).</summary>
    public string folder { get; }
    /// <summary>".import-&lt;id&gt;": the staging folder's name, and the start of every other scratch name.</summary>
    public string name { get; }

    /// <summary>The full path of the scratch name <see cref="name"/> + <paramref name="suffix"/>.</summary>
    public string PathOf(string suffix = "") => Path.Combine(folder, name + suffix);

    /// <summary>A fresh claim in <paramref name="folder"/>; its lock is taken before any scratch name exists.</summary>
    public static ImportClaim Create(string folder)
    {
        Directory.CreateDirectory(folder);
        string name = Prefix + Guid.NewGuid().ToString("N");
        string lockPath = Path.Combine(folder, name + LockSuffix);
        DataFolderPaths.EnsureInside(folder, lockPath);
        // CreateNew with no sharing: the file is new and locked in one step, so no sweep can take it between.
        return new ImportClaim(folder, name, new FileStream(lockPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None));
    }

    /// <summary>The claim on a scratch name found in <paramref name="folder"/>, or null while a running
    /// program holds it (or it cannot be taken for another reason: then it is left alone too).</summary>
    public static ImportClaim? TryTake(string folder, string name)
    {
        string lockPath = Path.Combine(folder, name + LockSuffix);
        try
        {
            FileStream stream;
            try { stream = new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None); }
            // No lock file: its import ended before it could delete the rest (or never made one); claimed anew.
            catch (FileNotFoundException) { stream = new FileStream(lockPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None); }
            return new ImportClaim(folder, name, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The claim's name when <paramref name="entryName"/> is one (".import-&lt;id&gt;" or it plus a dot and more), else null.</summary>
    public static string? NameOf(string entryName)
    {
        int end = Prefix.Length + IdDigits;
        if (entryName.Length < end || !entryName.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        for (int i = Prefix.Length; i < end; i++)
            if (!char.IsAsciiHexDigitLower(entryName[i])) return null;
        return entryName.Length == end || entryName[end] == '.' ? entryName[..end] : null;
    }

    /// <summary>Lets the claim go: the lock file is deleted while still held, then closed.</summary>
    public void Dispose()
    {
        if (lockStream == null) return;
        try { File.Delete(PathOf(LockSuffix)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        lockStream.Dispose();
        lockStream = null;
    }
}
