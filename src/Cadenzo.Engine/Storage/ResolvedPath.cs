namespace Cadenzo.Engine;

/// <summary>
/// Works out where a path really leads, the way the system does when it opens the file: each step is
/// taken in turn, and a step that is a symbolic link (a file or a folder, at any level) is replaced by
/// its target before the next step, so ".." after a link climbs from the link's target, not from the
/// link. A path is trusted under a folder only when this resolved form lies inside the folder's own
/// resolved form; comparing the text alone is fooled by any link on the way.
/// </summary>
public static class ResolvedPath
{
    /// <summary>Links followed in one path before it counts as a loop (the system's own limit is similar).</summary>
    public const int MaxLinks = 40;

    /// <summary>How resolved paths compare: case matters except where the file system ignores it.</summary>
    public static readonly StringComparison Comparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// <paramref name="path"/> (made absolute against the current folder) with every existing link along
    /// it replaced by its target. Steps that do not exist yet are kept as they are.
    /// </summary>
    /// <exception cref="IOException">the path holds more than <see cref="MaxLinks"/> links (a loop), or a link cannot be read.</exception>
    public static string Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Not GetFullPath on the whole path: it would apply ".." to the text before the links are known.
        string absolute = Path.IsPathRooted(path) ? path : Path.Combine(Environment.CurrentDirectory, path);
        string current = Path.GetPathRoot(absolute) ?? "";
        var pending = new Stack<string>();
        PushSteps(pending, absolute[current.Length..]);
        int links = 0;
        while (pending.Count > 0)
        {
            string step = pending.Pop();
            if (step == ".") continue;
            if (step == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, step);
            string? target = LinkTargetOf(next);
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                throw new IOException($"\"{path}\" passes through more than {MaxLinks} symbolic links (a loop of links?).");
            // A relative target is read from the link's own folder; the steps still to take follow it.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? "";
                PushSteps(pending, target[current.Length..]);
            }
            else PushSteps(pending, target);
        }
        return current.Length == 0 ? absolute : current;
    }

    /// <summary>
    /// The resolved form of <paramref name="path"/> when it lies inside <paramref name="folder"/> (both
    /// resolved; the folder itself counts as inside), else null: outside, a loop, or a link that cannot be read.
    /// </summary>
    public static string? Inside(string folder, string path)
    {
        try
        {
            string resolvedFolder = Of(folder);
            string resolved = Of(path);
            return IsWithin(resolvedFolder, resolved) ? resolved : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the already resolved <paramref name="resolvedPath"/> is <paramref name="resolvedFolder"/> or lies below it.</summary>
    public static bool IsWithin(string resolvedFolder, string resolvedPath)
    {
        string folder = Path.TrimEndingDirectorySeparator(resolvedFolder);
        string path = Path.TrimEndingDirectorySeparator(resolvedPath);
        if (string.Equals(folder, path, Comparison)) return true;
        string prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, Comparison);
    }

    /// <summary>Puts the steps of <paramref name="relative"/> on the stack so that the first step is popped first.</summary>
    private static void PushSteps(Stack<string> pending, string relative)
    {
        var steps = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = steps.Length - 1; i >= 0; i--) pending.Push(steps[i]);
    }

    /// <summary>The text a link at <paramref name="path"/> holds, or null when it is no link (or does not exist).</summary>
    private static string? LinkTargetOf(string path)
    {
        var info = new FileInfo(path);
        // LinkTarget reads the link itself (file or folder alike) and is null for anything else.
        return info.LinkTarget is { Length: > 0 } target ? target : null;
    }
}
