namespace Cadenzo.Content;

/// <summary>What the player does for a chart note.</summary>
public enum ChartNoteKind
{
    Tap,
    LongPress,
    SwipeUp,
    SwipeDown,
    SwipeLeft,
    SwipeRight,
}
