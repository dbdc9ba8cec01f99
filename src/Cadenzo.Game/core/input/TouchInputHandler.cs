using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Routes every new screen touch that is not over the UI to the track volume it lands on,
/// by a ray from the main camera.</summary>
public class TouchInputHandler : Component
{
    protected override void Update()
    {
        // The count is read again before each step: a handler may change the touches.
        for (int i = 0; i < InputRig.touchCount; i++)
        {
            var touch = InputRig.GetTouch(i);
            if (touch.phase == TouchPhase.Began && !EventSystem.current.IsPointerOverGameObject(touch.fingerId))
                TouchAt(touch);
        }
    }

    private static void TouchAt(Touch touch)
    {
        var camera = Camera.main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector3(touch.position.X, touch.position.Y, 0));
        if (!Physics.Raycast(ray, out var hit)) return;
        var body = hit.rigidbody;
        if (body == null) return;
        var area = body.GetComponent<TrackTriggerArea>();
        area?.TriggerNote(touch);
    }
}
