using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Turns named animation events into bindable events.</summary>
public class AnimationEventsHandler : Component, IAnimationEventReceiver
{
    public bool debugLog;
    public EventList events = new();

    public void TriggerEvent(string name)
    {
        foreach (var entry in events)
        {
            if (entry.name != name) continue;
            if (debugLog) Log.Info("Triggering " + entry.name);
            entry.triggerEvent.Invoke();
            return;
        }
    }

    // Clip events that call "TriggerEvent" by name arrive here with their string argument.
    void IAnimationEventReceiver.OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.functionName == nameof(TriggerEvent)) TriggerEvent(animationEvent.stringParameter);
    }
}
