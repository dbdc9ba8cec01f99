/*
 * Checks sliders, dropdowns, scroll views, stacked layouts, canvas drawing and button tints
 * against positions worked out by hand. The Make helpers build each widget at fixed coordinates,
 * and the numbers in the tests follow from those, so moving a box in a helper means recalculating
 * the tests that use it. Input goes in through EventSystem.current or Ui.Tap, and a frame is
 * usually stepped before the result is read. The drawing tests instead build a DrawList directly
 * and inspect its commands in order.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.UI;

public class WidgetTests : EngineTest
{
    /// <summary>
    /// With a 1000×1000 screen and no scaler on the canvas, canvas units and screen pixels are the
    /// same, so the tests can use one set of numbers for both.
    /// </summary>
    public WidgetTests() => Screen.SetSize(1000, 1000);

    /// <summary>
    /// Builds a slider over x 100 to 500 and y 100 to 140. The fill and handle areas stretch over
    /// all of it, so a value's place along the track is 100 + 400 × its share of the range.
    /// </summary>
    private static Slider MakeSlider(Canvas canvas, out RectTransform fill, out RectTransform handle)
    {
        var bg = Ui.ImageBox("slider", canvas.transform, 100, 100, 400, 40);
        var slider = bg.gameObject.AddComponent<Slider>();
        var fillArea = Ui.Rect("fillArea", bg.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill = Ui.Rect("fill", fillArea.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>();
        var handleArea = Ui.Rect("handleArea", bg.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The 20 is added to the span between the handle's anchors, so the handle keeps that width
        // even where its anchors meet.
        handle = Ui.Rect("handle", handleArea.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new(20, 0));
        handle.gameObject.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    [Fact]
    public void Slider_follows_press_and_drag_clamps_and_reports_only_changes()
    {
        var canvas = Ui.Canvas();
        var slider = MakeSlider(canvas, out var fill, out var handle);
        // Set before the listener is added, so that seen holds only what the test does afterwards.
        slider.maxValue = 20;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // (200 - 100) / 400 is 0.25, and a quarter of the range 0 to 20 is 5. The right edge of
        // the fill and the centre of the handle both land back on x 200.
        EventSystem.current.FeedPointer(0, new(200, 120), PointerPhase.Down); // a quarter along
        Step();
        Assert.Equal(5f, slider.value, 3);
        Assert.Equal(200f, fill.screenRect.xMax, 2);
        Assert.Equal(200f, handle.screenRect.center.X, 2);

        // The pointer has also left the slider's height, yet the drag goes on because the press
        // began on it. Both this point and the release at 950 clamp to 20, so only one change is
        // reported.
        EventSystem.current.FeedPointer(0, new(900, 300), PointerPhase.Held); // far past the end
        EventSystem.current.FeedPointer(0, new(950, 300), PointerPhase.Up);
        Step();
        Assert.Equal(20f, slider.value);
        Assert.Equal([5f, 20f], seen);

        // -3 is clamped to 0 and reported; -8 is clamped to 0 as well, which is no change, so seen
        // gains a single entry.
        slider.value = -3;
        slider.value = -8;
        Assert.Equal(0f, slider.value);
        Assert.Equal([5f, 20f, 0f], seen);

        slider.wholeNumbers = true;
        // Rounded to the nearest whole number, and the listener is given the rounded 8, not 7.6.
        slider.value = 7.6f;
        Assert.Equal(8f, slider.value);
        // Changes the value without telling the listener, so 12 must be missing from seen.
        slider.SetValueWithoutNotify(12);
        Assert.Equal(12f, slider.value);
        Assert.Equal([5f, 20f, 0f, 8f], seen);

        slider.maxValue = 10; // a shrinking range pulls the value in, and says so
        Assert.Equal(10f, slider.value);
        Assert.Equal(10f, seen[^1]);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_pointers_and_a_filled_image_shows_the_value()
    {
        var canvas = Ui.Canvas();
        var slider = MakeSlider(canvas, out var fill, out _);
        var image = fill.GetComponent<Image>()!;
        // For a filled image the slider's share goes into fillAmount: 1 out of 4 gives 0.25.
        image.type = Image.Type.Filled;
        slider.maxValue = 4;
        slider.value = 1;
        Assert.Equal(0.25f, image.fillAmount, 4);

        slider.interactable = false;
        // The point is on the track at (450 - 100) / 400 = 0.875, which would set 3.5 if the
        // slider took the press.
        EventSystem.current.FeedPointer(0, new(450, 120), PointerPhase.Down);
        Step();
        Assert.Equal(1f, slider.value);
    }

    /// <summary>
    /// Builds a closed dropdown over x 100 to 400 and y 800 to 850 with three options. The first
    /// option is the chosen one from the start, and the caption shows it.
    /// </summary>
    private static Dropdown MakeDropdown(Canvas canvas)
    {
        var img = Ui.ImageBox("mode", canvas.transform, 100, 800, 300, 50);
        var dd = img.gameObject.AddComponent<Dropdown>();
        var caption = Ui.Rect("caption", img.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        dd.captionText = caption;
        dd.AddOptions(["Recording", "Preview", "Normal"]);
        return dd;
    }

    [Fact]
    public void Dropdown_opens_over_everything_and_choosing_raises_the_event_once()
    {
        var canvas = MakeDropdownCanvas(out var dd, out var behind);
        var chosen = new List<int>();
        dd.onValueChanged.AddListener(chosen.Add);
        Assert.Equal("Recording", dd.captionText!.text);

        // Inside the dropdown's own box, so this tap opens the list; the options are hit by a
        // second tap after a frame has passed.
        Ui.Tap(new(200, 825));
        Step();
        Assert.True(dd.isExpanded);
        // Rows of 50 below the dropdown: option 2 spans y 650..700.
        Ui.Tap(new(200, 675));
        Step();
        Assert.False(dd.isExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal([2], chosen);
        Assert.Equal("Normal", dd.captionText.text);
        // The tap at y 675 also lies over the button in the higher canvas, so a count of 0 proves
        // that the open list took it.
        Assert.Equal(0, behind.clicks);

        Ui.Tap(new(200, 825)); // open again and click outside the list: closes, no choice
        Step();
        // This point is clear of the list, the dropdown and the button behind.
        Ui.Tap(new(900, 100));
        Step();
        Assert.False(dd.isExpanded);
        Assert.Equal([2], chosen);
        Assert.Equal(0, behind.clicks);

        Ui.Tap(new(200, 825)); // choosing the option already chosen changes nothing
        Step();
        Ui.Tap(new(200, 675));
        Step();
        Assert.Equal([2], chosen);
        Step();
        // Closing must also remove the list object from the scene, not just clear isExpanded.
        Assert.Null(GameObject.Find("Dropdown List"));
        _ = canvas;
    }

    /// <summary>
    /// A class, so that the button's listener and the test share one count.
    /// </summary>
    private sealed class ClickCounter
    {
        public int clicks;
    }

    private static Canvas MakeDropdownCanvas(out Dropdown dd, out ClickCounter behind)
    {
        var canvas = Ui.Canvas();
        // A lambda cannot capture an out parameter, so the listener uses this local and the
        // parameter is set to the same object.
        var counter = new ClickCounter();
        dd = MakeDropdown(canvas);
        // A button below the dropdown in a higher canvas: the open list must still cover it.
        var top = Ui.Canvas("top", sortingOrder: 10);
        // Spans y 600 to 750, under the rows of option 1 (700 to 750) and option 2 (650 to 700).
        var button = Ui.ImageBox("under", top.transform, 100, 600, 300, 150).gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => counter.clicks++);
        behind = counter;
        return canvas;
    }

    [Fact]
    public void Dropdown_values_are_kept_within_the_options()
    {
        var dd = MakeDropdown(Ui.Canvas());
        int events = 0;
        dd.onValueChanged.AddListener(_ => events++);
        // Clamped to 2, the last index, and -1 to 0. Each one changes the value, 0 to 2 and then 2
        // to 0, hence two events.
        dd.value = 7;
        Assert.Equal(2, dd.value);
        dd.value = -1;
        Assert.Equal(0, dd.value);
        Assert.Equal(2, events);
        dd.interactable = false;
        // The same tap that opens the list in the test above has no effect while the dropdown is
        // not interactable.
        Ui.Tap(new(200, 825));
        Step();
        Assert.False(dd.isExpanded);
    }

    /// <summary>
    /// Builds a view over x 0 to 400 and y 200 to 700 with rows stacked by a layout group. For n
    /// rows of 100, with gaps of 10 and padding of 20 at both ends, the content is 110 × n + 30
    /// high: 250 for two rows, 350 for three, 910 for eight.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content) MakeList(Canvas canvas, int rows)
    {
        var viewImage = Ui.ImageBox("view", canvas.transform, 0, 200, 400, 500);
        viewImage.color = Color.clear;
        var scroll = viewImage.gameObject.AddComponent<ScrollRect>();
        // The height starts at 0 and is left to the layout group, which fits it to the rows.
        var content = Ui.Rect("content", viewImage.transform, new(0, 1), new(1, 1), Vector2.Zero, new(0, 0), new(0.5f, 1));
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childHeight = 100;
        layout.spacing = 10;
        layout.padding = new RectOffset(5, 5, 20, 20);
        layout.fitHeightToChildren = true;
        scroll.content = content;
        // The rows get no position or size here; the layout group gives them both.
        for (int i = 0; i < rows; i++)
        {
            var row = new GameObject("row" + i);
            row.transform.SetParent(content.transform, false);
            row.AddComponent<RectTransform>();
            row.AddComponent<Image>();
        }
        return (scroll, content);
    }

    [Fact]
    public void Layout_group_stacks_rows_from_the_top_and_fits_the_content()
    {
        var canvas = Ui.Canvas();
        var (_, content) = MakeList(canvas, 3);
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(content.transform, false);
        hidden.AddComponent<RectTransform>();
        hidden.SetActive(false);
        // Placed between row0 and row1, where an inactive child that still took a slot would push
        // row1 and row2 down by 110.
        hidden.transform.SetSiblingIndex(1);
        // Lays the canvas out at once, so the rectangles can be read without stepping a frame.
        Canvas.ForceUpdateCanvases();

        // View top at y 700; content top there; rows 100 high, 10 apart, 20 padding, 5 at the sides.
        var rows = new[] { "row0", "row1", "row2" }.Select(n => content.transform.Find(n)!.GetComponent<RectTransform>()!.screenRect).ToArray();
        // The top is 700 - 20 = 680, so the row starts at 580; each next one is 110 lower. The
        // width is 400 less 5 on either side.
        Assert.Equal(new Rect(5, 580, 390, 100), rows[0]);
        Assert.Equal(new Rect(5, 470, 390, 100), rows[1]);
        Assert.Equal(new Rect(5, 360, 390, 100), rows[2]);
        Assert.Equal(20 + 3 * 100 + 2 * 10 + 20, content.rect.height, 3);
    }

    [Fact]
    public void Scroll_view_drags_and_wheels_within_its_limits()
    {
        var canvas = Ui.Canvas();
        var (scroll, content) = MakeList(canvas, 8); // content 20 + 800 + 70 + 20 = 910 high, view 500
        Step();
        Assert.Equal(700f, content.screenRect.yMax, 2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        EventSystem.current.FeedPointer(0, new(200, 300), PointerPhase.Down);
        EventSystem.current.FeedPointer(0, new(200, 320), PointerPhase.Held);
        EventSystem.current.FeedPointer(0, new(200, 500), PointerPhase.Held);
        Step();
        // The drag began at 320 (past the threshold): the content follows from there, 180 up.
        Assert.Equal(880f, content.screenRect.yMax, 2);

        // Unlimited, the content's top would reach 700 + 580 = 1280. It stops at 1110, where the
        // bottom of its 910 units meets the view's bottom at 200.
        EventSystem.current.FeedPointer(0, new(200, 900), PointerPhase.Held); // way past the end
        EventSystem.current.FeedPointer(0, new(200, 900), PointerPhase.Up);
        Step();
        Assert.Equal(200f, content.screenRect.yMin, 2); // bottom pinned to the view's bottom
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Three wheel units move the content down 120, which is 40 for each.
        EventSystem.current.FeedScroll(new(200, 400), new(0, 3)); // wheel up: back towards the top
        Step();
        Assert.Equal(200f - 120f, content.screenRect.yMin, 2);
        // 100 units would be 4000, far more than the 410 the content can travel (910 - 500), so it
        // stops with its top at 700.
        EventSystem.current.FeedScroll(new(200, 400), new(0, 100));
        Step();
        // From here row4 spans y 140 to 240, so the point tested below would be on that row if the
        // view did not clip it.
        Assert.Equal(700f, content.screenRect.yMax, 2);

        // Rows outside the view are clipped away for pointers: y 150 is below the view.
        Assert.Null(EventSystem.current.RaycastTopmost(new(200, 150)));
    }

    [Fact]
    public void Short_content_stays_at_the_top()
    {
        var canvas = Ui.Canvas();
        var (_, content) = MakeList(canvas, 2);
        Step();
        // A drag of 400 downwards. The content is 250 high in a view of 500, so there is nothing
        // to scroll and its top stays at 700.
        EventSystem.current.FeedPointer(0, new(200, 600), PointerPhase.Down);
        EventSystem.current.FeedPointer(0, new(200, 200), PointerPhase.Held);
        Step();
        Assert.Equal(700f, content.screenRect.yMax, 2);
    }

    [Fact]
    public void Canvas_draws_in_hierarchy_order_with_rects_colors_clips_and_group_alpha()
    {
        var canvas = Ui.Canvas();
        var panel = Ui.ImageBox("panel", canvas.transform, 100, 100, 400, 300);
        panel.color = Color.red;
        panel.gameObject.AddComponent<Mask>();
        // The group sits on the panel itself, so its alpha applies to the panel's own image as
        // well as to the label inside.
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = Ui.Box("label", panel.transform, 10, 10, 200, 50).gameObject.AddComponent<Text>();
        label.text = "Score";
        label.fontSize = 20;
        label.bold = true;
        label.alignment = TextAnchor.MiddleCenter;
        var hidden = Ui.ImageBox("hidden", canvas.transform, 0, 0, 10, 10);
        hidden.gameObject.SetActive(false);
        var bar = Ui.ImageBox("bar", canvas.transform, 0, 900, 200, 20);
        bar.type = Image.Type.Filled;
        bar.fillAmount = 0.25f;
        bar.color = Color.green;

        var list = new DrawList();
        list.Build();
        var cmds = list.Commands.ToArray();
        // Panel, label and bar; the inactive image yields no command.
        Assert.Equal(3, cmds.Length);

        Assert.Equal(DrawKind.Sprite, cmds[0].kind);
        Assert.Equal(new Vector2(300, 250), cmds[0].center);
        Assert.Equal(new Vector2(400, 300), cmds[0].size);
        Assert.Equal(Color.red with { a = 0.5f }, cmds[0].color);
        // A mask clips its children and not its own image, so the panel has no clip while the
        // label below carries the panel's rectangle.
        Assert.Null(cmds[0].clip);

        Assert.Equal(DrawKind.Text, cmds[1].kind);
        Assert.Equal("Score", cmds[1].text);
        // The label starts at (100 + 10, 100 + 10) and is 200×50, which puts its centre at (210,
        // 135).
        Assert.Equal(new Vector2(210, 135), cmds[1].center);
        Assert.True(cmds[1].bold);
        Assert.Equal(new Rect(100, 100, 400, 300), cmds[1].clip);
        Assert.Equal(0.5f, cmds[1].color.a, 3);

        Assert.Equal(new Vector2(25, 910), cmds[2].center); // a quarter of the bar, from the left
        Assert.Equal(new Vector2(50, 20), cmds[2].size);
    }

    [Fact]
    public void Canvases_draw_after_the_world_by_sorting_order_and_scale_text_with_the_canvas()
    {
        // Created first but with the higher order, so the order of creation cannot give the
        // expected result by chance.
        var upper = Ui.Canvas("upper", sortingOrder: 2);
        upper.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(500, 500); // factor 2
        var lower = Ui.Canvas("lower", sortingOrder: 1);
        // Boxes large enough for their texts, which are otherwise fitted to them.
        var a = Ui.Box("a", upper.transform, 0, 0, 100, 40).gameObject.AddComponent<Text>();
        a.text = "upper";
        a.fontSize = 15;
        Ui.Box("b", lower.transform, 0, 0, 100, 40).gameObject.AddComponent<Text>().text = "lower";

        var list = new DrawList();
        list.Build();
        var texts = list.Commands.ToArray().Select(c => c.text ?? "").ToList();
        Assert.Equal(new[] { "lower", "upper" }, texts);
        // The factor is 1000 / 500 = 2, so font size 15 is drawn at 30 and the 100×40 box at
        // 200×80.
        Assert.Equal(30f, list.Commands[1].fontSize);
        Assert.Equal(new Vector2(200, 80), list.Commands[1].size);
    }

    [Fact]
    public void A_button_tint_follows_its_groups_colours_and_graphic_changed_after_it_was_tinted()
    {
        var canvas = Ui.Canvas();
        var panel = Ui.Rect("panel", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The group is on the button's parent, so the button has to take the switch from an
        // ancestor.
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var image = Ui.ImageBox("button", panel.transform, 100, 100, 200, 100);
        var button = image.gameObject.AddComponent<Button>();
        Step();
        Assert.Equal(button.colors.normalColor, image.tint);

        group.interactable = false; // nothing else changes: the group's switch alone must show
        Step();
        Assert.Equal(button.colors.disabledColor, image.tint);
        group.interactable = true;
        Step();
        Assert.Equal(button.colors.normalColor, image.tint);

        var red = new Color(1, 0, 0);
        // The whole colour set is replaced by a copy with one colour changed, and the tint has to
        // follow on the next frame without any pointer event.
        button.colors = button.colors with { normalColor = red };
        Step();
        Assert.Equal(red, image.tint);

        image.tint = Color.white; // drawn over from outside: the next frame puts the tint back
        Step();
        Assert.Equal(red, image.tint);

        var other = Ui.ImageBox("other", panel.transform, 400, 100, 200, 100);
        // A new target has to receive the current tint although the button's own state has not
        // changed.
        button.targetGraphic = other;
        Step();
        Assert.Equal(red, other.tint);
    }
}
