using Cadenzo;
using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// Binds the lanes' named keys of each level to a row of keys that fits its track count:
/// D F J K for four, D F Space J K for five, S D F J K L for six, S D F Space J K L for seven,
/// A S D F J K L ; for eight (fewer than four take the middle of D F J K). Odd counts put the middle
/// lane on the space bar, under the thumbs. Rebound at every scene load; outside a level nothing is bound.
/// </summary>
internal sealed class TrackKeyBindings
{
    private static readonly KeyCode[] Four = { KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K };
    private static readonly KeyCode[] Five = { KeyCode.D, KeyCode.F, KeyCode.Space, KeyCode.J, KeyCode.K };
    private static readonly KeyCode[] Six = { KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L };
    private static readonly KeyCode[] Seven = { KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.Space, KeyCode.J, KeyCode.K, KeyCode.L };
    private static readonly KeyCode[] Eight = { KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Semicolon };

    private readonly List<(string name, KeyCode code)> bound = new();

    public TrackKeyBindings() => SceneManager.sceneLoaded += _ => BindLevelKeys();

    /// <summary>The key row for a level of <paramref name="laneCount"/> lanes.</summary>
    internal static KeyCode[] RowFor(int laneCount) => laneCount switch
    {
        <= 4 => Four,
        5 => Five,
        6 => Six,
        7 => Seven,
        _ => Eight,
    };

    private void BindLevelKeys()
    {
        foreach (var (name, code) in bound) InputRig.UnbindKey(name, code);
        bound.Clear();
        var handler = GameObject.FindObjectOfType<KeyboardInputHandler>();
        if (handler == null) return;
        var names = handler.keyMapping.values;
        var row = RowFor(names.Count);
        int skip = (row.Length - Math.Min(names.Count, row.Length)) / 2;
        for (int i = 0; i < names.Count && i + skip < row.Length; i++)
        {
            if (string.IsNullOrEmpty(names[i])) continue;
            InputRig.BindKey(names[i], row[i + skip]);
            bound.Add((names[i], row[i + skip]));
        }
    }
}
