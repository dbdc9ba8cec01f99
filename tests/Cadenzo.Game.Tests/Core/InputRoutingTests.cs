/*
 * Follows input from its source to the note areas by three routes. Touches fed to the input rig
 * are routed to the TrackTriggerArea under them, which publishes them through OnNoteTrigger to its
 * note area; a UI press reaches the same kind of trigger area through a UIEventTrackTrigger; and a
 * KeyboardInputHandler hands key names to the areas below it. Input is fed first and takes effect
 * when the next frame is stepped. Tests that judge a note place it and step one frame beforehand,
 * so that it is already in its area's range.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>How touches, UI presses and key names reach the note areas.</summary>
public class InputRoutingTests : EngineTest
{
    private const int Tap = LevelMappingAssets.TapType;

    /// <summary>A raycast-target image over the whole screen, on its own canvas.</summary>
    private static Image FullScreenButton() => Button(Vector2.Zero, Vector2.One);

    /// <summary>A button around the screen point (500, 500), clear of the rig touches at (100, 100) and (200, 200)
    /// (the event system reads those as pointers too).</summary>
    private static Image MiddleButton() => Button(new Vector2(0.3f, 0.2f), new Vector2(0.6f, 0.35f));

    /// <summary>
    /// The anchors alone set the size: with sizeDelta at zero the rectangle fills exactly the share
    /// of the canvas between them, whatever the screen size.
    /// </summary>
    private static Image Button(Vector2 anchorMin, Vector2 anchorMax)
    {
        var canvasObject = new GameObject("Overlay");
        canvasObject.AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.transform.SetParent(canvasObject.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = Vector2.Zero;
        return go.AddComponent<Image>();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_touch_that_begins_over_the_UI_reaches_no_track(bool overUi, bool expectHit)
    {
        var rig = new PlayfieldRig();
        rig.Place(1, Tap, 0f);
        rig.Frame();
        // The cover is added only after the note has come into range, so the touch is the one
        // thing it can block.
        if (overUi) FullScreenButton();
        int begins = 0;
        rig.Area(1).OnInteractionBegin.AddListener(() => begins++);
        var point = rig.ScreenPoint(1);

        rig.fingers.Press(5, point); // the event system sees the rig's finger as pointer 5
        rig.Frame();

        Assert.Equal(expectHit ? 1 : 0, rig.stats.combo);
        Assert.Equal(expectHit ? 1 : 0, begins);
        // An area that follows no finger holds -1, so a blocked touch must leave no trace of its
        // id either.
        Assert.Equal(expectHit ? 5 : -1, rig.Area(1).currentFingerID);
    }

    [Theory]
    [InlineData(TouchPhase.Began, true)]
    [InlineData(TouchPhase.Moved, false)]
    [InlineData(TouchPhase.Stationary, false)]
    [InlineData(TouchPhase.Ended, false)]
    [InlineData(TouchPhase.Canceled, false)]
    public void Only_the_began_phase_of_a_touch_is_routed(TouchPhase phase, bool routed)
    {
        var rig = new PlayfieldRig();
        rig.Place(1, Tap, 0f);
        rig.Frame();
        var published = new List<Touch>();
        // Listens on the trigger area, one step before the note area, so a phase that is wrongly
        // passed on shows up even if no note is judged.
        rig.level.triggerAreas[1].OnNoteTrigger.AddListener(published.Add);

        // The touch is fed directly rather than through the rig's fingers, so that each phase can
        // be given on its own without a press before it.
        InputRig.FeedTouches(new[] { new Touch { phase = phase, fingerId = 9, position = rig.ScreenPoint(1) } });
        FrameLoop.Step(1.0 / 60.0);

        Assert.Equal(routed ? 1 : 0, published.Count);
        Assert.Equal(routed ? 1 : 0, rig.stats.combo);
        Assert.Equal(routed ? 9 : -1, rig.Area(1).currentFingerID);
    }

    [Fact]
    public void A_touch_beside_the_lanes_is_dropped()
    {
        // The lanes cover 6 of the 9 world units of width: the screen's left edge is beside them.
        var rig = new PlayfieldRig();
        rig.Place(0, Tap, 0f);
        rig.Frame();
        // The height is lane 0's own touch point and only x is moved to the edge, so the touch can
        // miss for its horizontal position alone.
        rig.fingers.Press(1, new Vector2(2, rig.ScreenPoint(0).Y));
        rig.Frame();
        Assert.Equal(0, rig.stats.combo);
        Assert.All(rig.level.noteAreas, a => Assert.Equal(-1, a.currentFingerID));
    }

    [Fact]
    public void The_published_touch_keeps_the_motion_fields_and_time_and_zeroes_pen_and_pressure()
    {
        var go = new GameObject("Touch Area");
        var area = go.AddComponent<TrackTriggerArea>();
        Touch received = default;
        area.OnNoteTrigger.AddListener(t => received = t);
        var given = new Touch
        {
            phase = TouchPhase.Moved, deltaTime = 0.02f, fingerId = 3, tapCount = 2,
            position = new Vector2(10, 20), rawPosition = new Vector2(11, 21), deltaPosition = new Vector2(1, 2),
            type = TouchType.Stylus, pressure = 0.7f, maximumPossiblePressure = 1f, altitudeAngle = 1f,
            azimuthAngle = 2f, radius = 5f, radiusVariance = 1f, timestamp = 777,
        };

        // TriggerNote doesn't filter by phase: this Moved touch is published, although routing
        // from the screen passes on only Began.
        area.TriggerNote(given);

        // The fields left out here are at their defaults and still take part in the comparison, so
        // the stylus type, pressure, angles and radius given above must not come through.
        Assert.Equal(new Touch
        {
            phase = TouchPhase.Moved, deltaTime = 0.02f, fingerId = 3, tapCount = 2,
            position = new Vector2(10, 20), rawPosition = new Vector2(11, 21), deltaPosition = new Vector2(1, 2),
            timestamp = 777,
        }, received);
    }

    [Fact]
    public void Key_names_go_to_the_active_note_areas_in_hierarchy_order()
    {
        // handler
        // ├─ A (area)           -> "K0"
        // │  └─ A1 (area)       -> "K1"
        // ├─ B (inactive area)  -> nothing
        // └─ C (area)           -> "K2";  "K3" is not used
        var root = new GameObject("Input");
        // Names are dealt by position in a depth-first walk of the active areas, parent before
        // child. An inactive area uses up no name, which is why C gets "K2" and not "K3".
        var handler = root.AddComponent<KeyboardInputHandler>();
        handler.keyMapping = new StringList(new[] { "K0", "K1", "K2", "K3" });
        NoteArea AreaOn(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go.AddComponent<NoteArea>();
        }
        var a = AreaOn("A", root.transform);
        var a1 = AreaOn("A1", a.transform);
        var b = AreaOn("B", root.transform);
        // B has to be switched off before the first step, because that is when the handler
        // collects its areas.
        b.gameObject.SetActive(false);
        var c = AreaOn("C", root.transform);

        Step();

        Assert.Equal(new[] { a, a1, c }, handler.noteAreas);
        Assert.Equal(new[] { "K0", "K1", "K2" }, new[] { a.key, a1.key, c.key });
        Assert.All(new[] { a, a1, c }, area => Assert.Same(handler, area.keyboardInputHandler));
        Assert.Null(b.keyboardInputHandler);
        Assert.Equal("", b.key);

        // An area created later gets no key either.
        var late = AreaOn("Late", root.transform);
        // Another frame gives the handler its chance to pick up the new area; that it doesn't
        // shows the areas are collected once and not every frame.
        Step();
        Assert.Null(late.keyboardInputHandler);
    }

    [Fact]
    public void Without_a_key_handler_an_area_polls_no_keys()
    {
        var rig = new PlayfieldRig();
        rig.Place(0, Tap, 0f);
        rig.Frame();
        // Removed only after a frame has run, so the note is already in range and the missing
        // handler is the one reason the key does nothing.
        rig.Area(0).keyboardInputHandler = null;
        rig.TapKey(0);
        Assert.Equal(0, rig.stats.combo);
        // The note is still waiting in range, so the key press neither hit it nor used it up.
        Assert.Single(rig.Area(0).notesInRange);
    }

    /// <summary>Rig touches fed for the frame of the pointer-down: two fingers, ids 4 and 6.</summary>
    private static readonly Touch[] TwoTouches =
    {
        new() { phase = TouchPhase.Stationary, fingerId = 4, position = new Vector2(100, 100) },
        new() { phase = TouchPhase.Began, fingerId = 6, position = new Vector2(200, 200) },
    };

    /// <summary>
    /// The pointer id is used as an index into the touch list, not matched against finger ids:
    /// pointer 1 yields the second touch, whose finger is 6. An index at or past the end, such as 2
    /// or 7 with two touches, yields a Canceled touch with finger id 0.
    /// </summary>
    [Theory]
    [InlineData(0, TouchPhase.Stationary, 4)] // index 0 of the rig's list
    [InlineData(1, TouchPhase.Began, 6)]
    [InlineData(2, TouchPhase.Canceled, 0)] // equal to the touch count: the cancelled zero touch
    [InlineData(7, TouchPhase.Canceled, 0)]
    public void A_UI_press_hands_the_rig_touch_at_the_pointer_id_to_its_area(int pointerId, TouchPhase phase, int fingerId)
    {
        var trigger = MiddleButton().gameObject.AddComponent<UIEventTrackTrigger>();
        trigger.triggerArea = new GameObject("Area").AddComponent<TrackTriggerArea>();
        var received = new List<Touch>();
        trigger.triggerArea!.OnNoteTrigger.AddListener(received.Add);

        // Touches and pointer are both fed before the one step, since the trigger looks the touch
        // up while handling the press.
        InputRig.FeedTouches(TwoTouches);
        EventSystem.current.FeedPointer(pointerId, new Vector2(500, 500), PointerPhase.Down);
        Step();

        var touch = Assert.Single(received);
        Assert.Equal(phase, touch.phase);
        Assert.Equal(fingerId, touch.fingerId);
    }

    [Fact]
    public void A_mouse_press_on_a_UI_track_trigger_is_ignored()
    {
        var trigger = MiddleButton().gameObject.AddComponent<UIEventTrackTrigger>();
        trigger.triggerArea = new GameObject("Area").AddComponent<TrackTriggerArea>();
        int received = 0;
        trigger.triggerArea.OnNoteTrigger.AddListener(_ => received++);
        // With touches present, the press is dropped because of its negative pointer id and not
        // for want of a touch to hand over.
        InputRig.FeedTouches(TwoTouches);
        EventSystem.current.FeedPointer(-1, new Vector2(500, 500), PointerPhase.Down);
        Step();
        Assert.Equal(0, received);
    }

    [Fact]
    public void A_cancelled_touch_from_the_UI_takes_no_note()
    {
        // Pointer 3 with no touches: the area gets the cancelled zero touch, follows finger 0 and judges nothing.
        var rig = new PlayfieldRig();
        rig.Place(2, Tap, 0f);
        rig.Frame();
        var trigger = FullScreenButton().gameObject.AddComponent<UIEventTrackTrigger>();
        // Linked to lane 2's real trigger area, so whatever the UI publishes goes on to that
        // lane's note area.
        trigger.triggerArea = rig.level.triggerAreas[2];
        int begins = 0;
        rig.Area(2).OnInteractionBegin.AddListener(() => begins++);

        EventSystem.current.FeedPointer(3, new Vector2(500, 500), PointerPhase.Down);
        rig.Frame();

        Assert.Equal(0, begins);
        // The area takes the finger id from the touch even though it is cancelled, so it holds 0
        // here and not the -1 of an idle area.
        Assert.Equal(0, rig.Area(2).currentFingerID);
        Assert.Single(rig.Area(2).notesInRange);
        Assert.Equal(0, rig.stats.combo);
    }
}
