namespace Cadenzo.Engine;

/// <summary>What a pointer did in one feed to the UI event system.</summary>
public enum PointerPhase
{
    /// <summary>Went down (touch began, mouse button pressed).</summary>
    Down,
    /// <summary>Still down, possibly moved.</summary>
    Held,
    /// <summary>Released.</summary>
    Up,
    /// <summary>Lost without a release (touch cancelled): no click.</summary>
    Canceled,
}
