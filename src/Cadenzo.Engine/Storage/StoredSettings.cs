using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cadenzo.Engine;

/// <summary>
/// The persistent key/value store (ints, floats, strings) kept in "settings.json" in the data
/// folder. Changes are written atomically at the end of the frame that made them and at exit, so a
/// value set the moment it matters survives a crash one frame later. A file that cannot be read is
/// renamed aside with a warning and the game starts with empty settings.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";

    private static readonly Dictionary<string, int> ints = new();
    private static readonly Dictionary<string, float> floats = new();
    private static readonly Dictionary<string, string> strings = new();
    private static string? loadedFrom;
    private static bool dirty;

    public static string FilePath => System.IO.Path.Combine(DataFolder.Path, FileName);

    internal static void Reset()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        loadedFrom = null;
        dirty = false;
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        EnsureLoaded();
        floats.Remove(key); strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        dirty = true;
    }

    public static void SetFloat(string key, float value)
    {
        EnsureLoaded();
        ints.Remove(key); strings.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        dirty = true;
    }

    public static void SetString(string key, string value)
    {
        EnsureLoaded();
        ints.Remove(key); floats.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        dirty = true;
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        dirty |= ints.Remove(key) | floats.Remove(key) | strings.Remove(key);
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        ints.Clear(); floats.Clear(); strings.Clear();
        dirty = true;
    }

    /// <summary>Writes now if anything changed since the last write.</summary>
    public static void SaveIfChanged()
    {
        if (dirty) Save();
    }

    /// <summary>Writes the file: temporary file, flush to disk, rename over the old one.</summary>
    public static void Save()
    {
        EnsureLoaded();
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            var root = new JsonObject
            {
                ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
                ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
                ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
            };
            AtomicFile.Write(path, fs =>
            {
                using var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
            });
            dirty = false;
        }
        catch (Exception e)
        {
            Log.Error($"Settings could not be saved to {path}: {e.Message}. They stay in memory and are tried again next frame.");
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> dict, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in dict.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = make(kv.Value);
        return o;
    }

    private static void EnsureLoaded()
    {
        var path = FilePath;
        if (loadedFrom == path) return;
        ints.Clear(); floats.Clear(); strings.Clear();
        dirty = false;
        loadedFrom = path;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new FormatException("the file does not hold a JSON object");
            foreach (var kv in Section(root, "ints")) ints[kv.Key] = kv.Value!.GetValue<int>();
            foreach (var kv in Section(root, "floats")) floats[kv.Key] = kv.Value!.GetValue<float>();
            foreach (var kv in Section(root, "strings")) strings[kv.Key] = kv.Value!.GetValue<string>();
        }
        catch (Exception e)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) { aside = $"(could not be moved: {moveError.Message})"; }
            Log.Warning($"Settings file {path} could not be read ({e.Message}); it was set aside as {aside} and the game starts with empty settings.");
        }
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name)
    {
        if (root[name] is JsonObject o) return o;
        if (root[name] is null) return Array.Empty<KeyValuePair<string, JsonNode?>>();
        throw new FormatException($"\"{name}\" is not an object");
    }
}
