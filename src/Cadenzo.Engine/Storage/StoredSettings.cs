using System.Diagnostics;

namespace Cadenzo.Engine;

/// <summary>
/// The persistent key/value store (ints, floats, strings) kept in "settings.json" in the data
/// folder. Changes are handed to a background writer at the end of the frame that made them, at
/// most every <see cref="SaveIntervalSeconds"/>, and written at once at a scene change and at exit;
/// so a crash loses at most the last fraction of a second of changes, never the file. Writes are
/// atomic and merge with another program sharing the folder (the higher best score stays).
/// Reading checks every entry: a value that cannot be stored (not finite, wrong type, text that is
/// not valid Unicode) is dropped with a warning and the damaged file is set aside; a file that is
/// not JSON at all is set aside whole and the game starts with empty settings.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";
    /// <summary>Shortest time between two background writes while values keep changing.</summary>
    public const double SaveIntervalSeconds = 0.25;

    private sealed class State
    {
        public readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
        public readonly SettingsWriter writer = new();
        public string? loadedFrom;
        public bool dirty;
        public double lastHandOffSeconds = double.NegativeInfinity;
        public DataFolderLock? folderLock;
        public string? lockedFolder;
        public string? filePath;
        public string? filePathFolder;
        public bool sharesDataFolder;
    }

    private static readonly ContextSlot<State> state = new();

    private static Dictionary<string, StoredValue> values => state.Value.values;
    private static SettingsWriter writer => state.Value.writer;
    private static readonly Stopwatch clock = Stopwatch.StartNew();
    private static string? loadedFrom { get => state.Value.loadedFrom; set => state.Value.loadedFrom = value; }
    private static bool dirty { get => state.Value.dirty; set => state.Value.dirty = value; }
    private static double lastHandOffSeconds { get => state.Value.lastHandOffSeconds; set => state.Value.lastHandOffSeconds = value; }
    private static DataFolderLock? folderLock { get => state.Value.folderLock; set => state.Value.folderLock = value; }
    private static string? lockedFolder { get => state.Value.lockedFolder; set => state.Value.lockedFolder = value; }

    public static string FilePath
    {
        get
        {
            // Every read checks the path (the folder may move), so the last one is kept rather than built again.
            string folder = DataFolder.Path;
            if (filePath == null || !string.Equals(folder, filePathFolder, StringComparison.Ordinal))
                (filePathFolder, filePath) = (folder, System.IO.Path.Combine(folder, FileName));
            return filePath;
        }
    }

    private static string? filePath { get => state.Value.filePath; set => state.Value.filePath = value; }
    private static string? filePathFolder { get => state.Value.filePathFolder; set => state.Value.filePathFolder = value; }

    /// <summary>True when another program holds the data folder; both save into it and merge.</summary>
    public static bool sharesDataFolder { get => state.Value.sharesDataFolder; private set => state.Value.sharesDataFolder = value; }

    /// <summary>Writes what is waiting, then forgets everything in memory (the next read loads the file again).</summary>
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        Flush();
        values.Clear();
        loadedFrom = null;
        dirty = false;
        lastHandOffSeconds = double.NegativeInfinity;
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) && v.kind == StoredValueKind.Int ? v.intValue : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) && v.kind == StoredValueKind.Float ? v.floatValue : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) && v.kind == StoredValueKind.String ? v.stringValue ?? defaultValue : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, StoredValue.Int(value));

    /// <summary>Stores a float. Infinity and NaN cannot be written to the file; they are refused with a warning.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Setting \"{key}\" was not changed: {value} is not a finite number and cannot be stored.");
            return;
        }
        Set(key, StoredValue.Float(value));
    }

    public static void SetString(string key, string value) => Set(key, StoredValue.String(value ?? ""));

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        dirty |= values.Remove(key);
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        dirty = true;
    }

    /// <summary>Hands the values to the background writer if they changed and the last hand-off was
    /// at least <see cref="SaveIntervalSeconds"/> ago (the frame loop calls this every frame).</summary>
    public static void SaveIfChanged()
    {
        if (!dirty) return;
        double now = clock.Elapsed.TotalSeconds;
        if (now - lastHandOffSeconds < SaveIntervalSeconds) return;
        HandOff(now);
    }

    /// <summary>Hands the values to the background writer now (a scene change does this).</summary>
    public static void SaveSoon()
    {
        if (dirty) HandOff(clock.Elapsed.TotalSeconds);
    }

    /// <summary>Writes now, on this thread, whatever changed (at exit). Never throws; a failure is
    /// reported once and left to the background retries.</summary>
    public static void Save()
    {
        EnsureLoaded();
        dirty = true;
        Flush();
    }

    /// <summary>Writes everything that changed or waits, on this thread; false when the write failed.</summary>
    public static bool Flush()
    {
        if (dirty) HandOff(clock.Elapsed.TotalSeconds);
        return writer.Flush();
    }

    private static void Set(string key, StoredValue value)
    {
        EnsureLoaded();
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    private static void HandOff(double now)
    {
        EnsureLoaded();
        dirty = false;
        lastHandOffSeconds = now;
        writer.Enqueue(DataFolder.Path, FilePath, values);
    }

    private static void EnsureLoaded()
    {
        var path = FilePath;
        if (loadedFrom == path) return;
        values.Clear();
        dirty = false;
        loadedFrom = path;
        ClaimFolder(DataFolder.Path);
        Load(path);
        writer.SetBaseline(path, values);
    }

    private static void Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return;
            if (info.Length > SettingsFileFormat.MaxFileBytes)
            {
                SetAside(path, $"it is {info.Length / (1024 * 1024)} MB, more than settings can hold", "the game starts with empty settings");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be read ({e.Message}); the game starts with empty settings and does not replace the file until a setting changes.");
            return;
        }
        var dropped = new List<string>();
        if (!SettingsFileFormat.TryRead(bytes, values, dropped, out var reason))
        {
            values.Clear();
            SetAside(path, reason, "the game starts with empty settings");
            return;
        }
        if (dropped.Count == 0) return;
        const int listed = 5;
        string which = string.Join(", ", dropped.Take(listed)) + (dropped.Count > listed ? $" and {dropped.Count - listed} more" : "");
        SetAside(path, $"{dropped.Count} entr{(dropped.Count == 1 ? "y" : "ies")} could not be used: {which}",
            $"those entries were dropped and the other {values.Count} kept");
        // The kept entries go back into a clean file.
        dirty = true;
    }

    private static void SetAside(string path, string reason, string outcome)
    {
        var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = $"(could not be moved: {moveError.Message})"; }
        Log.Warning($"Settings file {path} could not be read ({reason}); it was set aside as {aside} and {outcome}.");
    }

    /// <summary>Takes the data folder's lock; when another program holds it, says so once (both go on
    /// saving, merging their values).</summary>
    private static void ClaimFolder(string folder)
    {
        if (lockedFolder == folder) return;
        folderLock?.Dispose();
        folderLock = null;
        lockedFolder = folder;
        sharesDataFolder = false;
        try
        {
            folderLock = DataFolderLock.TryClaim(folder);
            if (folderLock != null) return;
            sharesDataFolder = true;
            Log.Warning($"Another Cadenzo is running with the data folder {folder}. Both save into it: settings are merged and the higher best score is kept. Close one of them to be sure nothing else is overwritten.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {folder} cannot be locked ({e.Message}); saving goes on without the lock.");
        }
    }
}
