using System.Globalization;
using Cadenzo.Engine;

/// <summary>
/// The keys that press the lanes, for each lane count from 4 to 8: the stored choice ("LaneKeys" +
/// lane count, key codes separated by commas) or the default row. Fewer than four lanes take the
/// middle of the four-lane row. A binding with a key twice, or a key the menus need, is refused.
/// </summary>
public static class LaneKeys
{
    public const int MinLanes = 4, MaxLanes = 8;
    public const string SettingPrefix = "LaneKeys";

    private static readonly Dictionary<int, KeyCode[]> Defaults = new()
    {
        [4] = new[] { KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K },
        [5] = new[] { KeyCode.D, KeyCode.F, KeyCode.Space, KeyCode.J, KeyCode.K },
        [6] = new[] { KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L },
        [7] = new[] { KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.Space, KeyCode.J, KeyCode.K, KeyCode.L },
        [8] = new[] { KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Semicolon },
    };

    /// <summary>Keys that steer the game itself and so cannot press a lane.</summary>
    public static readonly KeyCode[] Reserved =
    {
        KeyCode.Escape, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Tab, KeyCode.F11,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2,
    };

    public static KeyCode[] Default(int lanes)
    {
        if (Defaults.TryGetValue(lanes, out var row)) return (KeyCode[])row.Clone();
        if (lanes < MinLanes)
        {
            var four = Defaults[4];
            int skip = (four.Length - Math.Max(0, lanes)) / 2;
            return four.Skip(skip).Take(Math.Max(0, lanes)).ToArray();
        }
        return (KeyCode[])Defaults[MaxLanes].Clone();
    }

    /// <summary>The keys for this many lanes: the stored ones when they are valid, else the default.</summary>
    public static KeyCode[] For(int lanes)
    {
        if (lanes < MinLanes || lanes > MaxLanes) return Default(lanes);
        string stored = StoredSettings.GetString(SettingPrefix + lanes.ToString(CultureInfo.InvariantCulture), "");
        if (stored.Length == 0) return Default(lanes);
        var keys = Parse(stored);
        if (keys == null || keys.Length != lanes || Problem(keys) != null)
        {
            Log.Warning($"The stored keys for {lanes} lanes ('{stored}') are not usable; the default keys are used.");
            return Default(lanes);
        }
        return keys;
    }

    /// <summary>Stores new keys for a lane count; returns null when stored, else why they were refused.</summary>
    public static string? Store(int lanes, KeyCode[] keys)
    {
        if (lanes < MinLanes || lanes > MaxLanes) return $"Lane keys can be set for {MinLanes} to {MaxLanes} lanes.";
        if (keys.Length != lanes) return $"Give one key for each of the {lanes} lanes.";
        var problem = Problem(keys);
        if (problem != null) return problem;
        StoredSettings.SetString(SettingPrefix + lanes.ToString(CultureInfo.InvariantCulture), string.Join(",", keys.Select(k => ((int)k).ToString(CultureInfo.InvariantCulture))));
        return null;
    }

    /// <summary>Why a key cannot take lane <paramref name="lane"/> of <paramref name="current"/>, or null when it can.</summary>
    public static string? Clash(KeyCode[] current, int lane, KeyCode key)
    {
        if (Array.IndexOf(Reserved, key) >= 0) return $"{KeyLabel(key)} is kept for the menus; choose another key.";
        for (int i = 0; i < current.Length; i++)
            if (i != lane && current[i] == key) return $"{KeyLabel(key)} already presses lane {i + 1}; choose another key.";
        return null;
    }

    /// <summary>The player's keys for this many lanes as a hint names them: "D F J K".</summary>
    public static string Spoken(int lanes) => string.Join(" ", For(lanes).Select(KeyLabel));

    /// <summary>A short name of a key for labels: "D", "Space", ";".</summary>
    public static string KeyLabel(KeyCode key) => key switch
    {
        KeyCode.Semicolon => ";",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Quote => "'",
        KeyCode.BackQuote => "`",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.A and <= KeyCode.Z => key.ToString(),
        _ => key.ToString(),
    };

    /// <summary>The first key, lane by lane, that is reserved or repeats an earlier lane's.</summary>
    private static string? Problem(KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            var clash = Clash(keys.AsSpan(0, i + 1).ToArray(), i, keys[i]);
            if (clash != null) return clash;
        }
        return null;
    }

    private static KeyCode[]? Parse(string stored)
    {
        var parts = stored.Split(',');
        var keys = new KeyCode[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) || code <= 0 || !Enum.IsDefined(typeof(KeyCode), code))
                return null;
            keys[i] = (KeyCode)code;
        }
        return keys;
    }
}
