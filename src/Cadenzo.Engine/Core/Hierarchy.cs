namespace Cadenzo.Engine;

/// <summary>
/// Counts structural changes (objects, components, parents, active and enabled flags) so the frame
/// loop rebuilds its scene-order call list only when something changed.
/// </summary>
internal static class Hierarchy
{
    private sealed class State { public int version; }
    private static readonly ContextSlot<State> state = new();

    public static int Version => state.Value.version;
    public static void Changed() => state.Value.version++;
}
