namespace Cadenzo.Import;

/// <summary>Title and artist of an audio file; either is null when the file does not say.</summary>
public sealed record SongTags(string? title, string? artist)
{
    public static readonly SongTags None = new(null, null);

    /// <summary>Longest title or artist kept; tags longer than this are cut.</summary>
    public const int MaxLength = 200;

    /// <summary>This set with the blanks filled from <paramref name="other"/>.</summary>
    public SongTags Or(SongTags other) => new(title ?? other.title, artist ?? other.artist);

    /// <summary>Trimmed text without control characters, at most <see cref="MaxLength"/> characters; null when nothing is left.</summary>
    internal static string? Clean(string? text)
    {
        if (text == null) return null;
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (char c in text)
        {
            if (c == '\0') break;
            if (char.IsControl(c)) continue;
            kept.Append(c);
            if (kept.Length >= MaxLength) break;
        }
        string result = kept.ToString().Trim();
        return result.Length == 0 ? null : result;
    }
}
