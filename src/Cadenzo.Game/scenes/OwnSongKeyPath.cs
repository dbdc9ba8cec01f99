/// <summary>
/// The path inside my-songs (forward slashes) that keys an own song's best score, or its full path when
/// it lies elsewhere. A sort by best builds the keys of every chart at once, so the usual case, a plain
/// path under the folder, is cut from the path instead of asking <see cref="Path.GetRelativePath"/>,
/// which normalises both paths on every call; anything else goes to it as before, so keys never change.
/// </summary>
public static class OwnSongKeyPath
{
    public static string Of(string folder, string assetPath)
    {
        string root = Path.TrimEndingDirectorySeparator(folder);
        if (Path.IsPathRooted(root) && assetPath.Length > root.Length + 1 && assetPath.StartsWith(root, StringComparison.Ordinal)
            && IsSeparator(assetPath[root.Length]) && IsPlain(assetPath, root.Length + 1)
            && string.CompareOrdinal(assetPath, root.Length + 1, "..", 0, 2) != 0)
            return assetPath[(root.Length + 1)..].Replace('\\', '/');
        string relative = Path.GetRelativePath(folder, assetPath);
        // An asset listed from elsewhere keeps its full path: still its own, still stable.
        return (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? assetPath : relative).Replace('\\', '/');
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;

    /// <summary>Whether the path from <paramref name="start"/> on has no empty, "." or ".." part (nothing to normalise).</summary>
    private static bool IsPlain(string path, int start)
    {
        int partStart = start;
        for (int i = start; i <= path.Length; i++)
        {
            if (i < path.Length && !IsSeparator(path[i])) continue;
            int length = i - partStart;
            if (length == 0) return false;
            if (path[partStart] == '.' && (length == 1 || (length == 2 && path[partStart + 1] == '.'))) return false;
            partStart = i + 1;
        }
        return true;
    }
}
