using System.Numerics;
using System.Reflection;

namespace Cadenzo.Engine;

/// <summary>
/// The UI event system: finds which UI element each pointer is over and delivers presses, clicks,
/// drags and wheel scrolls to it. Every touch of the input rig is a pointer with its finger id, read
/// at the start of each frame's pass; other pointers are fed from outside (<see cref="FeedPointer"/>).
/// They are handled in the input stage of the next frame, in the order fed, before any Update runs.
/// <para>
/// Hit test: the topmost raycast-target graphic under the point, over every active canvas — higher
/// sorting order first, then later in scene order, then later in hierarchy order (children over
/// parents, later siblings over earlier ones). Inactive objects, disabled graphics, graphics outside
/// their mask and subtrees of a canvas group that does not block raycasts are passed over.
/// </para>
/// <para>
/// Delivery, from the object of the graphic hit upwards to the first object that handles the event:
/// a press goes to the first object with a component that overrides <c>OnPointerDown</c> or handles
/// clicks or releases; every live component there gets <c>OnPointerDown</c> and later
/// <see cref="IPointerUpHandler.OnPointerUp"/>. A click is delivered when the pointer comes up over
/// that same object (or something below it). Drags go to the first <see cref="IPointerDragHandler"/>
/// object; when a drag starts on another object than the press (a list row inside a scroll view),
/// the press is released without a click. Wheel scrolls go to the first <see cref="IScrollHandler"/>.
/// </para>
/// </summary>
public sealed class EventSystem
{
    private readonly record struct FedInput(int pointerId, Vector2 position, PointerPhase phase, Vector2 scroll, bool isScroll);

