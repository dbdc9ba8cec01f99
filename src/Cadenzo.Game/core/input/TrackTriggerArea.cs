using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The touchable volume of a track: republishes each touch handed to it through <see cref="OnNoteTrigger"/>.</summary>
public class TrackTriggerArea : Component
{
    public TouchEvent OnNoteTrigger = new();

    public void TriggerNote(Touch touch)
    {
        // The published copy carries the finger's motion fields and the time of the touch (which the
        // note area judges it by); pen and pressure fields are zero.
        var copy = new Touch
        {
            phase = touch.phase,
            deltaTime = touch.deltaTime,
            fingerId = touch.fingerId,
            tapCount = touch.tapCount,
            position = touch.position,
            rawPosition = touch.rawPosition,
            deltaPosition = touch.deltaPosition,
            timestamp = touch.timestamp,
        };
        OnNoteTrigger.Invoke(copy);
    }
}
