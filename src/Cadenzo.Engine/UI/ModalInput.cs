namespace Cadenzo.Engine;

/// <summary>
/// Who has the keyboard. While a dialog (a question, an advertisement, a key being rebound) holds
/// it, only components on the dialog or below it read keys and typed text; everything behind it
/// sees none. The frame in which a dialog opens or closes gives its keys to nobody more: the Esc
/// that closes a question must not also open another behind it, and the Enter that opened one must
/// not press its first button.
/// </summary>
public static class ModalInput
{
    private sealed class State
    {
        public readonly List<Component> owners = new();
        public int changedFrame = -1;
    }

    private static readonly ContextSlot<State> state = new();

    private static List<Component> owners => state.Value.owners;
    private static int changedFrame { get => state.Value.changedFrame; set => state.Value.changedFrame = value; }

    /// <summary>The dialog on top that holds the keyboard, or null.</summary>
    public static Component? owner
    {
        get
        {
            for (int i = owners.Count - 1; i >= 0; i--)
            {
                var c = owners[i];
                if (c.IsAlive() && c.gameObject.activeInHierarchy) return c;
                owners.RemoveAt(i); // destroyed with its scene, or hidden without a release
            }
            return null;
        }
    }

    /// <summary>Gives the keyboard to <paramref name="dialog"/> (the newest holder is on top).</summary>
    public static void Take(Component dialog)
    {
        owners.Remove(dialog);
        owners.Add(dialog);
        changedFrame = Time.frameCount;
    }

    /// <summary>Hands the keyboard back to whatever held it before <paramref name="dialog"/>.</summary>
    public static void Release(Component dialog)
    {
        if (owners.Remove(dialog)) changedFrame = Time.frameCount;
    }

    /// <summary>Whether <paramref name="reader"/> may act on this frame's keys and typed text.</summary>
    public static bool Allows(Component reader) => changedFrame != Time.frameCount && IsWithinOwner(reader);

    /// <summary>Whether <paramref name="reader"/> stands on the dialog holding the keyboard or below it
    /// (or nothing holds it); unlike <see cref="Allows"/>, true on the frame of a change too.</summary>
    public static bool IsWithinOwner(Component reader)
    {
        var top = owner;
        if (top == null) return true;
        for (var t = reader.transform; t != null; t = t.parent)
            if (t == top.transform) return true;
        return false;
    }

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        owners.Clear();
        changedFrame = -1;
    }
}
