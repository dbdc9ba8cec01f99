using System.Globalization;
using System.Text;

/// <summary>Text as song select compares it: lower case, accents taken off ("Café" finds "cafe").</summary>
public static class TextFold
{
    public static string Fold(string text)
    {
        if (text.Length == 0) return text;
        bool ascii = true, lower = true;
        foreach (char c in text)
        {
            if (c > 0x7f) { ascii = false; break; }
            if (char.IsAsciiLetterUpper(c)) lower = false;
        }
        // Plain ASCII has no accents to take off: only the case to fold (most titles, and no normalising).
        if (ascii) return lower ? text : text.ToLowerInvariant();
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (char c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) folded.Append(char.ToLowerInvariant(c));
        return folded.ToString().Normalize(NormalizationForm.FormC);
    }
}
