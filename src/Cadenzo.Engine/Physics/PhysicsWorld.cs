namespace Cadenzo.Engine;

/// <summary>The trigger-volume world: overlap pass once per frame, ray casts.</summary>
internal static class PhysicsWorld
{
    internal static void Reset() { }
    internal static void Step() { }
    internal static void OnTreeDeactivated(GameObject go) { }
    internal static void OnComponentDestroyed(Component c) { }
    internal static void OnObjectDestroyed(GameObject go) { }
}
