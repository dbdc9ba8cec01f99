/*
 * Exercises pointer input from hit testing to handlers: which element takes a press, how presses
 * bubble, when a button clicks, and when a drag takes over. Tests build a canvas with the Ui
 * helpers, feed pointer samples to EventSystem.current and call Step() to run a frame before
 * looking at the outcome. Presses on recorder components end up in a shared static list as
 * "name:pointerId", in order of arrival. The constructor empties that list and sets a 1000 x 1000
 * screen, so coordinates are plain pixels from the lower-left corner.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.UI;

public class EventSystemTests : EngineTest
{
    /// <summary>
    /// Static because the nested recorder component has no reference to the test instance. xUnit
    /// runs the tests of one class one after another, so they don't write to it at the same time.
    /// </summary>
    private static readonly List<string> downs = new();

    private sealed class DownRecorder : Component
    {
        protected internal override void OnPointerDown(PointerEventData eventData) => downs.Add($"{name}:{eventData.pointerId}");
    }

    private sealed class Dragger : Component, IPointerDragHandler
    {
        public readonly List<string> calls = new();
        public void OnBeginDrag(PointerEventData e) => calls.Add("begin");
        /// <summary>
        /// Records the x movement handed to the handler, which lets a test check where the delta is
        /// measured from and not just that a drag happened.
        /// </summary>
        public void OnDrag(PointerEventData e) => calls.Add($"drag {e.delta.X}");
        public void OnEndDrag(PointerEventData e) => calls.Add("end");
    }

    public EventSystemTests()
    {
        // xUnit creates a new instance for each test, so this runs before each one and removes
        // presses left by the previous test.
        downs.Clear();
        Screen.SetSize(1000, 1000);
    }

    private static Image Target(string name, Transform parent, float x, float y, float w, float h)
    {
        var img = Ui.ImageBox(name, parent, x, y, w, h);
        img.gameObject.AddComponent<DownRecorder>();
        return img;
    }

    /// <summary>
    /// Sends a Down with no matching Up, then runs one frame. The default id of 3 is what shows up
    /// as ":3" in the expected entries, which proves that the id reaches the handler.
    /// </summary>
    private static void Press(Vector2 at, int id = 3)
    {
        EventSystem.current.FeedPointer(id, at, PointerPhase.Down);
        Step();
    }

    [Fact]
    public void The_topmost_element_takes_the_press_later_siblings_and_children_over_earlier()
    {
        var canvas = Ui.Canvas();
        var back = Target("back", canvas.transform, 0, 0, 500, 500);
        Target("front", canvas.transform, 100, 100, 200, 200);
        Target("child", back.transform, 400, 400, 50, 50); // child of back, covers nothing else

        // The point (150, 150) lies in both back and front, and front wins as the later sibling.
        // At (420, 420) front has already ended at 300, so the choice is between back and its
        // child, and (50, 50) touches back alone.
        Press(new(150, 150));
        Press(new(420, 420));
        Press(new(50, 50));
        Assert.Equal(["front:3", "child:3", "back:3"], downs);
    }

    [Fact]
    public void A_higher_sorting_order_wins_whatever_the_scene_order()
    {
        // The high canvas is created first, so if creation order decided, the low one would be on
        // top and take the press.
        var high = Ui.Canvas("high", sortingOrder: 5);
        var low = Ui.Canvas("low", sortingOrder: 0);
        Target("onHigh", high.transform, 0, 0, 300, 300);
        Target("onLow", low.transform, 0, 0, 300, 300);
        Press(new(10, 10));
        Assert.Equal(["onHigh:3"], downs);
    }

    [Fact]
    public void Inactive_non_target_clipped_and_non_blocking_elements_are_passed_over()
    {
        var canvas = Ui.Canvas();
        Target("bottom", canvas.transform, 0, 0, 1000, 1000);
        var inactive = Target("inactive", canvas.transform, 0, 0, 100, 100);
        inactive.gameObject.SetActive(false);
        var noTarget = Target("noTarget", canvas.transform, 0, 0, 100, 100);
        noTarget.raycastTarget = false;
        var disabled = Target("disabled", canvas.transform, 0, 0, 100, 100);
        disabled.enabled = false;
        var glass = Ui.Box("glass", canvas.transform, 0, 0, 100, 100);
        // The group sits on the parent while underGlass is an ordinary target, so the press passes
        // through only if the setting reaches down to children.
        glass.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Target("underGlass", glass.transform, 0, 0, 100, 100);
        var mask = Ui.ImageBox("mask", canvas.transform, 500, 500, 100, 100);
        mask.raycastTarget = false;
        mask.gameObject.AddComponent<Mask>();
        Target("clipped", mask.transform, 50, 50, 200, 200); // spans 550..750, visible 550..600 only

        // This point lies in the inactive, non-target, disabled and underGlass boxes at once, so
        // any one of them taking part would replace bottom in the result.
        Press(new(50, 50));
        // Inside the rect of clipped (550 to 750) but outside its mask (500 to 600), so the press
        // falls through to bottom. The next point, 570, is inside both.
        Press(new(700, 700));
        Press(new(570, 570));
        Assert.Equal(["bottom:3", "bottom:3", "clipped:3"], downs);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_per_pointer_id()
    {
        var canvas = Ui.Canvas();
        Ui.ImageBox("panel", canvas.transform, 0, 0, 100, 100);
        var label = Ui.Box("label", canvas.transform, 500, 500, 100, 100).gameObject.AddComponent<Text>();
        label.raycastTarget = false;
        label.text = "not a target";

        EventSystem.current.FeedPointer(0, new(50, 50), PointerPhase.Down);
        EventSystem.current.FeedPointer(1, new(550, 550), PointerPhase.Down);
        EventSystem.current.FeedPointer(-1, new(900, 900), PointerPhase.Held);
        Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject(0));
        Assert.False(EventSystem.current.IsPointerOverGameObject(1));
        Assert.False(EventSystem.current.IsPointerOverGameObject(-1));
        // An id that was never fed answers false instead of throwing.
        Assert.False(EventSystem.current.IsPointerOverGameObject(7));

        // Pointer 0 leaves the panel while still held, so the answer has to follow its latest
        // position, not the place where it went down.
        EventSystem.current.FeedPointer(0, new(600, 600), PointerPhase.Held);
        Step();
        Assert.False(EventSystem.current.IsPointerOverGameObject(0));
    }

    [Fact]
    public void A_press_bubbles_to_the_nearest_parent_that_handles_it()
    {
        var canvas = Ui.Canvas();
        var parent = Target("parent", canvas.transform, 0, 0, 300, 300);
        var icon = Ui.ImageBox("icon", parent.transform, 10, 10, 50, 50); // no handler of its own
        Press(new(20, 20));
        // The icon is the topmost hit, but the entry carries the parent's name because that is the
        // object whose component handles the press.
        Assert.Equal(["parent:3"], downs);
        _ = icon;
    }

    [Fact]
    public void A_button_clicks_only_on_down_and_up_over_it_while_interactable()
    {
        var canvas = Ui.Canvas();
        var img = Ui.ImageBox("button", canvas.transform, 0, 0, 200, 100);
        var button = img.gameObject.AddComponent<Button>();
        var caption = Ui.Box("caption", img.transform, 0, 0, 200, 100).gameObject.AddComponent<Text>();
        caption.text = "OK";
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Ui.Tap(new(50, 50)); // on the caption: the click reaches the button
        Step();
        Assert.Equal(1, clicks);

        EventSystem.current.FeedPointer(0, new(50, 50), PointerPhase.Down);
        Step();
        Assert.True(button.isPressed);
        Assert.Equal(button.colors.pressedColor, img.tint);
        EventSystem.current.FeedPointer(0, new(500, 500), PointerPhase.Up); // released elsewhere
        Step();
        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);

        // Down and Up are fed before a single Step(), so both are handled in the same frame and
        // must still be judged by their separate positions.
        EventSystem.current.FeedPointer(0, new(500, 500), PointerPhase.Down); // down elsewhere, up on it
        EventSystem.current.FeedPointer(0, new(50, 50), PointerPhase.Up);
        Step();
        Assert.Equal(1, clicks);

        button.interactable = false;
        Ui.Tap(new(50, 50));
        Step();
        Assert.Equal(1, clicks);
        // The tint switches to the disabled colour, so the lock is visible as well as effective.
        Assert.Equal(button.colors.disabledColor, img.tint);

        button.interactable = true;
        // The button's own flag is on again, so the click can now be refused only because of the
        // group two levels up on the canvas.
        canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Ui.Tap(new(50, 50));
        Step();
        Assert.Equal(1, clicks);
        Assert.True(EventSystem.current.IsPointerOverGameObject(0)); // a locked button still covers what is behind
    }

    [Fact]
    public void Drags_start_past_the_threshold_and_take_the_press_from_another_object()
    {
        var canvas = Ui.Canvas();
        var list = Ui.ImageBox("list", canvas.transform, 0, 0, 500, 500);
        var dragger = list.gameObject.AddComponent<Dragger>();
        var row = Ui.ImageBox("row", list.transform, 0, 0, 500, 100);
        var button = row.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        EventSystem.current.FeedPointer(0, new(50, 50), PointerPhase.Down);
        // Moves 5 px from the press point. The next sample is 20 px away, so the test needs a drag
        // threshold between those two distances.
        EventSystem.current.FeedPointer(0, new(55, 50), PointerPhase.Held); // below the threshold
        Step();
        Assert.Empty(dragger.calls);
        Assert.True(button.isPressed);

        EventSystem.current.FeedPointer(0, new(70, 50), PointerPhase.Held);
        EventSystem.current.FeedPointer(0, new(70, 50), PointerPhase.Up);
        Step();
        // The delta of 15 is 70 - 55, measured from the previous sample and not from the press at
        // 50. The Up at the same position adds no second drag entry.
        Assert.Equal(["begin", "drag 15", "end"], dragger.calls);
        Assert.False(button.isPressed);
        Assert.Equal(0, clicks); // the drag took the press
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        var canvas = Ui.Canvas();
        var img = Ui.ImageBox("b", canvas.transform, 0, 0, 100, 100);
        var button = img.gameObject.AddComponent<Button>();
        // The exception must be caught inside the frame. If it escaped, Step() would throw and the
        // test would fail before reaching the log check.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        Ui.Tap(new(10, 10));
        Step();
        Assert.True(LogLines.HasContaining(LogLevel.Error, "boom"));
    }
}
