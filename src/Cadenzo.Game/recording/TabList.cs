using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The tabs of a <see cref="SimpleToolbarHelper"/>, in order.</summary>
[Serializable]
public class TabList : ReorderableList<Tab> { }
