using Cadenzo;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// The keyboard side of the desktop input: physical keys become the rig's key codes (only on a
/// change, so scripted keys are not overwritten), and the lanes' named keys of each level are bound
/// to letter rows that fit its track count (D F J K for four, S D F J K L for six, A S D F J K L ;
/// for eight). The arrows are the swipe keys; Esc pauses.
/// </summary>
internal sealed class DesktopKeys
{
    private static readonly (KeyboardKey raylib, KeyCode code)[] Watched =
    {
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.S, KeyCode.S), (KeyboardKey.D, KeyCode.D), (KeyboardKey.F, KeyCode.F),
        (KeyboardKey.J, KeyCode.J), (KeyboardKey.K, KeyCode.K), (KeyboardKey.L, KeyCode.L), (KeyboardKey.Semicolon, KeyCode.Semicolon),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
    };

    private static readonly KeyCode[] Four = { KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K };
    private static readonly KeyCode[] Six = { KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L };
    private static readonly KeyCode[] Eight = { KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Semicolon };

    private readonly bool[] held = new bool[Watched.Length];
    private readonly List<(string name, KeyCode code)> bound = new();

    public DesktopKeys()
    {
        SceneManager.sceneLoaded += _ => BindLevelKeys();
        BindLevelKeys();
    }

    public void Poll()
    {
        for (int i = 0; i < Watched.Length; i++)
        {
            bool now = Raylib.IsKeyDown(Watched[i].raylib);
            if (now == held[i]) continue;
            held[i] = now;
            InputRig.SetKeyHeld(Watched[i].code, now);
        }
    }

    /// <summary>Binds the named keys of the level's tracks (none outside a level).</summary>
    private void BindLevelKeys()
    {
        foreach (var (name, code) in bound) InputRig.UnbindKey(name, code);
        bound.Clear();
        var handler = GameObject.FindObjectOfType<KeyboardInputHandler>();
        if (handler == null) return;
        var names = handler.keyMapping.values;
        var row = names.Count <= 4 ? Four : names.Count <= 6 ? Six : Eight;
        // With fewer lanes than the row, the middle keys of the row are used.
        int skip = (row.Length - Math.Min(names.Count, row.Length)) / 2;
        for (int i = 0; i < names.Count && i + skip < row.Length; i++)
        {
            if (string.IsNullOrEmpty(names[i])) continue;
            InputRig.BindKey(names[i], row[i + skip]);
            bound.Add((names[i], row[i + skip]));
        }
    }
}
