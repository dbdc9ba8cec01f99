namespace Cadenzo;

/// <summary>How a note is played.</summary>
public enum NoteAction
{
    Tap = 0, LongPress = 1, Swipe = 2,
}
