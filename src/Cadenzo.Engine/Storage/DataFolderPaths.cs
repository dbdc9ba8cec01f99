namespace Cadenzo.Engine;

/// <summary>
/// Keeps writes inside the data folder: a path is checked after every symbolic link in it has been
/// resolved, so a link planted inside the folder cannot send a write somewhere else.
/// </summary>
public static class DataFolderPaths
{
    /// <summary>Throws <see cref="IOException"/> naming the path when <paramref name="path"/>, once
    /// links are resolved, does not lie inside the data folder (itself resolved the same way).</summary>
    public static void EnsureWritable(string path) => EnsureInside(DataFolder.Path, path);

    /// <summary>Like <see cref="EnsureWritable"/> for any root folder.</summary>
    public static void EnsureInside(string root, string path)
    {
        string resolvedRoot = Resolve(System.IO.Path.GetFullPath(root));
        string resolved = Resolve(System.IO.Path.GetFullPath(path));
        string prefix = System.IO.Path.TrimEndingDirectorySeparator(resolvedRoot) + System.IO.Path.DirectorySeparatorChar;
        if (resolved != resolvedRoot && !resolved.StartsWith(prefix, StringComparison.Ordinal))
            throw new IOException($"\"{path}\" leads outside the data folder {root} (through a symbolic link to {resolved}); nothing was written there. Remove the link.");
    }

    /// <summary>The path with every existing symbolic link along it replaced by its final target.
    /// Parts that do not exist yet are kept as they are.</summary>
    public static string Resolve(string fullPath)
    {
        string? rootPart = System.IO.Path.GetPathRoot(fullPath);
        string current = string.IsNullOrEmpty(rootPart) ? "" : rootPart;
        var parts = fullPath[current.Length..].Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        int hops = 0;
        foreach (var part in parts)
        {
            string next = System.IO.Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists || info.LinkTarget != null)
            {
                if (info.LinkTarget != null)
                {
                    // A link to a link to … is followed to its end; a loop ends in an error.
                    if (++hops > 40) throw new IOException($"\"{fullPath}\" holds too many symbolic links (a loop?).");
                    var target = info.ResolveLinkTarget(returnFinalTarget: true);
                    next = target == null ? next : System.IO.Path.GetFullPath(target.FullName);
                    next = Resolve(next);
                }
            }
            current = next;
        }
        return current;
    }
}
