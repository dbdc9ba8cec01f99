/*
 * Drives a KeyboardNavigator with simulated keys, frame by frame, and checks which control holds
 * the focus afterwards. Grid builds the 2×2 scene several tests share, the scroll test builds its
 * own list, and the last test calls NavigationGeometry.Step on plain rectangles with no scene at
 * all. Buttons from MakeButton write their names into the shared clicks list, so a press is
 * checked by control and by order. Each scene is built in the same order: controls, then the
 * navigator, then one frame, and only then the first key.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.UI;

public class KeyboardNavigatorTests : EngineTest
{
    /// <summary>Enough frames for the navigator's periodic check that its focus is still reachable.</summary>
    private const int RecheckFrames = 12;

    /// <summary>
    /// Names of the pressed buttons, oldest first; a press that reaches the wrong control shows up
    /// as a wrong name and not just a wrong count.
    /// </summary>
    private readonly List<string> clicks = new();

    public KeyboardNavigatorTests()
    {
        Screen.SetSize(1000, 1000);
        // The flag is static, and a test that taps a key leaves it true, so it is cleared here or
        // the next test's first key would not count as the one that shows the focus.
        KeyboardNavigator.keyboardActive = false;
    }

    private Button MakeButton(Transform parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var image = Ui.ImageBox(name, parent, x, y, w, h);
        var button = image.gameObject.AddComponent<Button>();
        // The lambda captures this call's name, so each button reports itself.
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }


    /// <summary>
    /// A 2×2 grid:   A(100,700)  B(500,700)
    ///               C(100,300)  D(500,300)
    /// </summary>
    private (KeyboardNavigator nav, Button a, Button b, Button c, Button d) Grid()
    {
        var canvas = Ui.Canvas();
        var a = MakeButton(canvas.transform, "A", 100, 700);
        var b = MakeButton(canvas.transform, "B", 500, 700);
        var c = MakeButton(canvas.transform, "C", 100, 300);
        var d = MakeButton(canvas.transform, "D", 500, 300);
        var nav = canvas.gameObject.AddComponent<KeyboardNavigator>();
        // One frame runs before any key, so that the tests start from a navigator that is already
        // running but has no focus yet.
        Step();
        return (nav, a, b, c, d);
    }

    [Fact]
    public void First_key_shows_the_focus_then_arrows_and_tab_move_it_and_enter_presses()
    {
        var (nav, a, b, c, d) = Grid();
        Assert.Null(nav.focused);

        TapKey(KeyCode.DownArrow); // shows the focus on the first control in reading order, no move
        Assert.Same(a, nav.focused);
        Assert.True(KeyboardNavigator.keyboardActive);

        TapKey(KeyCode.RightArrow);
        Assert.Same(b, nav.focused);
        TapKey(KeyCode.DownArrow);
        Assert.Same(d, nav.focused);
        TapKey(KeyCode.DownArrow); // nothing further down: stays
        Assert.Same(d, nav.focused);
        TapKey(KeyCode.LeftArrow);
        Assert.Same(c, nav.focused);

        TapKey(KeyCode.Tab); // reading order A B C D, wrapping
        Assert.Same(d, nav.focused);
        TapKey(KeyCode.Tab);
        Assert.Same(a, nav.focused);
        // Shift is held across the whole tap, which turns Tab round: from A, the first in reading
        // order, it wraps back to D.
        InputRig.SetKeyHeld(KeyCode.LeftShift, true);
        TapKey(KeyCode.Tab);
        InputRig.SetKeyHeld(KeyCode.LeftShift, false);
        Assert.Same(d, nav.focused);

        TapKey(KeyCode.Return);
        TapKey(KeyCode.Space);
        // Return and Space each press the focused control once, hence two entries for D.
        Assert.Equal(["D", "D"], clicks);
    }

    /// <summary>Takes Right while it has steps left and Left never; counts what it took.</summary>
    private sealed class Variants : Component, IHorizontalArrowHandler
    {
        /// <summary>
        /// Two steps to take: the first two Rights return true and bring this to 0, and the third
        /// is declined.
        /// </summary>
        public int left = 2;
        public readonly List<int> taken = new();

        public bool OnHorizontalArrow(int direction)
        {
            // False hands the arrow back to the navigator, which then moves the focus. Left is
            // declined even while steps remain.
            if (direction < 0 || left == 0) return false;
            left--;
            taken.Add(direction);
            return true;
        }
    }

    [Fact]
    public void A_control_that_handles_left_and_right_keeps_the_focus_until_it_declines()
    {
        var (nav, a, b, _, _) = Grid();
        var variants = a.gameObject.AddComponent<Variants>();
        TapKey(KeyCode.DownArrow);
        Assert.Same(a, nav.focused);

        TapKey(KeyCode.RightArrow);
        TapKey(KeyCode.RightArrow);
        Assert.Same(a, nav.focused); // both taken by the control
        Assert.Equal([1, 1], variants.taken);
        TapKey(KeyCode.RightArrow); // declined: the focus moves as usual
        Assert.Same(b, nav.focused);
        TapKey(KeyCode.LeftArrow);
        // B has no handler of its own, so Left moves straight back to A.
        Assert.Same(a, nav.focused);
        TapKey(KeyCode.DownArrow); // up and down are never offered
        Assert.Equal([1, 1], variants.taken);
    }

    [Fact]
    public void A_panel_on_top_takes_the_focus_and_hides_the_controls_it_covers()
    {
        var (nav, a, _, _, _) = Grid();
        TapKey(KeyCode.DownArrow);
        Assert.Same(a, nav.focused);

        // The higher sorting order puts this canvas above the grid's, and the shade fills the
        // whole 1000×1000 screen, so A to D are all covered.
        var overlay = Ui.Canvas("Overlay", sortingOrder: 10);
        Ui.ImageBox("Shade", overlay.transform, 0, 0, 1000, 1000);
        var ok = MakeButton(overlay.transform, "OK", 400, 450);
        Steps(RecheckFrames);
        Assert.Same(ok, nav.focused); // the covered focus moved to the panel on its own

        TapKey(KeyCode.UpArrow);
        TapKey(KeyCode.LeftArrow);
        Assert.Same(ok, nav.focused); // nothing under the shade is reachable
        TapKey(KeyCode.Return);
        Assert.Equal(["OK"], clicks);

        // With the shade hidden, OK is gone and the grid is uncovered, so the next recheck has to
        // bring the focus back to A.
        overlay.gameObject.SetActive(false);
        Steps(RecheckFrames);
        Assert.Same(a, nav.focused);
    }


    [Fact]
    public void Focus_moving_down_a_scroll_list_scrolls_the_row_into_view()
    {
        var canvas = Ui.Canvas();
        var view = Ui.ImageBox("View", canvas.transform, 100, 100, 400, 500);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Anchored to the view's top edge with the pivot at its own top, 1000 high for ten rows of
        // 100, in a view that shows only five.
        var content = Ui.Rect("Content", view.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 1000), new Vector2(0.5f, 1));
        scroll.content = content;
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            // Row i hangs i × 100 below the content's top, so the rows touch without a gap.
            var row = Ui.Rect("Row " + i, content.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -i * 100), new Vector2(0, 100), new Vector2(0.5f, 1));
            row.gameObject.AddComponent<Image>();
            rows.Add(row.gameObject.AddComponent<Button>());
        }
        var nav = canvas.gameObject.AddComponent<KeyboardNavigator>();
        Step();

        TapKey(KeyCode.DownArrow);
        Assert.Same(rows[0], nav.focused);
        for (int i = 0; i < 7; i++) TapKey(KeyCode.DownArrow);
        Assert.Same(rows[7], nav.focused);
        // Unscrolled, row 7 would span y -200 to -100. The view spans 100 to 600, so the content
        // must have moved up by at least 300 for the checks below to hold.
        var rowRect = rows[7].GetComponent<RectTransform>()!.screenRect;
        Assert.InRange(rowRect.yMin, 100f - 0.01f, 600f);
        Assert.InRange(rowRect.yMax, 100f, 600f + 0.01f);
    }

    [Fact]
    public void Escape_goes_back_held_arrows_repeat_and_a_pointer_press_hides_the_ring()
    {
        var (nav, a, _, c, _) = Grid();
        int backs = 0;
        nav.onBack.AddListener(() => backs++);
        // Escape raises onBack but does not show the focus: had it done so, the Down that follows
        // would have moved on from A to C.
        TapKey(KeyCode.Escape);
        Assert.Equal(1, backs);

        TapKey(KeyCode.DownArrow);
        Assert.Same(a, nav.focused);
        // The reference is kept because the same ring is checked again at the end, when it must be
        // inactive.
        var ring = GameObject.Find("Focus Ring");
        Assert.NotNull(ring);
        Assert.True(ring!.activeInHierarchy);

        InputRig.SetKeyHeld(KeyCode.DownArrow, true);
        Steps(40); // past the repeat delay: one step down, then nowhere further to go
        InputRig.SetKeyHeld(KeyCode.DownArrow, false);
        Step();
        Assert.Same(c, nav.focused);

        // The point lies on D, which spans x 500 to 700 and y 300 to 400.
        Ui.Tap(new Vector2(600, 350));
        InputRig.SetKeyHeld(KeyCode.Mouse0, true);
        Step();
        InputRig.SetKeyHeld(KeyCode.Mouse0, false);
        Step();
        Assert.False(KeyboardNavigator.keyboardActive);
        Assert.False(ring.activeInHierarchy);
    }

    /// <summary>
    /// The result is an index into the candidates, or -1 when none lies that way. The starting
    /// rectangle is itself candidate 0 and is passed as the current index, so it must not be
    /// returned.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1)]   // up from the middle: the one straight above
    [InlineData(1f, 0f, 2)]   // right: the one to the right, not the far diagonal
    [InlineData(0f, -1f, -1)] // nothing below
    public void Step_prefers_the_control_in_line(float dx, float dy, int expected)
    {
        var from = new Rect(400, 400, 100, 100);
        // From the centre (450, 450), candidate 1 is straight above, candidate 2 is to the right
        // and only 20 higher, and candidate 3 is the far diagonal.
        Rect[] candidates = [from, new Rect(400, 700, 100, 100), new Rect(700, 420, 100, 100), new Rect(900, 900, 100, 100)];
        Assert.Equal(expected, NavigationGeometry.Step(from, new Vector2(dx, dy), candidates, 0));
    }
}
