namespace Cadenzo.Import.StepMania;

/// <summary>
/// The "#NAME:value;" tags of a StepMania file in file order. A value ends at ';' or, when the
/// semicolon was forgotten, at the next '#' that starts a line; comments ("//" to the end of a line)
/// never start or end a tag. One pass over the text: each character is looked at once, and nothing is
/// copied, so a tag costs nothing until its value is asked for (<see cref="StepManiaTag.Text"/>).
/// </summary>
internal static class StepManiaTags
{
    public static Enumerator Read(string text) => new(text);

    public struct Enumerator
    {
        private readonly string s;
        private int at;

        public Enumerator(string text)
        {
            s = text;
            at = 0;
            Current = default;
        }

        public StepManiaTag Current { get; private set; }

        public readonly Enumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            int hash = Find(s, at, '#');
            if (hash < 0) return false;
            int colon = Find(s, hash + 1, ':');
            if (colon < 0)
            {
                at = s.Length;
                return false;
            }
            int end = ValueEnd(s, colon + 1);
            Current = new StepManiaTag(s, hash + 1, colon, colon + 1, end);
            // A value cut short by the next tag leaves that tag to be read next.
            at = end < s.Length && s[end] == ';' ? end + 1 : end;
            return true;
        }
    }

    /// <summary>The first <paramref name="wanted"/> at or after <paramref name="from"/> outside comments, or -1.</summary>
    private static int Find(string s, int from, char wanted)
    {
        for (int i = from; i < s.Length; i++)
        {
            char c = s[i];
            if (c == wanted) return i;
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/') i = CommentEnd(s, i) - 1;
        }
        return -1;
    }

    /// <summary>Where a value starting at <paramref name="from"/> ends: its ';', a '#' at the start of a line, or the end.</summary>
    private static int ValueEnd(string s, int from)
    {
        for (int i = from; i < s.Length; i++)
        {
            char c = s[i];
            if (c == ';') return i;
            if (c == '#' && i > 0 && s[i - 1] == '\n') return i;
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/') i = CommentEnd(s, i) - 1;
        }
        return s.Length;
    }

    /// <summary>The index of the line break ending the comment at <paramref name="start"/>, or the text's end.</summary>
    internal static int CommentEnd(string s, int start)
    {
        int newline = s.IndexOf('\n', start);
        return newline < 0 ? s.Length : newline;
    }
}

/// <summary>One tag of a StepMania file: a view of its name and value inside the file's text.</summary>
internal readonly struct StepManiaTag
{
    private readonly string s;
    private readonly int nameStart, nameEnd, valueStart, valueEnd;

    public StepManiaTag(string text, int nameStart, int nameEnd, int valueStart, int valueEnd)
    {
        s = text;
        this.nameStart = nameStart;
        this.nameEnd = nameEnd;
        this.valueStart = valueStart;
        this.valueEnd = valueEnd;
    }

    /// <summary>The tag's name in upper case, without the blanks around it.</summary>
    public string Name => s.AsSpan(nameStart, nameEnd - nameStart).Trim().ToString().ToUpperInvariant();

    /// <summary>Whether the tag is named <paramref name="name"/> (upper case), in any letter case and with blanks around it.</summary>
    public bool Is(string name) => s.AsSpan(nameStart, nameEnd - nameStart).Trim().Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value as it stands in the file, comments included.</summary>
    public StepManiaText Raw => new(s, valueStart, valueEnd);

    /// <summary>The value with its comments removed.</summary>
    public string Text() => Raw.WithoutComments();
}
