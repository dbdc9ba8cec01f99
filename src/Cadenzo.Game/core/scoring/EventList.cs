using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The named events of an <see cref="AnimationEventsHandler"/>.</summary>
[Serializable]
public class EventList : ReorderableList<EventEntry>
{
}
