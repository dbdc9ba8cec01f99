namespace Cadenzo.Engine;

/// <summary>
/// Calls the creation, enable, disable and destruction hooks of components, and carries out
/// destruction requests at the end of the frame.
/// </summary>
internal static class Lifecycle
{
    private sealed class State
    {
        public int batchDepth;
        public readonly List<Component> batchedAwake = new();
        public readonly List<GameObject> pendingObjects = new();
        public readonly List<Component> pendingComponents = new();
        public readonly Stack<List<Component>> componentLists = new();
        public readonly Stack<List<Transform>> childLists = new();
    }

    private static readonly ContextSlot<State> state = new();

    private static int batchDepth { get => state.Value.batchDepth; set => state.Value.batchDepth = value; }
    private static List<Component> batchedAwake => state.Value.batchedAwake;
    private static List<GameObject> pendingObjects => state.Value.pendingObjects;
    private static List<Component> pendingComponents => state.Value.pendingComponents;

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        batchDepth = 0;
        batchedAwake.Clear();
        pendingObjects.Clear();
        pendingComponents.Clear();
    }

    /// <summary>Holds back Awake/OnEnable of components added until the outermost batch ends, so
    /// a scene or template is fully assembled before any of its components wakes.</summary>
    public static void BeginBatch() => batchDepth++;

    public static void EndBatch()
    {
        if (--batchDepth > 0) return;
        batchDepth = 0;
        while (batchedAwake.Count > 0)
        {
            var list = batchedAwake.ToArray();
            batchedAwake.Clear();
            foreach (var root in RootsInOrder(list)) ActivateTree(root);
            // Components whose objects are inactive wake later, when activated.
        }
    }

    private static IEnumerable<GameObject> RootsInOrder(Component[] added)
    {
        var seen = new HashSet<GameObject>();
        foreach (var c in added)
        {
            if (c.IsDestroyed) continue;
            // Wake from the outermost object of the batch so parents wake before children.
            var top = c.gameObject;
            while (top.transform.parent != null && ContainsObject(added, top.transform.parent.gameObject)) top = top.transform.parent.gameObject;
            if (seen.Add(top)) yield return top;
        }
    }

    private static bool ContainsObject(Component[] added, GameObject go)
    {
        foreach (var c in added) if (c.gameObject == go) return true;
        return false;
    }

    public static void OnComponentAdded(Component c)
    {
        if (batchDepth > 0) { batchedAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) WakeAndEnable(c);
    }

    private static void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        if (c.enabled && !c.enableCalled && !c.IsDestroyed && c.gameObject.activeInHierarchy) CallEnable(c);
    }

    public static void CallEnable(Component c)
    {
        if (c.enableCalled) return;
        c.enableCalled = true;
        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    public static void CallDisable(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Wakes and enables every component in an object tree that has just become active.</summary>
    public static void ActivateTree(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        if (batchDepth > 0)
        {
            foreach (var c in go.components) if (!batchedAwake.Contains(c)) batchedAwake.Add(c);
            return;
        }
        var comps = RentComponents(go);
        foreach (var c in comps) WakeAndEnable(c);
        ReturnComponents(comps);
        var children = RentChildren(go);
        foreach (var child in children) ActivateTree(child.gameObject);
        ReturnChildren(children);
    }

    /// <summary>Disables every component of a tree that is about to become inactive.</summary>
    public static void DeactivateTree(GameObject go)
    {
        if (!go.activeSelf) return;
        var comps = RentComponents(go);
        foreach (var c in comps) if (c.enabled) CallDisable(c);
        ReturnComponents(comps);
        var children = RentChildren(go);
        foreach (var child in children) DeactivateTree(child.gameObject);
        ReturnChildren(children);
        PhysicsWorld.OnTreeDeactivated(go);
        Routines.StopAllIn(go);
    }

    // Hooks may add or remove components and children while a tree is walked, so each level
    // walks a copy; the copies are pooled so activating pooled objects allocates nothing.
    private static Stack<List<Component>> componentLists => state.Value.componentLists;
    private static Stack<List<Transform>> childLists => state.Value.childLists;

    private static List<Component> RentComponents(GameObject go)
    {
        var list = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        list.AddRange(go.components);
        return list;
    }

    private static void ReturnComponents(List<Component> list)
    {
        list.Clear();
        componentLists.Push(list);
    }

    private static List<Transform> RentChildren(GameObject go)
    {
        var list = childLists.Count > 0 ? childLists.Pop() : new List<Transform>();
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) list.Add(children[i]);
        return list;
    }

    private static void ReturnChildren(List<Transform> list)
    {
        list.Clear();
        childLists.Push(list);
    }

    public static void RequestDestroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.destroyPending) return;
        go.destroyPending = true;
        pendingObjects.Add(go);
    }

    public static void RequestDestroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.destroyPending) return;
        c.destroyPending = true;
        pendingComponents.Add(c);
    }

    /// <summary>Carries out the frame's destruction requests. Destroying an object also destroys
    /// everything below it.</summary>
    public static void FlushDestroyed()
    {
        while (pendingObjects.Count > 0 || pendingComponents.Count > 0)
        {
            var comps = pendingComponents.ToArray();
            pendingComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = pendingObjects.ToArray();
            pendingObjects.Clear();
            foreach (var go in objs) DestroyNow(go);
        }
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabled && c.gameObject.activeInHierarchy) CallDisable(c);
        Routines.StopAll(c);
        if (c.awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.gameObject.components.Remove(c);
        PhysicsWorld.OnComponentDestroyed(c);
        Hierarchy.Changed();
    }

    public static void DestroyNow(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        bool wasActive = go.activeInHierarchy;
        if (wasActive) DeactivateTree(go);
        DestroyTree(go);
        var parent = go.transform.parent;
        if (parent != null) parent.RemoveChild(go.transform);
        else go.scene.RemoveRoot(go);
        Hierarchy.Changed();
    }

    private static void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.components.ToArray())
        {
            Routines.StopAll(c);
            if (c.awoken && !c.IsDestroyed) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            c.IsDestroyed = true;
        }
        PhysicsWorld.OnObjectDestroyed(go);
        go.IsDestroyed = true;
    }

    /// <summary>Runs one hook; an exception in game code is logged and the frame goes on.</summary>
    public static void Invoke(Component c, Action<Component> hook, string hookName)
    {
        try { hook(c); }
        catch (Exception e) { FrameGuard.Report(c, hookName, e); }
    }
}
