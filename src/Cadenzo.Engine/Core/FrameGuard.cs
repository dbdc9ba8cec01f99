using System.Runtime.CompilerServices;

namespace Cadenzo.Engine;

/// <summary>
/// Reports a failure inside a frame call (a component hook): logged once per component and hook,
/// with the exception's type and message but no stack trace, so a hook that fails every frame does
/// not flood the log and the player sees one clear line. The frame goes on.
/// </summary>
internal static class FrameGuard
{
    private static readonly ConditionalWeakTable<Component, HashSet<string>> reported = new();

    public static void Report(Component c, string hookName, Exception e)
    {
        var hooks = reported.GetOrCreateValue(c);
        if (!hooks.Add(hookName)) return;
        Log.Error($"{hookName} of {c.GetType().Name} on '{c.gameObject.name}' failed: {e.GetType().Name}: {e.Message} (further failures of this call are not logged)");
    }
}
