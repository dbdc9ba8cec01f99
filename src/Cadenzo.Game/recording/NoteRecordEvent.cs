using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Raised with every press the recorder stores.</summary>
public class NoteRecordEvent : BindableEvent<NoteEventData> { }
