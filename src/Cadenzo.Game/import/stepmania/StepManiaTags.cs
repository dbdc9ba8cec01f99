namespace Cadenzo.Import.StepMania;

/// <summary>
/// The "#NAME:value;" tags of a StepMania file in file order, comments ("//" to the end of a line)
/// removed. A value ends at ';' or, when the semicolon was forgotten, at the next tag.
/// </summary>
internal static class StepManiaTags
{
    public static List<(string name, string value)> Read(string text)
    {
        var clean = new System.Text.StringBuilder(text.Length);
        foreach (var line in text.Split('\n'))
        {
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            clean.Append(comment >= 0 ? line[..comment] : line).Append('\n');
        }
        string s = clean.ToString();
        var tags = new List<(string, string)>();
        int i = 0;
        while (true)
        {
            int hash = s.IndexOf('#', i);
            if (hash < 0) break;
            int colon = s.IndexOf(':', hash);
            if (colon < 0) break;
            string name = s[(hash + 1)..colon].Trim().ToUpperInvariant();
            int end = s.IndexOf(';', colon);
            int nextTag = NextTagStart(s, colon + 1);
            if (end < 0 || (nextTag >= 0 && nextTag < end)) end = nextTag < 0 ? s.Length : nextTag;
            tags.Add((name, s[(colon + 1)..end]));
            i = Math.Min(s.Length, end + 1);
        }
        return tags;
    }

    /// <summary>A '#' at the start of a line after <paramref name="from"/>, or -1.</summary>
    private static int NextTagStart(string s, int from)
    {
        int i = s.IndexOf("\n#", from, StringComparison.Ordinal);
        return i < 0 ? -1 : i + 1;
    }
}
