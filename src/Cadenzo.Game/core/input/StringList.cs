using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>A list of strings edited on the scene (key names of the note areas).</summary>
[Serializable]
public class StringList : ReorderableList<string>
{
    public StringList() { }
    public StringList(IEnumerable<string> items) : base(items) { }
}
