namespace Cadenzo.Engine;

/// <summary>
/// Counts structural changes (objects, components, parents, active and enabled flags) so the frame
/// loop rebuilds its scene-order call list only when something changed.
/// </summary>
internal static class Hierarchy
{
    internal sealed class State { public int version; }
    private static readonly ContextSlot<State> state = new();

    /// <summary>The current engine instance's count, for loops that compare with it many times.</summary>
    public static State Current => state.Value;
    public static int Version => state.Value.version;
    public static void Changed() => state.Value.version++;
}
