using System.Runtime.InteropServices;

namespace Cadenzo.Engine;

public static partial class InputRig
{
    private const int KeyCodeSlots = 512;

    private sealed class NamedKey
    {
        public KeyLatch latch;
        public bool fedHeld;
        public bool virtualHeld;
        public int virtualButtonHolds;
        public readonly List<KeyCode> bindings = new();
        // Every change of the key since the last frame, with its time, and those the frame took.
        // Sized for a few taps per frame when the key is made, so its first press does not grow them.
        public List<KeyChange> pendingChanges = new(InitialChangesPerFrame);
        public List<KeyChange> frameChanges = new(InitialChangesPerFrame);
    }

    private const int InitialChangesPerFrame = 8;

    // Changes beyond this many between two frames are dropped in pairs, keeping the final state.
    private const int MaxChangesPerFrame = 256;

    private sealed class KeyState
    {
        public readonly KeyLatch[] keyLatches = new KeyLatch[KeyCodeSlots];
        public readonly Dictionary<string, NamedKey> namedKeys = new(StringComparer.Ordinal);
        public readonly List<NamedKey>?[] boundTo = new List<NamedKey>?[KeyCodeSlots];
    }

    private static readonly ContextSlot<KeyState> keyState = new();

    private static KeyLatch[] keyLatches => keyState.Value.keyLatches;
    private static Dictionary<string, NamedKey> namedKeys => keyState.Value.namedKeys;
    private static List<NamedKey>?[] boundTo => keyState.Value.boundTo;

    private static void ResetKeys()
    {
        Array.Clear(keyLatches);
        Array.Clear(boundTo);
        namedKeys.Clear();
    }

    private static void LatchKeys()
    {
        var keys = keyState.Value;
        var latches = keys.keyLatches;
        for (int i = 0; i < latches.Length; i++) latches[i].Latch();
        foreach (var key in keys.namedKeys.Values)
        {
            key.latch.Latch();
            (key.frameChanges, key.pendingChanges) = (key.pendingChanges, key.frameChanges);
            key.pendingChanges.Clear();
        }
    }

    private static bool IsSlot(KeyCode code) => code > KeyCode.None && (int)code < KeyCodeSlots;

    // ---- key codes ----

    /// <summary>True while the key is held in this frame.</summary>
    public static bool GetKey(KeyCode code) => IsSlot(code) && keyLatches[(int)code].held;
    /// <summary>True in the one frame in which the key went down.</summary>
    public static bool GetKeyDown(KeyCode code) => IsSlot(code) && keyLatches[(int)code].down;
    /// <summary>True in the one frame in which the key came up.</summary>
    public static bool GetKeyUp(KeyCode code) => IsSlot(code) && keyLatches[(int)code].up;

    /// <summary>Feeds a key's physical state for the next frame, changed now.</summary>
    public static void SetKeyHeld(KeyCode code, bool held) => SetKeyHeld(code, held, EngineClock.Now);

    /// <summary>Feeds a key's physical state for the next frame, changed at <paramref name="timestamp"/>
    /// (ticks of <see cref="EngineClock"/>; the time the input was read, not the frame's).</summary>
    public static void SetKeyHeld(KeyCode code, bool held, long timestamp)
    {
        if (!IsSlot(code)) return;
        keyLatches[(int)code].Feed(held);
        var bound = boundTo[(int)code];
        if (bound == null) return;
        foreach (var key in bound) Refresh(key, timestamp);
    }

    // ---- named keys ----

    /// <summary>True while the named key is held in this frame. Unknown names are never held.</summary>
    public static bool GetKey(string? name) => Find(name)?.latch.held ?? false;
    public static bool GetKeyDown(string? name) => Find(name)?.latch.down ?? false;
    public static bool GetKeyUp(string? name) => Find(name)?.latch.up ?? false;

