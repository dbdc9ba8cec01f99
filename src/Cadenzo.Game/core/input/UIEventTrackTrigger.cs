using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Lets a UI element act as a track's touchable area: a finger going down on it presses the track.</summary>
public class UIEventTrackTrigger : Component
{
    public TrackTriggerArea? triggerArea;

    protected override void OnPointerDown(PointerEventData eventData)
    {
        // The mouse (-1) is not a finger of the rig.
        if (eventData.pointerId == -1) return;
        var touch = InputRig.GetTouch(eventData.pointerId);
        triggerArea?.TriggerNote(touch);
    }
}
