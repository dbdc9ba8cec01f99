using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.UI;

/// <summary>A scroll view holding a stacked list of many rows: the frame's walk and a keyboard move
/// touch the rows in view, focus still reaches every row, and the view follows it.</summary>
public class LongListTests : EngineTest
{
    private const float RowHeight = 100f, ViewHeight = 500f;

    public LongListTests()
    {
        Screen.SetSize(1000, 1000);
        KeyboardNavigator.keyboardActive = false;
    }

    private sealed record List(KeyboardNavigator nav, Canvas canvas, ScrollRect scroll, RectTransform content, VerticalLayoutGroup stack, List<Button> rows, Button tool);

    /// <summary>A 400×500 view at (100, 100) over <paramref name="count"/> rows of 100 units
    /// ("Row i", each an image with a button and a label child), and a tool button below it.</summary>
    private List Build(int count)
    {
        var canvas = Ui.Canvas();
        var view = Ui.ImageBox("View", canvas.transform, 100, 100, 400, ViewHeight);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect("Content", view.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var stack = content.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.childHeight = RowHeight;
        stack.fitHeightToChildren = true;
        scroll.content = content;
        var rows = new List<Button>();
        for (int i = 0; i < count; i++)
        {
            var row = Ui.Rect("Row " + i, content.transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, RowHeight));
            row.gameObject.AddComponent<Image>();
            rows.Add(row.gameObject.AddComponent<Button>());
            var label = Ui.Rect("Label " + i, row.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            label.gameObject.AddComponent<Image>().raycastTarget = false;
        }
        var tool = Ui.ImageBox("Tool", canvas.transform, 600, 100, 200, 100).gameObject.AddComponent<Button>();
        var nav = canvas.gameObject.AddComponent<KeyboardNavigator>();
        Step();
        return new List(nav, canvas, scroll, content, stack, rows, tool);
    }


    private static void ShiftTab()
    {
        InputRig.SetKeyHeld(KeyCode.LeftShift, true);
        TapKey(KeyCode.Tab);
        InputRig.SetKeyHeld(KeyCode.LeftShift, false);
        FrameLoop.Step(1.0 / 60.0); // one change per key a frame: the release lands before the next press
    }

    /// <summary>Which rows the last walk listed, by row number.</summary>
    private static int[] WalkedRows(Canvas canvas) =>
        canvas.lastElements.Select(e => e.graphic.gameObject.name)
            .Where(n => n.StartsWith("Row ", StringComparison.Ordinal))
            .Select(n => int.Parse(n[4..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static void AssertInView(List list, Button row)
    {
        var r = row.GetComponent<RectTransform>()!.screenRect;
        Assert.InRange(r.yMin, 100f - 0.01f, 100f + ViewHeight);
        Assert.InRange(r.yMax, 100f, 100f + ViewHeight + 0.01f);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(3000)]
    public void A_key_press_and_a_frame_cost_the_rows_in_view_whatever_the_list_holds(int count)
    {
        var list = Build(count);
        TapKey(KeyCode.DownArrow); // shows the focus
        for (int i = 0; i < 10; i++) TapKey(KeyCode.DownArrow);
        Assert.Same(list.rows[10], list.nav.focused);

        int collectionsBefore = EventSystem.current.collections, raycastsBefore = EventSystem.current.raycasts;
        long visitedBefore = UIWalker.objectsVisited;
        TapKey(KeyCode.DownArrow);
        Assert.Same(list.rows[11], list.nav.focused);
        AssertInView(list, list.rows[11]);
        // One walk for the whole gathering; a hit test for each row in view (5 or 6), the rows a
        // move scrolls to, the first and last rows and the tool button: far fewer than the list.
        Assert.Equal(1, EventSystem.current.collections - collectionsBefore);
        Assert.InRange(EventSystem.current.raycasts - raycastsBefore, 5, 16);
        // Two frames of walking: the canvas, the view and about nine rows of two objects each.
        Assert.InRange(UIWalker.objectsVisited - visitedBefore, 10, 2 * 4 * (3 + 2 * 10));
    }

    [Theory]
    // Scroll offset of the content in units (0: top), reversed order (a sort), and the rows walked:
    // those within the view and a quarter of its height above and below.
    [InlineData(0f, false, 0, 6)]
    [InlineData(1000f, false, 8, 16)]
    [InlineData(4500f, false, 43, 49)]
    [InlineData(0f, true, 49, 43)]
    [InlineData(1000f, true, 41, 33)]
    public void The_walk_lists_the_rows_at_each_scroll_position(float offset, bool reversed, int firstRow, int lastRow)
    {
        var list = Build(50);
        if (reversed)
            for (int i = 0; i < list.rows.Count; i++) list.rows[i].transform.SetSiblingIndex(0);
        list.content.anchoredPosition = new Vector2(0, offset);
        Step();
        int step = firstRow <= lastRow ? 1 : -1;
        var expected = Enumerable.Range(0, Math.Abs(lastRow - firstRow) + 1).Select(i => firstRow + step * i).ToArray();
        Assert.Equal(expected, WalkedRows(list.canvas));
    }

    [Fact]
    public void After_a_filter_the_walk_lists_the_rows_still_shown_at_their_new_places()
    {
        var list = Build(60);
        // Hide every row but those divisible by three: 20 rows stay, row 3k at place k.
        for (int i = 0; i < list.rows.Count; i++) list.rows[i].gameObject.SetActive(i % 3 == 0);
        list.stack.Rebuild();
        list.content.anchoredPosition = new Vector2(0, 1000f);
        Step();
        Assert.Equal(Enumerable.Range(8, 9).Select(k => 3 * k).ToArray(), WalkedRows(list.canvas));
        Assert.Equal(2000f, list.content.rect.height, 0.01f);
    }

    [Fact]
    public void Focus_reaches_rows_off_screen_and_the_list_follows_it()
    {
        var list = Build(3000);
        TapKey(KeyCode.DownArrow);
        Assert.Same(list.rows[0], list.nav.focused);

        ShiftTab(); // reading order wraps: the tool button, then back into the list's last row
        Assert.Same(list.tool, list.nav.focused);
        ShiftTab();
        Assert.Same(list.rows[2999], list.nav.focused);
        AssertInView(list, list.rows[2999]);
        Assert.Equal(Enumerable.Range(2993, 7).ToArray(), WalkedRows(list.canvas));

        TapKey(KeyCode.UpArrow);
        Assert.Same(list.rows[2998], list.nav.focused);

        // The wheel takes the view far from the focus; the next key goes on from the focused row.
        list.content.anchoredPosition = new Vector2(0, 100f * 1000);
        Step();
        TapKey(KeyCode.DownArrow);
        Assert.Same(list.rows[2999], list.nav.focused);
        AssertInView(list, list.rows[2999]);

        TapKey(KeyCode.Tab); // the tool button, then round to the first row of the list
        Assert.Same(list.tool, list.nav.focused);
        TapKey(KeyCode.Tab);
        Assert.Same(list.rows[0], list.nav.focused);
        AssertInView(list, list.rows[0]);
    }
}
