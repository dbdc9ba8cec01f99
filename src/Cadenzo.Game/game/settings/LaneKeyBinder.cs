using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Binds the lanes' named keys of the level's keyboard handler to the player's lane keys at scene
/// start, and unbinds them when the scene goes, so every level and the recording scene play with
/// the keys chosen in the settings for their lane count.
/// </summary>
public class LaneKeyBinder : Component
{
    public KeyboardInputHandler? handler;

    private readonly List<(string name, KeyCode code)> bound = new();

    /// <summary>The keys bound, lane by lane (labels of the on-screen buttons use them).</summary>
    public KeyCode[] keys { get; private set; } = Array.Empty<KeyCode>();

    protected override void Start()
    {
        handler ??= GetComponentInChildren<KeyboardInputHandler>();
        if (handler == null) return;
        var names = handler.keyMapping.values;
        keys = LaneKeys.For(names.Count);
        for (int i = 0; i < names.Count && i < keys.Length; i++)
        {
            if (string.IsNullOrEmpty(names[i])) continue;
            InputRig.BindKey(names[i], keys[i]);
            bound.Add((names[i], keys[i]));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (name, code) in bound) InputRig.UnbindKey(name, code);
        bound.Clear();
    }
}
