namespace Cadenzo.Import;

/// <summary>
/// Checks on paths that come from inside charts and archives: they must be plain relative paths that
/// stay inside their folder, with no ".." step, no root or drive, and (on disk) no links on the way.
/// </summary>
public static class ImportPaths
{
    /// <summary>The path split into its steps with '/' separators, or null when it is not a safe relative path.</summary>
    public static string? Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        string p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':') || p.Contains('\0')) return null;
        var steps = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (steps.Length == 0) return null;
        foreach (var step in steps)
            if (step == ".." || step == "." || step.Trim().Length == 0) return null;
        return string.Join('/', steps);
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> inside <paramref name="folder"/>, or null when it
    /// leaves the folder or passes through a link (file or folder).
    /// </summary>
    public static string? Resolve(string folder, string relative)
    {
        var normal = Normalize(relative);
        if (normal == null) return null;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string full = Path.GetFullPath(Path.Combine(root, normal.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        // Every step below the folder must be a real file or folder, not a link to somewhere else.
        string current = root;
        foreach (var step in normal.Split('/'))
        {
            current = Path.Combine(current, step);
            var info = new FileInfo(current);
            if (info.Exists || Directory.Exists(current))
            {
                if (info.LinkTarget != null || new DirectoryInfo(current).LinkTarget != null) return null;
            }
        }
        return full;
    }

    /// <summary>A folder or file name made from free text: unsafe characters replaced, trimmed, never empty.</summary>
    public static string SafeName(string text, string fallback)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = text.Select(c => invalid.Contains(c) || c == '/' || c == '\\' || c == ':' || char.IsControl(c) ? '_' : c).ToArray();
        string name = new string(chars).Trim().Trim('.').Trim();
        if (name.Length > 80) name = name[..80].Trim();
        return name.Length == 0 || name == ".." ? fallback : name;
    }
}
