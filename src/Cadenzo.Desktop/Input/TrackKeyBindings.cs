using Cadenzo;
using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// Binds the lanes' named keys of each level to a row of letter keys that fits its track count:
/// D F J K for four, S D F J K L for six, A S D F J K L ; for eight (fewer lanes take the middle of
/// the row). Rebound at every scene load; outside a level nothing is bound.
/// </summary>
internal sealed class TrackKeyBindings
{
    private static readonly KeyCode[] Four = { KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K };
    private static readonly KeyCode[] Six = { KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L };
    private static readonly KeyCode[] Eight = { KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Semicolon };

    private readonly List<(string name, KeyCode code)> bound = new();

    public TrackKeyBindings() => SceneManager.sceneLoaded += _ => BindLevelKeys();

    private void BindLevelKeys()
    {
        foreach (var (name, code) in bound) InputRig.UnbindKey(name, code);
        bound.Clear();
        var handler = GameObject.FindObjectOfType<KeyboardInputHandler>();
        if (handler == null) return;
        var names = handler.keyMapping.values;
        var row = names.Count <= 4 ? Four : names.Count <= 6 ? Six : Eight;
        int skip = (row.Length - Math.Min(names.Count, row.Length)) / 2;
        for (int i = 0; i < names.Count && i + skip < row.Length; i++)
        {
            if (string.IsNullOrEmpty(names[i])) continue;
            InputRig.BindKey(names[i], row[i + skip]);
            bound.Add((names[i], row[i + skip]));
        }
    }
}
