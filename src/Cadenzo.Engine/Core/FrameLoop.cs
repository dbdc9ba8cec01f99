namespace Cadenzo.Engine;

/// <summary>
/// Runs one frame in a fixed order:
/// <list type="number">
/// <item>time advances (scaled and real);</item>
/// <item>input: the rig latches this frame's touches and keys, the UI event system delivers pointer-downs;</item>
/// <item>Start of every component that is active and has not started;</item>
/// <item>Update of every active component, in scene order;</item>
/// <item>timed routines resume;</item>
/// <item>LateUpdate of every active component, in scene order;</item>
/// <item>trigger volumes report enter and leave;</item>
/// <item>end of frame: destruction requests are carried out, a requested scene load happens,
/// stored settings that changed go to their background writer.</item>
/// </list>
/// The desktop program draws after <see cref="Step"/> returns. Scene order means: the active scene's
/// roots in order, then the persistent scene's; within a tree depth first, parents before children.
/// <para>
/// The scene order is gathered again only when the hierarchy changed. With it go the lists of the
/// components that have an Update or LateUpdate of their own and of the draw sources, so a scene
/// of many passive objects (thousands of list rows) costs per frame what its active parts do.
/// </para>
/// </summary>
public static class FrameLoop
{
    private sealed class State
    {
        public readonly List<Component> order = new();
        public readonly List<Component> updaters = new();
        public readonly List<Component> lateUpdaters = new();
        public readonly List<Component> drawSources = new();
        public bool startsPending = true;
        public int startsVersion = -1;
        public readonly List<Component> startQueue = new();
        public int orderVersion = -1;
        public readonly FrameStage inputStage = new("frame input");
        public readonly FrameStage afterLateUpdateStage = new("after-late-update");
        public readonly FrameStage endOfFrameStage = new("end-of-frame");
    }

    private static readonly ContextSlot<State> state = new();

    private static List<Component> order => state.Value.order;
    private static List<Component> updaters => state.Value.updaters;
    private static List<Component> lateUpdaters => state.Value.lateUpdaters;
    private static List<Component> drawSources => state.Value.drawSources;
    // Which frame hooks a component type overrides: a fact of the type, shared by every engine instance.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool lateUpdate)> overrides = new();
    // Whether the last pass of starts left a component of the order unstarted (it may start later
    // without a change of the hierarchy, once woken).
    private static bool startsPending { get => state.Value.startsPending; set => state.Value.startsPending = value; }
    private static int startsVersion { get => state.Value.startsVersion; set => state.Value.startsVersion = value; }
    private static List<Component> startQueue => state.Value.startQueue;
    private static int orderVersion { get => state.Value.orderVersion; set => state.Value.orderVersion = value; }

    /// <summary>Hooks of engine systems, run at their stage of the frame.</summary>
    public static event Action? InputStage { add => inputStage.Add(value); remove => inputStage.Remove(value); }
    public static event Action? AfterLateUpdateStage { add => afterLateUpdateStage.Add(value); remove => afterLateUpdateStage.Remove(value); }
    public static event Action? EndOfFrameStage { add => endOfFrameStage.Add(value); remove => endOfFrameStage.Remove(value); }

    private static FrameStage inputStage => state.Value.inputStage;
    private static FrameStage afterLateUpdateStage => state.Value.afterLateUpdateStage;
    private static FrameStage endOfFrameStage => state.Value.endOfFrameStage;

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        order.Clear();
        updaters.Clear();
        lateUpdaters.Clear();
        drawSources.Clear();
        startQueue.Clear();
        orderVersion = -1;
        startsVersion = -1;
        startsPending = true;
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public static void Step(double realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        InputRig.BeginFrame();
        inputStage.Run();

        RefreshOrder();
        RunStarts();
        RefreshOrder();

        // The loops read the instance's state once, not once per component.
        var s = state.Value;
        var hierarchy = Hierarchy.Current;
        var ups = s.updaters;
        for (int i = 0; i < ups.Count; i++)
        {
            var c = ups[i];
            if (!c.started || !StillActive(c, s, hierarchy)) continue;
            try { c.Update(); }
            catch (Exception e) { FrameGuard.Report(c, "Update", e); }
        }

        Routines.ResumeAll();

        RefreshOrder();
        var lates = s.lateUpdaters;
        for (int i = 0; i < lates.Count; i++)
        {
            var c = lates[i];
            if (!c.started || !StillActive(c, s, hierarchy)) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { FrameGuard.Report(c, "LateUpdate", e); }
        }

        PhysicsWorld.Step();
        afterLateUpdateStage.Run();

        EndFrame();
    }

