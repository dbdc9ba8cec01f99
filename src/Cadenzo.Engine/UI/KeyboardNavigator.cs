using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Keyboard control of the UI under <see cref="root"/> (the whole scene when not set): the arrow keys
/// and Tab move a visible focus ring between the controls a pointer could reach right now (a
/// panel or overlay on top hides what it covers, so only its own buttons take focus), Enter or
/// Space presses the focused control, Left and Right move a focused slider, and Esc raises
/// <see cref="onBack"/>. While a dialog holds the keyboard (<see cref="ModalInput"/>) a navigator
/// behind it does nothing and hides its ring. Rows of a scroll view count as reachable while the view
/// itself is, and the view scrolls to keep the focused row in sight. A long stacked list offers only
/// its rows in view and those a move scrolls to (<see cref="NavigationCandidates"/>), and the UI is
/// walked once per gathering, so a key press costs the rows in view.
///
/// The ring shows once a navigation key has been used and hides when a pointer goes down, so
/// mouse and touch players never see it. Nothing is allocated per frame; the controls are
/// gathered only on the frame a navigation key is pressed.
/// </summary>
public sealed class KeyboardNavigator : Component
{
    /// <summary>Seconds an arrow key is held before it repeats, and between repeats.</summary>
    public const float RepeatDelaySeconds = 0.4f, RepeatIntervalSeconds = 0.08f;
    private sealed class NavigatorState
    {
        public Color ringColor = Color.FromHex("#ffd23f");
        public bool keyboardActive;
        public readonly PointerEventData KeyPress = new();
    }

    private static readonly ContextSlot<NavigatorState> navigatorState = new();

    /// <summary>Ring colour: the game's accent unless a scene sets another.</summary>
    public static Color ringColor { get => navigatorState.Value.ringColor; set => navigatorState.Value.ringColor = value; }

    /// <summary>True once the player has steered with the keyboard; a pointer press sets it back.
    /// Shared by every scene, so a keyboard player keeps seeing the focus after a scene change.</summary>
    public static bool keyboardActive { get => navigatorState.Value.keyboardActive; set => navigatorState.Value.keyboardActive = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => { ringColor = Color.FromHex("#ffd23f"); keyboardActive = false; });

    /// <summary>Only controls below this object take focus (a level's pause panel, say); null: the whole scene.</summary>
    public Transform? root;
    /// <summary>The control focused first (when reachable); otherwise the first in reading order.</summary>
    public Selectable? firstSelected;
    /// <summary>Raised by <see cref="backKey"/>; a scene binds it to its way back.</summary>
    public BindableEvent onBack = new();
    public KeyCode backKey = KeyCode.Escape;
    /// <summary>Whether Space presses the focused control like Enter (off where Space plays, as in a tap test).</summary>
    public bool spacePresses = true;
    /// <summary>While true the navigator ignores every key (a control listening for a key to bind sets it).</summary>
    public bool suspended;

    /// <summary>Frames between checks that the focused control is still reachable (a panel may have
    /// opened over it or closed under it).</summary>
    private const int RecheckFrames = 10;

    private readonly List<Selectable> reachable = new();
    private readonly List<Selectable> found = new();
    private readonly NavigationCandidates candidates = new();
    private readonly Comparison<Selectable> byReadingOrder = ReadingOrder;
    private Rect[] rects = new Rect[16];
    private RectTransform? ring;
    private bool refocusSoon;
    private KeyCode heldArrow;
    private float heldSeconds;
    private static PointerEventData KeyPress => navigatorState.Value.KeyPress;

    public Selectable? focused { get; private set; }

    /// <summary>Gives focus to a control (shown only while the keyboard is in use).</summary>
    public void Focus(Selectable? target)
    {
        focused = target;
        refocusSoon = false;
        if (target != null) ScrollToShow(target);
    }

