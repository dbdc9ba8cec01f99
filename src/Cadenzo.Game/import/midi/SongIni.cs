/*
 * Scans the text once, collecting pairs only while the latest header names the wanted section; an
 * absent section gives an empty dictionary.
 */
namespace Cadenzo.Import.Midi;

/// <summary>The "key = value" lines of one section of a song.ini file, keys in any case.</summary>
internal static class SongIni
{
    public static Dictionary<string, string> Section(string text, string section)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        bool inside = false;
        foreach (var raw in text.Split('\n'))
        {
            // Trim also drops the '\r' that CRLF text keeps after the split.
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == ';' || line[0] == '#') continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                inside = line[1..^1].Trim().Equals(section, StringComparison.OrdinalIgnoreCase);
                continue;
            }
            if (!inside) continue;
            int eq = line.IndexOf('=');
            // Only the first '=' splits, so "name = a=b" gives "a=b"; a repeated key keeps its
            // last value.
            if (eq > 0) values[line[..eq].Trim()] = line[(eq + 1)..].Trim();
        }
        return values;
    }
}