    /// <summary>Destruction, scene loads and settings writes that close a frame.</summary>
    internal static void EndFrame()
    {
        Lifecycle.FlushDestroyed();
        if (SceneManager.HasPendingLoad)
        {
            SceneManager.ApplyPendingLoad();
            Lifecycle.FlushDestroyed();
            StoredSettings.SaveSoon(); // what the last scene changed is written without waiting
        }
        endOfFrameStage.Run();
        StoredSettings.SaveIfChanged();
    }

    /// <summary>
    /// Makes room in the frame's call lists for <paramref name="more"/> components beyond those active
    /// now, so that activating them later (notes coming out of a pool) allocates nothing.
    /// </summary>
    public static void ReserveComponents(int more)
    {
        RefreshOrder();
        int wanted = order.Count + Math.Max(0, more);
        foreach (var list in new[] { order, startQueue, updaters, lateUpdaters, drawSources })
            if (list.Capacity < wanted) list.Capacity = wanted;
    }

    /// <summary>The components that will get frame calls, in scene order (rebuilt when the hierarchy changes).</summary>
    internal static IReadOnlyList<Component> CurrentOrder
    {
        get { RefreshOrder(); return order; }
    }

    /// <summary>The components of <see cref="CurrentOrder"/> that draw (<see cref="IDrawSource"/>), in that order.</summary>
    internal static IReadOnlyList<Component> CurrentDrawSources
    {
        get { RefreshOrder(); return drawSources; }
    }

    /// <summary>The call list holds only active, enabled components; while nothing in the hierarchy
    /// has changed since it was built, that still holds and the parent walk can be skipped.</summary>
    private static bool StillActive(Component c, State s, Hierarchy.State hierarchy) => s.orderVersion == hierarchy.version || c.isActiveAndEnabled;

    private static void RefreshOrder()
    {
        if (orderVersion == Hierarchy.Version) return;
        order.Clear();
        updaters.Clear();
        lateUpdaters.Clear();
        drawSources.Clear();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            var roots = scene.roots;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        }
        orderVersion = Hierarchy.Version;
    }

    private static void Collect(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            order.Add(c);
            var (update, lateUpdate) = OverridesOf(c.GetType());
            if (update) updaters.Add(c);
            if (lateUpdate) lateUpdaters.Add(c);
            if (c is IDrawSource) drawSources.Add(c);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject);
    }

    /// <summary>Whether a component type has an Update and a LateUpdate of its own (looked up once per type).</summary>
    private static (bool update, bool lateUpdate) OverridesOf(Type type)
    {
        if (overrides.TryGetValue(type, out var found)) return found;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Own(string name)
        {
            try { return type.GetMethod(name, flags, null, Type.EmptyTypes, null)?.DeclaringType is { } d && d != typeof(Component); }
            catch (System.Reflection.AmbiguousMatchException) { return true; }
        }
        found = (Own(nameof(Component.Update)), Own(nameof(Component.LateUpdate)));
        overrides[type] = found;
        return found;
    }

    private static void RunStarts()
    {
        // Nothing can have become startable unless the hierarchy changed or a component was left waiting.
        if (!startsPending && startsVersion == orderVersion) return;
        startsVersion = orderVersion;
        startsPending = false;
        startQueue.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].started) continue;
            if (order[i].awoken) startQueue.Add(order[i]);
            else startsPending = true;
        }
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.started) continue;
            if (!c.isActiveAndEnabled) { startsPending = true; continue; }
            c.started = true;
            Lifecycle.Invoke(c, static x => x.Start(), "Start");
        }
    }
}