    protected internal override void Update()
    {
        if (PointerWentDown()) keyboardActive = false;
        if (suspended) return;
        // A dialog open over this navigator's controls takes every key.
        if (!ModalInput.Allows(this)) { heldArrow = KeyCode.None; return; }

        if (InputRig.GetKeyDown(backKey)) onBack.Invoke();
        if (refocusSoon && keyboardActive)
        {
            refocusSoon = false;
            FocusFirst();
        }
        // With nothing to focus, look again less often: a scene without controls gathers rarely.
        int every = focused == null ? RecheckFrames * 6 : RecheckFrames;
        if (keyboardActive && Time.frameCount % every == 0 && (focused == null || !focused.IsAlive() || !focused.IsInteractable() || !IsReachable(focused)))
            FocusFirst();

        var arrow = ArrowStep();
        bool tab = InputRig.GetKeyDown(KeyCode.Tab);
        bool press = InputRig.GetKeyDown(KeyCode.Return) || InputRig.GetKeyDown(KeyCode.KeypadEnter) || (spacePresses && InputRig.GetKeyDown(KeyCode.Space));
        if (arrow == KeyCode.None && !tab && !press) return;

        Gather();
        if (reachable.Count == 0) { focused = null; return; }
        bool wasShown = keyboardActive;
        keyboardActive = true;
        int current = focused != null ? reachable.IndexOf(focused) : -1;
        if (current < 0)
        {
            // The first key only shows where the focus is; it does not also move or press.
            current = PreferredIndex();
            Focus(reachable[current]);
            if (!wasShown || !press) return;
        }
        else if (!wasShown) return;

        if (press) { Press(reachable[current]); return; }
        if (tab)
        {
            bool back = InputRig.GetKey(KeyCode.LeftShift) || InputRig.GetKey(KeyCode.RightShift);
            Focus(reachable[(current + (back ? reachable.Count - 1 : 1)) % reachable.Count]);
            return;
        }
        if (reachable[current] is Slider slider && (arrow == KeyCode.LeftArrow || arrow == KeyCode.RightArrow))
        {
            Nudge(slider, arrow == KeyCode.RightArrow ? 1 : -1);
            return;
        }
        if ((arrow == KeyCode.LeftArrow || arrow == KeyCode.RightArrow)
            && reachable[current].GetComponent<IHorizontalArrowHandler>() is { } handler
            && handler.OnHorizontalArrow(arrow == KeyCode.RightArrow ? 1 : -1)) return;
        int next = NavigationGeometry.Step(rects[current], Direction(arrow), rects.AsSpan(0, reachable.Count), current);
        if (next >= 0) Focus(reachable[next]);
    }

    protected internal override void LateUpdate()
    {
        // Behind a dialog the ring hides, unless what holds the keys is the focused control itself (a
        // button being moved by keys).
        bool show = keyboardActive && focused.IsAlive() && focused!.IsInteractable()
            && (ModalInput.IsWithinOwner(this) || ModalInput.owner is { } holder && IsWithin(holder.transform, focused.transform));
        if (!show)
        {
            if (ring != null && ring.gameObject.activeSelf) ring.gameObject.SetActive(false);
            return;
        }
        ring ??= CreateRing();
        if (!ring.gameObject.activeSelf) ring.gameObject.SetActive(true);
        var r = focused!.GetComponent<RectTransform>()?.screenRect ?? default;
        var clip = ClipOf(focused!);
        if (clip is Rect c) r = UIWalker.Intersect(r, c);
        const float inflate = 6f;
        ring.anchoredPosition = new Vector2(r.x - inflate, r.y - inflate);
        ring.sizeDelta = new Vector2(r.width + 2 * inflate, r.height + 2 * inflate);
    }

    /// <summary>A panel opened by a key (Esc for the pause panel, say) is being used from the
    /// keyboard: its focus shows at once, on its first control.</summary>
    protected internal override void OnEnable()
    {
        if (InputRig.anyKeyDown) keyboardActive = true;
        focused = null;
        refocusSoon = true;
    }

    protected internal override void OnDisable()
    {
        if (ring != null && ring.IsAlive()) ring.gameObject.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (ring != null && ring.IsAlive()) GameObject.Destroy(ring.gameObject.transform.parent?.gameObject ?? ring.gameObject);
    }

    private static bool PointerWentDown()
    {
        foreach (var t in InputRig.touches)
            if (t.phase == TouchPhase.Began) return true;
        return InputRig.GetKeyDown(KeyCode.Mouse0);
    }

    /// <summary>The arrow pressed this frame, or one held long enough to repeat.</summary>
    private KeyCode ArrowStep()
    {
        Span<KeyCode> arrows = stackalloc[] { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow };
        foreach (var a in arrows)
            if (InputRig.GetKeyDown(a)) { heldArrow = a; heldSeconds = 0f; return a; }
        if (heldArrow == KeyCode.None) return KeyCode.None;
        if (!InputRig.GetKey(heldArrow)) { heldArrow = KeyCode.None; return KeyCode.None; }
        float before = heldSeconds;
        heldSeconds += Time.unscaledDeltaTime;
        if (heldSeconds < RepeatDelaySeconds) return KeyCode.None;
        int stepsBefore = before < RepeatDelaySeconds ? -1 : (int)((before - RepeatDelaySeconds) / RepeatIntervalSeconds);
        int stepsNow = (int)((heldSeconds - RepeatDelaySeconds) / RepeatIntervalSeconds);
        return stepsNow > stepsBefore ? heldArrow : KeyCode.None;
    }

