using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Raised with a recording, for example when it has been saved.</summary>
public class RecordDataEvent : BindableEvent<RecordData> { }
