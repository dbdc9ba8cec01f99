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
        string resolvedRoot = Resolve(root);
        string resolved = Resolve(path);
        if (!ResolvedPath.IsWithin(resolvedRoot, resolved))
            throw new IOException($"\"{path}\" leads outside the data folder {root} (through a symbolic link to {resolved}); nothing was written there. Remove the link.");
    }

    /// <summary>The path with every existing symbolic link along it replaced by its target (see <see cref="ResolvedPath.Of"/>).
    /// Parts that do not exist yet are kept as they are.</summary>
    public static string Resolve(string fullPath) => ResolvedPath.Of(fullPath);
}
