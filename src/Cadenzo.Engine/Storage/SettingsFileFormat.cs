using System.Text.Json;

namespace Cadenzo.Engine;

/// <summary>
/// The text of "settings.json": sections "ints", "floats" and "strings", each an object of keys
/// and values. Reading checks every entry on its own, so one bad entry costs that entry only.
/// </summary>
internal static class SettingsFileFormat
{
    /// <summary>A settings file larger than this is not read (it would be set aside).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonWriterOptions Writer = new() { Indented = true };

    /// <summary>The entries of <paramref name="bytes"/>. Returns false, with the reason, when the text
    /// is not a JSON object at all; <paramref name="dropped"/> describes each entry left out.</summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, StoredValue> values, List<string> dropped, out string reason)
    {
        reason = "";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            reason = $"it is not valid JSON ({e.Message})";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "the file does not hold a JSON object";
                return false;
            }
            foreach (var section in root.EnumerateObject())
            {
                if (!TryName(section, out var sectionName)) { dropped.Add("a section with an unreadable name"); continue; }
                StoredValueKind kind;
                switch (sectionName)
                {
                    case "ints": kind = StoredValueKind.Int; break;
                    case "floats": kind = StoredValueKind.Float; break;
                    case "strings": kind = StoredValueKind.String; break;
                    default: continue;
                }
                if (section.Value.ValueKind == JsonValueKind.Null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add($"\"{sectionName}\" (not an object)");
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!TryName(entry, out var key)) { dropped.Add($"a key in \"{sectionName}\" that is not valid Unicode"); continue; }
                    if (TryValue(kind, entry.Value, out var value, out var problem)) values[key] = value;
                    else dropped.Add($"\"{sectionName}.{key}\" ({problem})");
                }
            }
        }
        return true;
    }

    public static byte[] Write(Dictionary<string, StoredValue> values)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Writer))
        {
            writer.WriteStartObject();
            WriteSection(writer, "ints", values, StoredValueKind.Int);
            WriteSection(writer, "floats", values, StoredValueKind.Float);
            WriteSection(writer, "strings", values, StoredValueKind.String);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Joins this program's values with what another writer put on disk meanwhile. A key this program
    /// has not changed since <paramref name="baseline"/> takes the disk's value (or goes, if the other
    /// removed it); a key only this program changed keeps this program's value; a key both changed
    /// keeps the higher number (best scores), or this program's text.
    /// </summary>
    public static Dictionary<string, StoredValue> Merge(
        Dictionary<string, StoredValue> baseline, Dictionary<string, StoredValue> ours, Dictionary<string, StoredValue> theirs)
    {
        var merged = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        foreach (var key in ours.Keys.Concat(theirs.Keys).Concat(baseline.Keys).Distinct())
        {
            bool inBase = baseline.TryGetValue(key, out var b);
            bool inOurs = ours.TryGetValue(key, out var o);
            bool inTheirs = theirs.TryGetValue(key, out var t);
            bool oursChanged = inOurs != inBase || (inOurs && o != b);
            bool theirsChanged = inTheirs != inBase || (inTheirs && t != b);
            if (!oursChanged)
            {
                if (inTheirs) merged[key] = t;
            }
            else if (!theirsChanged || !inTheirs)
            {
                if (inOurs) merged[key] = o;
            }
            else if (!inOurs) merged[key] = t;
            else merged[key] = StoredValue.Higher(o, t) ?? o;
        }
        return merged;
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, Dictionary<string, StoredValue> values, StoredValueKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var pair in values.Where(p => p.Value.kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case StoredValueKind.Int: writer.WriteNumber(pair.Key, pair.Value.intValue); break;
                case StoredValueKind.Float: writer.WriteNumber(pair.Key, pair.Value.floatValue); break;
                default: writer.WriteString(pair.Key, pair.Value.stringValue); break;
            }
        }
        writer.WriteEndObject();
    }

    private static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            // An escape such as \ud800 that is not half of a pair cannot become a string.
            name = "";
            return false;
        }
    }

    private static bool TryValue(StoredValueKind kind, JsonElement element, out StoredValue value, out string problem)
    {
        value = default;
        problem = "";
        switch (kind)
        {
            case StoredValueKind.Int:
                if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i)) { value = StoredValue.Int(i); return true; }
                problem = "not a whole number in the 32-bit range";
                return false;
            case StoredValueKind.Float:
                // A number beyond the float range would read as infinity, which no file can hold again.
                if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float f) && float.IsFinite(f)) { value = StoredValue.Float(f); return true; }
                problem = "not a finite number in the 32-bit float range";
                return false;
            default:
                if (element.ValueKind != JsonValueKind.String) { problem = "not a string"; return false; }
                try
                {
                    value = StoredValue.String(element.GetString() ?? "");
                    return true;
                }
                catch (InvalidOperationException)
                {
                    problem = "text that is not valid Unicode";
                    return false;
                }
        }
    }
}