    /// <summary>The same as <see cref="GetKey(string)"/>: named keys are the rig's buttons.</summary>
    public static bool GetButton(string? name) => GetKey(name);
    public static bool GetButtonDown(string? name) => GetKeyDown(name);
    public static bool GetButtonUp(string? name) => GetKeyUp(name);

    /// <summary>Every change of the named key fed before this frame, in order, each with the time it
    /// happened: a tap shorter than a frame shows as a down and an up, and nothing fed during a
    /// stall is lost. Unknown names have none.</summary>
    public static ReadOnlySpan<KeyChange> GetKeyChanges(string? name) =>
        Find(name) is { } key ? CollectionsMarshal.AsSpan(key.frameChanges) : ReadOnlySpan<KeyChange>.Empty;

    /// <summary>Feeds the named key's own state for the next frame (tests, autoplay).</summary>
    public static void SetNamedKeyHeld(string name, bool held) => SetNamedKeyHeld(name, held, EngineClock.Now);

    /// <summary>Feeds the named key's own state, changed at <paramref name="timestamp"/> (ticks of <see cref="EngineClock"/>).</summary>
    public static void SetNamedKeyHeld(string name, bool held, long timestamp)
    {
        var key = Obtain(name);
        if (key == null) return;
        key.fedHeld = held;
        Refresh(key, timestamp);
    }

    /// <summary>Holds or releases the named key from an on-screen button.</summary>
    public static void SetVirtualKey(string name, bool held)
    {
        var key = Obtain(name);
        if (key == null) return;
        key.virtualHeld = held;
        Refresh(key);
    }

    /// <summary>Makes <paramref name="code"/> press the named key too (several codes may press one name).</summary>
    public static void BindKey(string name, KeyCode code)
    {
        var key = Obtain(name);
        if (key == null || !IsSlot(code) || key.bindings.Contains(code)) return;
        key.bindings.Add(code);
        (boundTo[(int)code] ??= new List<NamedKey>()).Add(key);
        Refresh(key);
    }

    public static void UnbindKey(string name, KeyCode code)
    {
        var key = Find(name);
        if (key == null || !IsSlot(code) || !key.bindings.Remove(code)) return;
        boundTo[(int)code]?.Remove(key);
        Refresh(key);
    }

    /// <summary>The key codes bound to the named key, in the order they were bound.</summary>
    public static KeyCode[] GetBindings(string name) => Find(name)?.bindings.ToArray() ?? [];

    /// <summary>Counts holds of <see cref="VirtualButton"/>s, so two buttons for one name do not
    /// release each other.</summary>
    internal static void AddVirtualButtonHold(string name, int delta)
    {
        var key = Obtain(name);
        if (key == null) return;
        key.virtualButtonHolds = Math.Max(0, key.virtualButtonHolds + delta);
        Refresh(key);
    }

    private static NamedKey? Find(string? name) =>
        name != null && namedKeys.TryGetValue(name, out var key) ? key : null;

    private static NamedKey? Obtain(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Input rig: a key without a name was fed or bound; give the key a name such as \"Track0\".");
            return null;
        }
        if (!namedKeys.TryGetValue(name, out var key))
        {
            key = new NamedKey();
            namedKeys.Add(name, key);
        }
        return key;
    }

    private static void Refresh(NamedKey key) => Refresh(key, EngineClock.Now);

    private static void Refresh(NamedKey key, long timestamp)
    {
        bool held = key.fedHeld || key.virtualHeld || key.virtualButtonHolds > 0;
        if (!held)
            foreach (var code in key.bindings)
                if (keyLatches[(int)code].fed) { held = true; break; }
        if (held != key.latch.fed)
        {
            var changes = key.pendingChanges;
            // Full: this change undoes the last one, so both go and the final state is kept.
            if (changes.Count >= MaxChangesPerFrame) changes.RemoveAt(changes.Count - 1);
            else changes.Add(new KeyChange(held, timestamp));
        }
        key.latch.Feed(held);
    }
}
