using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// Binds the keyboard to the lanes of the level that has just loaded: D F J K for four lanes,
/// S D F J K L for six, A S D F J K L ; for eight, and the home-row keys from the middle out for
/// other counts. The lanes' key names come from the level's keyboard handler.
/// </summary>
internal static class LaneKeyBindings
{
    private static readonly KeyCode[] HomeRow = [KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Semicolon];
    private static readonly List<(string name, KeyCode key)> bound = new();

    /// <summary>Keys for <paramref name="laneCount"/> lanes, left to right.</summary>
    public static KeyCode[] KeysFor(int laneCount) => laneCount switch
    {
        <= 0 => [],
        4 => [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K],
        6 => [KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L],
        >= 8 => HomeRow,
        // Other counts: take the keys nearest the middle of the home row.
        _ => HomeRow.Skip((8 - laneCount) / 2).Take(laneCount).ToArray(),
    };

    public static void Install() => SceneManager.sceneLoaded += OnSceneLoaded;

    private static void OnSceneLoaded(Scene scene)
    {
        foreach (var (name, key) in bound) InputRig.UnbindKey(name, key);
        bound.Clear();
        var handler = GameObject.FindObjectOfType<Cadenzo.KeyboardInputHandler>(includeInactive: true);
        if (handler == null) return;
        var names = handler.keyMapping.values;
        var keys = KeysFor(names.Count);
        for (int i = 0; i < names.Count && i < keys.Length; i++)
        {
            if (string.IsNullOrEmpty(names[i])) continue;
            InputRig.BindKey(names[i], keys[i]);
            bound.Add((names[i], keys[i]));
        }
    }
}
