using System.Globalization;
using System.Text;

/// <summary>Text as song select compares it: lower case, accents taken off ("Café" finds "cafe").</summary>
public static class TextFold
{
    public static string Fold(string text)
    {
        if (text.Length == 0) return text;
        bool plain = true;
        foreach (char c in text)
            if (c > 0x7f || char.IsAsciiLetterUpper(c)) { plain = false; break; }
        if (plain) return text;
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (char c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) folded.Append(char.ToLowerInvariant(c));
        return folded.ToString().Normalize(NormalizationForm.FormC);
    }
}
