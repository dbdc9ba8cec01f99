using System.Globalization;
using System.Text;

/// <summary>
/// A named list's name as the player typed it, made fit to keep: control characters left out, runs of
/// spaces made one, trimmed, at most <see cref="MaxLength"/> characters (never cutting one in two), and
/// unique without regard to case. The name is stored as a query parameter, so any other character is
/// safe in it.
/// </summary>
public static class ListName
{
    public const int MaxLength = 40;
    /// <summary>The list F3 fills; no list of the player's may take its name.</summary>
    public const string Favourites = Cadenzo.Library.Collections.Favourites;

    /// <summary>The name to keep for <paramref name="typed"/>, in <paramref name="name"/>; the problem to
    /// show instead when it cannot be kept (empty, or another list's name). <paramref name="renaming"/>
    /// is the list being renamed: its own name (in another case, say) is no clash.</summary>
    public static string? Check(string typed, IEnumerable<string> taken, string? renaming, out string name)
    {
        name = Clean(typed);
        if (name.Length == 0) return "Type a name for the list.";
        if (string.Equals(name, Favourites, StringComparison.OrdinalIgnoreCase)) return $"\"{Favourites}\" is the list F3 fills: choose another name.";
        foreach (var other in taken)
            if (!string.Equals(other, renaming, StringComparison.Ordinal) && string.Equals(other, name, StringComparison.OrdinalIgnoreCase))
                return $"There is a list named \"{other}\" already: choose another name.";
        return null;
    }

    public static string Clean(string typed)
    {
        var clean = new StringBuilder(Math.Min(typed.Length, MaxLength * 2));
        foreach (char c in typed.Normalize(NormalizationForm.FormC))
        {
            bool space = char.IsWhiteSpace(c);
            if (!space && (char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)) continue;
            if (space && (clean.Length == 0 || clean[^1] == ' ')) continue;
            clean.Append(space ? ' ' : c);
        }
        string text = clean.ToString().TrimEnd();
        var elements = StringInfo.GetTextElementEnumerator(text);
        int count = 0;
        while (elements.MoveNext())
            if (++count > MaxLength) return text[..elements.ElementIndex].TrimEnd();
        return text;
    }
}
