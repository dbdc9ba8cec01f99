namespace Cadenzo.Import.StepMania;

/// <summary>A stretch of a StepMania file's text (a tag's value, or part of one), read without copying it.</summary>
internal readonly struct StepManiaText
{
    public readonly string s;
    public readonly int start, end;

    public StepManiaText(string text, int start, int end)
    {
        s = text;
        this.start = start;
        this.end = end;
    }

    public ReadOnlySpan<char> Span => s.AsSpan(start, end - start);

    /// <summary>The text with every "//" comment (to the end of its line) removed.</summary>
    public string WithoutComments()
    {
        var span = Span;
        int comment = span.IndexOf("//", StringComparison.Ordinal);
        if (comment < 0) return span.ToString();
        var kept = new System.Text.StringBuilder(span.Length);
        int i = 0;
        while (true)
        {
            comment = span[i..].IndexOf("//", StringComparison.Ordinal);
            if (comment < 0)
            {
                kept.Append(span[i..]);
                break;
            }
            kept.Append(span.Slice(i, comment));
            int newline = span[(i + comment)..].IndexOf('\n');
            if (newline < 0) break;
            i += comment + newline;
        }
        return kept.ToString();
    }

    /// <summary>
    /// Cuts the first <paramref name="count"/> fields ended by ':' off the text (comments skipped), as
    /// strings, and leaves the rest; false when there are fewer.
    /// </summary>
    public bool TryCutFields(int count, out string[] fields, out StepManiaText rest)
    {
        fields = new string[count];
        int from = start;
        for (int f = 0; f < count; f++)
        {
            int colon = -1;
            for (int i = from; i < end; i++)
            {
                if (s[i] == ':') { colon = i; break; }
                if (s[i] == '/' && i + 1 < end && s[i + 1] == '/') i = Math.Min(end, StepManiaTags.CommentEnd(s, i)) - 1;
            }
            if (colon < 0)
            {
                rest = this;
                return false;
            }
            fields[f] = new StepManiaText(s, from, colon).WithoutComments();
            from = colon + 1;
        }
        rest = new StepManiaText(s, from, end);
        return true;
    }
}
