using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// What the UI event system knows about one pointer while it is pressed: its id (a touch's finger
/// id; -1 for the left mouse button), where it is, where it went down, and which objects took
/// its press and its drag. The same object is handed to every handler of one press.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;
    /// <summary>Screen position in pixels (origin bottom-left).</summary>
    public Vector2 position;
    /// <summary>Movement since the previous event of this pointer, in pixels.</summary>
    public Vector2 delta;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Mouse wheel movement of a scroll event (y &gt; 0: wheel turned up, away from the user).</summary>
    public Vector2 scrollDelta;
    /// <summary>The object under the pointer (the one holding the topmost graphic hit), if any.</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that took the press (got OnPointerDown), if any.</summary>
    public GameObject? pointerPress;
    /// <summary>The object that takes drag events, if any.</summary>
    public GameObject? pointerDrag;
    /// <summary>True between OnBeginDrag and OnEndDrag.</summary>
    public bool dragging;
    /// <summary>Whether a drag starts only after the pointer moved the event system's threshold;
    /// a handler may clear it in OnPointerDown to drag from the first movement (sliders do).</summary>
    public bool useDragThreshold = true;
    /// <summary>False once the press can no longer become a click (a drag of another object began).</summary>
    public bool eligibleForClick;

    internal void ResetForPress(int id, Vector2 at)
    {
        pointerId = id;
        position = at;
        pressPosition = at;
        delta = Vector2.Zero;
        scrollDelta = Vector2.Zero;
        pointerEnter = pointerPress = pointerDrag = null;
        dragging = false;
        useDragThreshold = true;
        eligibleForClick = true;
    }

    public override string ToString() => $"pointer {pointerId} at {position}";
}
