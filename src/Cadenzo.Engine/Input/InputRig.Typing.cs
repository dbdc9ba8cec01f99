using System.Text;

namespace Cadenzo.Engine;

public static partial class InputRig
{
    private sealed class TextState
    {
        public readonly StringBuilder pendingText = new();
        public string typedText = "";
    }

    private static readonly ContextSlot<TextState> textState = new();

    private static StringBuilder pendingText => textState.Value.pendingText;
    private static string typedText { get => textState.Value.typedText; set => textState.Value.typedText = value; }

    /// <summary>The characters typed since the last frame, in order (a search box reads them).</summary>
    public static string inputString => typedText;

    /// <summary>Adds typed characters to the next frame (the desktop feeds the window's text input).</summary>
    public static void FeedText(ReadOnlySpan<char> text) => pendingText.Append(text);

    /// <summary>True in a frame in which any key code went down (a splash skips on it).</summary>
    public static bool anyKeyDown => FirstKeyDown() != KeyCode.None;

    /// <summary>The lowest key code that went down this frame, or None (rebinding a key listens for it).</summary>
    public static KeyCode FirstKeyDown()
    {
        for (int i = 1; i < KeyCodeSlots; i++)
            if (keyLatches[i].down) return (KeyCode)i;
        return KeyCode.None;
    }

    private static void LatchText()
    {
        // The common frame types nothing: keep the empty string rather than make a new one.
        typedText = pendingText.Length == 0 ? "" : pendingText.ToString();
        pendingText.Clear();
    }

    private static void ResetText()
    {
        pendingText.Clear();
        typedText = "";
    }
}
