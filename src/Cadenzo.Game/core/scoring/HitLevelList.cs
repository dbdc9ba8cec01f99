using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The hit levels of a stats system, tried in list order.</summary>
[Serializable]
public class HitLevelList : ReorderableList<HitLevel>
{
}
