using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>What the UI event system knows about one pointer event.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
}
