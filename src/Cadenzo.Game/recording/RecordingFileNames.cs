using System.Text;

namespace Cadenzo;

/// <summary>
/// Safe names for the recordings folder. A song name becomes a folder name and the start of a file
/// name, so it must not be able to lead the path out of the recordings folder or be refused by the
/// file system: separators and characters that some file systems refuse become '_', and a name
/// made only of dots (".", "..") or nothing at all cannot arise.
/// </summary>
public static class RecordingFileNames
{
    /// <summary>Longest name kept, in characters; file systems limit a name to about 255 bytes and a date is added.</summary>
    public const int MaxNameLength = 120;
    public const char Replacement = '_';

    // Refused on Windows or a path separator anywhere; the same set everywhere so a recordings folder moves between systems.
    private const string Refused = "/\\:*?\"<>|";

    /// <summary>True when the name can be used as it is.</summary>
    public static bool IsSafe(string? name) => name != null && SafeName(name) == name;

    /// <summary>The name with every refused character replaced; never empty, never "." or "..".</summary>
    public static string SafeName(string? name, int maxLength = MaxNameLength)
    {
        if (string.IsNullOrEmpty(name)) return Replacement.ToString();
        var safe = new StringBuilder(Math.Min(name.Length, maxLength));
        foreach (char ch in name)
        {
            if (safe.Length == maxLength) break;
            safe.Append(char.IsControl(ch) || Refused.Contains(ch) ? Replacement : ch);
        }
        // Windows drops trailing dots and spaces, which would merge "Demo." with "Demo".
        int end = safe.Length;
        while (end > 0 && (safe[end - 1] == '.' || safe[end - 1] == ' ')) safe[--end] = Replacement;
        return safe.ToString();
    }
}
