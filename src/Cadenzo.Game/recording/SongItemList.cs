using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>A list of songs set on the scene; entries may be empty.</summary>
[Serializable]
public class SongItemList : ReorderableList<SongItem?> { }
