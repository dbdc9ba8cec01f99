using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>A bindable event that carries a note.</summary>
public class NoteComponentEvent : BindableEvent<Note>
{
}