    private static Vector2 Direction(KeyCode arrow) => arrow switch
    {
        KeyCode.UpArrow => new Vector2(0, 1),
        KeyCode.DownArrow => new Vector2(0, -1),
        KeyCode.LeftArrow => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    private static void Press(Selectable target)
    {
        KeyPress.position = target.GetComponent<RectTransform>()?.screenRect.center ?? Vector2.Zero;
        switch (target)
        {
            case Button b: b.OnPointerClick(KeyPress); break;
            case Dropdown d: d.OnPointerClick(KeyPress); break;
            case Slider s: Nudge(s, 1); break;
        }
    }

    private static void Nudge(Slider slider, int sign)
    {
        float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 20f;
        slider.value += sign * step;
    }

    /// <summary>Lists the controls under the root that are active, interactable and not covered, in reading order.</summary>
    private void Gather()
    {
        reachable.Clear();
        candidates.Collect(root, focused, found);
        // One walk of the UI for all the hit tests: nothing moves while they run.
        EventSystem.current.CollectNow();
        foreach (var s in found)
            if (s.IsInteractable() && IsReachable(s, collected: true)) reachable.Add(s);
        found.Clear();
        reachable.Sort(byReadingOrder);
        if (rects.Length < reachable.Count) rects = new Rect[Math.Max(reachable.Count, rects.Length * 2)];
        for (int i = 0; i < reachable.Count; i++) rects[i] = ScreenRect(reachable[i]);
    }

    /// <summary>Moves the focus to the preferred reachable control, or clears it when none is.</summary>
    private void FocusFirst()
    {
        Gather();
        if (reachable.Count == 0) { focused = null; return; }
        Focus(reachable[PreferredIndex()]);
    }

    /// <summary>Where focus starts among the gathered controls: <see cref="firstSelected"/> when reachable, else the first.</summary>
    private int PreferredIndex()
    {
        int start = firstSelected != null ? reachable.IndexOf(firstSelected) : -1;
        return start >= 0 ? start : 0;
    }

    /// <summary>Reading order where rows of a scroll view keep their place in the list: two rows of
    /// one list compare where they stand, anything else compares the list's view in their stead.</summary>
    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var va = ViewportOf(a);
        var vb = ViewportOf(b);
        if (va == vb) return NavigationGeometry.ReadingOrder(ScreenRect(a), ScreenRect(b));
        var ra = va?.screenRect ?? ScreenRect(a);
        var rb = vb?.screenRect ?? ScreenRect(b);
        int order = NavigationGeometry.ReadingOrder(ra, rb);
        return order != 0 ? order : NavigationGeometry.ReadingOrder(ScreenRect(a), ScreenRect(b));
    }

    private static RectTransform? ViewportOf(Selectable s)
    {
        var scroll = s.GetComponentInParent<ScrollRect>();
        return scroll != null ? (scroll.viewport ?? scroll.GetComponent<RectTransform>()) : null;
    }

    private static Rect ScreenRect(Selectable s) => s.GetComponent<RectTransform>()?.screenRect ?? default;

    private static bool IsReachable(Selectable s, bool collected = false)
    {
        var rect = ScreenRect(s);
        if (rect.width <= 0 || rect.height <= 0) return false;
        var point = rect.center;
        var scroll = s.GetComponentInParent<ScrollRect>();
        var viewport = ViewportOf(s);
        if (viewport != null)
        {
            // A row scrolled out of sight is still reachable: test the nearest point inside the view.
            var v = viewport.screenRect;
            point = new Vector2(Math.Clamp(point.X, v.xMin + 1, v.xMax - 1), Math.Clamp(point.Y, v.yMin + 1, v.yMax - 1));
        }
        var hit = collected ? EventSystem.current.RaycastCollected(point) : EventSystem.current.RaycastTopmost(point);
        if (hit == null) return false;
        if (IsWithin(hit.transform, s.transform)) return true;
        return scroll != null && IsWithin(hit.transform, scroll.transform);
    }

    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var x = t; x != null; x = x.parent)
            if (x == ancestor) return true;
        return false;
    }

    private static Rect? ClipOf(Selectable s) => ViewportOf(s)?.screenRect;

    private static void ScrollToShow(Selectable s)
    {
        var scroll = s.GetComponentInParent<ScrollRect>();
        var rt = s.GetComponent<RectTransform>();
        if (scroll != null && rt != null) scroll.ScrollIntoView(rt);
    }

    private static RectTransform CreateRing()
    {
        // Its own canvas, above every overlay, in plain pixels so it can copy screen rectangles.
        var holder = new GameObject("Focus Ring Canvas");
        holder.AddComponent<Canvas>().sortingOrder = Dropdown.ListSortingOffset + 2000;
        var ringObject = new GameObject("Focus Ring");
        ringObject.transform.SetParent(holder.transform, false);
        var rt = ringObject.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        var image = ringObject.AddComponent<Image>();
        image.sprite = new Sprite("Focus Ring", SpriteShape.RoundedFrame);
        image.color = ringColor;
        image.raycastTarget = false;
        return rt;
    }
}
