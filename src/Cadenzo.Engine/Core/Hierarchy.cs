namespace Cadenzo.Engine;

/// <summary>
/// Counts structural changes (objects, components, parents, active and enabled flags) so the frame
/// loop rebuilds its scene-order call list only when something changed.
/// </summary>
internal static class Hierarchy
{
    public static int Version { get; private set; }
    public static void Changed() => Version++;
}
