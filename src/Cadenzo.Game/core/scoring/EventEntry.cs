using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>A named event that animation clips can raise through <see cref="AnimationEventsHandler"/>.</summary>
[Serializable]
public class EventEntry
{
    public string name = "";
    public BindableEvent triggerEvent = new();
}
