namespace Cadenzo.Engine;

/// <summary>The touch-input rig: touches and named keys, fed once per frame from outside.</summary>
public static class InputRig
{
    internal static void Reset() { }
    internal static void BeginFrame() { }
}