    private sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public bool pressed;
        public bool ended;
        public GameObject? over;
    }

    private sealed class SharedState
    {
        public EventSystem current = new();
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    // Whether a component type handles presses: a fact of the type, shared by every engine instance.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> overridesPointerDown = new();

    // The tests and calls of pointer events, made with the type rather than at their first use.
    private static readonly Func<Component, bool> HandlesPress = static c => OverridesPointerDown(c) || c is IPointerClickHandler || c is IPointerUpHandler;
    private static readonly Func<Component, bool> HandlesDrag = static c => c is IPointerDragHandler;
    private static readonly Func<Component, bool> HandlesScroll = static c => c is IScrollHandler;
    private static readonly Action<Component, PointerEventData> PointerDown = static (c, d) => c.OnPointerDown(d);
    private static readonly Action<Component, PointerEventData> PointerUp = static (c, d) => (c as IPointerUpHandler)?.OnPointerUp(d);
    private static readonly Action<Component, PointerEventData> BeginDrag = static (c, d) => (c as IPointerDragHandler)?.OnBeginDrag(d);
    private static readonly Action<Component, PointerEventData> Drag = static (c, d) => (c as IPointerDragHandler)?.OnDrag(d);
    private static readonly Action<Component, PointerEventData> PointerClick = static (c, d) => (c as IPointerClickHandler)?.OnPointerClick(d);
    private static readonly Action<Component, PointerEventData> EndDrag = static (c, d) => (c as IPointerDragHandler)?.OnEndDrag(d);
    private static readonly Action<Component, PointerEventData> Scroll = static (c, d) => (c as IScrollHandler)?.OnScroll(d);

    // Room for a hand's worth of pointers from the start, so the first touches of a level (the
    // autoplay's fingers) grow nothing.
    private const int InitialPointers = 10;

    private readonly List<FedInput> fed = new(2 * InitialPointers);
    private readonly List<FedInput> handling = new(2 * InitialPointers);
    private readonly Dictionary<int, PointerState> pointers = new(InitialPointers);
    // States of pointers that have ended, for the next pointers: a touch makes no garbage.
    private readonly Stack<PointerState> spareStates = new(InitialPointers);
    private readonly List<int> finished = new(InitialPointers);
    private readonly List<Canvas> canvases = new(8);
    private readonly PointerEventData scrollData = new();
    private readonly List<Component> componentBuffer = new();
    private int collectedVersion = -1;
    private int collectedFrame = -1;

    public EventSystem()
    {
        for (int i = 0; i < InitialPointers; i++) spareStates.Push(new PointerState());
    }

    /// <summary>The event system of the running game.</summary>
    public static EventSystem current { get => sharedState.Value.current; private set => sharedState.Value.current = value; }

    /// <summary>Pixels a pointer must move from its press before a drag starts.</summary>
    public float dragThresholdPixels = 10f;

    /// <summary>Queues what a pointer did; handled in the next frame's input stage.</summary>
    public void FeedPointer(int pointerId, Vector2 screenPosition, PointerPhase phase) =>
        fed.Add(new FedInput(pointerId, screenPosition, phase, Vector2.Zero, false));

    /// <summary>Queues a mouse wheel movement at a screen point (y &gt; 0: wheel turned up).</summary>
    public void FeedScroll(Vector2 screenPosition, Vector2 scrollDelta) =>
        fed.Add(new FedInput(-1, screenPosition, PointerPhase.Held, scrollDelta, true));

    /// <summary>True when the pointer with this id was, at its last handled position, over a
    /// raycast-target UI element. Unknown pointers are not over anything.</summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.over.IsAlive() && p.over!.activeInHierarchy;

    /// <summary>The mouse pointer's test (id -1).</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    /// <summary>The object holding the topmost raycast-target graphic at a screen point, if any.</summary>
    public GameObject? RaycastTopmost(Vector2 screenPosition)
    {
        EnsureCollected(force: true);
        return Raycast(screenPosition)?.gameObject;
    }

    /// <summary>Lays out and lists the UI now, for a batch of <see cref="RaycastCollected"/> tests
    /// made while nothing moves (one walk for many points instead of one per point).</summary>
    public void CollectNow() => EnsureCollected(force: true);

    /// <summary>The topmost hit as of the last collection (<see cref="CollectNow"/>, a raycast or the
    /// frame's input stage), without walking the UI again.</summary>
    public GameObject? RaycastCollected(Vector2 screenPosition) => Raycast(screenPosition)?.gameObject;

    /// <summary>Walks of the UI made for hit tests, and hit tests made (tests read what a key press cost).</summary>
    internal int collections { get; private set; }
    internal int raycasts { get; private set; }

    /// <summary>The press data of a pointer that is down, if it is.</summary>
    public PointerEventData? GetPressedPointer(int pointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.pressed ? p.data : null;

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset, ResetStage.Wiring);

    internal static void Reset()
    {
        FrameLoop.InputStage -= ProcessCurrent;
        FrameLoop.InputStage += ProcessCurrent;
        current = new EventSystem();
    }

    private static void ProcessCurrent() => current.Process();

    /// <summary>The rig's touches of this frame, as pointers with their finger ids.</summary>
    private void FeedRigTouches()
    {
        foreach (var t in InputRig.touches)
        {
            var phase = t.phase switch
            {
                TouchPhase.Began => PointerPhase.Down,
                TouchPhase.Ended => PointerPhase.Up,
                TouchPhase.Canceled => PointerPhase.Canceled,
                _ => PointerPhase.Held,
            };
            FeedPointer(t.fingerId, t.position, phase);
        }
    }

    /// <summary>Handles the pointers fed since the last pass (the frame calls this).</summary>
    internal void Process()
    {
        for (int i = 0; i < finished.Count; i++)
        {
            if (!pointers.TryGetValue(finished[i], out var p) || !p.ended) continue;
            pointers.Remove(finished[i]);
            p.pressed = p.ended = false;
            p.over = null;
            p.data.ResetForPress(finished[i], p.data.position);
            spareStates.Push(p);
        }
        finished.Clear();

        FeedRigTouches();

        collectedVersion = -1;
        if (fed.Count == 0)
        {
            // Keep layout current for code that reads positions this frame.
            Canvas.ForceUpdateCanvases();
            return;
        }
        handling.Clear();
        handling.AddRange(fed);
        fed.Clear();
        for (int i = 0; i < handling.Count; i++)
        {
            var input = handling[i];
            try
            {
                EnsureCollected(force: false);
                if (input.isScroll) HandleScroll(input.position, input.scroll);
                else Handle(input.pointerId, input.position, input.phase);
            }
            catch (Exception e) { Log.Error($"UI pointer {input.pointerId} handling failed: {e}"); }
        }
        handling.Clear();
    }

    private void Handle(int id, Vector2 position, PointerPhase phase)
    {
        if (!pointers.TryGetValue(id, out var state))
        {
            state = spareStates.Count > 0 ? spareStates.Pop() : new PointerState();
            pointers[id] = state;
        }
        switch (phase)
        {
            case PointerPhase.Down:
                if (state.pressed) Release(state, position, allowClick: false);
                Press(state, id, position);
                break;
            case PointerPhase.Held:
                if (!state.pressed) { state.over = Raycast(position)?.gameObject; state.data.position = position; state.ended = false; break; }
                Move(state, position);
                break;
            case PointerPhase.Up:
            case PointerPhase.Canceled:
                if (state.pressed)
                {
                    Move(state, position);
                    Release(state, position, allowClick: phase == PointerPhase.Up);
                }
                else state.over = Raycast(position)?.gameObject;
                state.ended = true;
                finished.Add(id);
                break;
        }
    }

    private void Press(PointerState state, int id, Vector2 position)
    {
        var data = state.data;
        data.ResetForPress(id, position);
        state.pressed = true;
        state.ended = false;
        var hit = Raycast(position)?.gameObject;
        state.over = hit;
        data.pointerEnter = hit;
        if (hit == null) return;

        var press = FindUp(hit, HandlesPress);
        data.pointerPress = press;
        data.pointerDrag = FindUp(hit, HandlesDrag);
        if (press != null)
        {
            Deliver(press, data, PointerDown);
            collectedVersion = -1; // a press may open or close things
        }
    }

    private void Move(PointerState state, Vector2 position)
    {
        var data = state.data;
        data.delta = position - data.position;
        data.position = position;
        state.over = Raycast(position)?.gameObject;
        data.pointerEnter = state.over;
        if (data.delta == Vector2.Zero) return;
        var drag = data.pointerDrag;
        if (drag == null || !drag.IsAlive()) return;
        if (!data.dragging)
        {
            bool passed = !data.useDragThreshold || Vector2.Distance(position, data.pressPosition) >= dragThresholdPixels;
            if (!passed) return;
            data.dragging = true;
            if (data.pointerPress != null && data.pointerPress != drag)
            {
                Deliver(data.pointerPress, data, PointerUp);
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
            Deliver(drag, data, BeginDrag);
        }
        Deliver(drag, data, Drag);
    }

    private void Release(PointerState state, Vector2 position, bool allowClick)
    {
        var data = state.data;
        state.pressed = false;
        var hit = Raycast(position)?.gameObject;
        state.over = hit;
        var press = data.pointerPress;
        if (press != null && press.IsAlive())
        {
            Deliver(press, data, PointerUp);
            if (allowClick && data.eligibleForClick && hit != null && IsSelfOrBelow(hit, press))
                Deliver(press, data, PointerClick);
        }
        if (data.dragging && data.pointerDrag.IsAlive())
            Deliver(data.pointerDrag!, data, EndDrag);
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
        collectedVersion = -1;
    }

    private void HandleScroll(Vector2 position, Vector2 delta)
    {
        var hit = Raycast(position)?.gameObject;
        if (hit == null) return;
        var target = FindUp(hit, HandlesScroll);
        if (target == null) return;
        scrollData.ResetForPress(-1, position);
        scrollData.scrollDelta = delta;
        scrollData.pointerEnter = hit;
        Deliver(target, scrollData, Scroll);
    }

    private static bool IsSelfOrBelow(GameObject go, GameObject ancestor)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject == ancestor) return true;
        return false;
    }

    private static GameObject? FindUp(GameObject start, Func<Component, bool> handles)
    {
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].isActiveAndEnabled && handles(comps[i])) return t.gameObject;
        }
        return null;
    }

    private void Deliver(GameObject target, PointerEventData data, Action<Component, PointerEventData> call)
    {
        if (!target.IsAlive()) return;
        componentBuffer.Clear();
        componentBuffer.AddRange(target.components);
        for (int i = 0; i < componentBuffer.Count; i++)
        {
            var c = componentBuffer[i];
            if (!c.isActiveAndEnabled) continue;
            try { call(c, data); }
            catch (Exception e) { Log.Error($"UI event handler {c.GetType().Name} on '{target.name}' failed: {e}"); }
        }
        componentBuffer.Clear();
    }

    /// <summary>Whether a component type has its own OnPointerDown (looked up once per type).</summary>
    private static bool OverridesPointerDown(Component c)
    {
        var type = c.GetType();
        if (!overridesPointerDown.TryGetValue(type, out bool result))
        {
            var method = type.GetMethod("OnPointerDown", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                                        null, [typeof(PointerEventData)], null);
            result = method != null && method.DeclaringType != typeof(Component);
            overridesPointerDown[type] = result;
        }
        return result;
    }

    private void EnsureCollected(bool force)
    {
        if (!force && collectedVersion == Hierarchy.Version && collectedFrame == Time.frameCount) return;
        Canvas.GetCanvasesInPaintOrder(canvases);
        for (int i = 0; i < canvases.Count; i++) canvases[i].CollectElements();
        collections++;
        collectedVersion = Hierarchy.Version;
        collectedFrame = Time.frameCount;
    }

    private Graphic? Raycast(Vector2 point)
    {
        raycasts++;
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!canvas.isActiveAndEnabled) continue;
            var items = canvas.lastElements;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var e = items[i];
                var g = e.graphic;
                if (!e.blocksRaycasts || !g.raycastTarget || !g.isActiveAndEnabled) continue;
                if (e.clip.HasValue && !e.clip.Value.Contains(point)) continue;
                var rt = g.rectTransformOrNull;
                if (rt != null && rt.ContainsSynced(point)) return g;
            }
        }
        return null;
    }
}
