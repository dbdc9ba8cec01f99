/*
 * Checks the rectangle arithmetic of UI layout: anchors, pivot, offsets, nesting, canvas scaling
 * and moves made through the transform. Tests place rects with the Ui helpers on a 1000 x 2000
 * screen and compare screenRect, which is in pixels from the lower-left corner, with values worked
 * out by hand. Anchored positions and size deltas are in canvas units, which differ from pixels
 * once a CanvasScaler is present. Results are read straight after a change with no frame step in
 * between, so layout has to be up to date on demand.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.UI;

public class RectLayoutTests : EngineTest
{
    public RectLayoutTests() => Screen.SetSize(1000, 2000);

    /// <summary>
    /// Compares to three decimals because anchor and scale products in floats need not be exact.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    [Theory]
    // point anchor at the centre, pivot centre: a 200 x 100 box around (500 + 10, 1000 + 20)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 200f, 100f, 410f, 970f, 200f, 100f)]
    // point anchor top-right, pivot top-right, pulled in by (-30, -40)
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -30f, -40f, 200f, 100f, 770f, 1860f, 200f, 100f)]
    // full stretch with a 20-unit margin all round (sizeDelta -40, centred)
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 960f, 1960f)]
    // top strip: stretch across, 150 high at the top edge
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 1850f, 1000f, 150f)]
    // stretched anchors (0.25..0.75) with pivot at the lower-left: offsets move from the anchor span
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 5f, 5f, 10f, 10f, 255f, 505f, 510f, 1010f)]
    public void Anchors_pivot_and_offsets_give_the_screen_rect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY, float ex, float ey, float ew, float eh)
    {
        // Size is the anchor span plus sizeDelta, and the pivot point sits at that fraction of the
        // span plus the anchored position. In the last case the span is 250 to 750 by 500 to 1500,
        // so the size is 510 x 1010 and the lower-left pivot lands on (255, 505).
        var canvas = Ui.Canvas();
        var rt = Ui.Rect("r", canvas.transform, new(aMinX, aMinY), new(aMaxX, aMaxY), new(posX, posY), new(sdX, sdY), new(pivX, pivY));
        AssertRect(new Rect(ex, ey, ew, eh), rt.screenRect);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors_and_setting_them_keeps_the_other_corner()
    {
        var canvas = Ui.Canvas();
        var rt = Ui.Rect("r", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // Right edge 1000 - 30 = 970 and top edge 2000 - 40 = 1960, which leaves 960 x 1940 from
        // (10, 20).
        AssertRect(new Rect(10, 20, 960, 1940), rt.screenRect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // Moving the upper-right corner must change position and size together, so that the
        // lower-left corner stays at (10, 20) while the size grows to 990 x 1980.
        rt.offsetMax = Vector2.Zero;
        AssertRect(new Rect(10, 20, 990, 1980), rt.screenRect);
    }

    [Fact]
    public void Nested_rects_follow_their_parent_rect_scale_and_an_intermediate_plain_object()
    {
        var canvas = Ui.Canvas();
        var panel = Ui.Box("panel", canvas.transform, 100, 200, 400, 600);
        var holder = new GameObject("holder"); // no RectTransform: rects below still use the panel's
        holder.transform.SetParent(panel.transform, false);
        var child = Ui.Rect("child", holder.transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -50), new(100, 40), new(0.5f, 1f));
        // The panel spans 100 to 500 by 200 to 800, so its top centre is (300, 800). The child's
        // top-centre pivot hangs 50 below that at 750, giving y 710 to 750 and x 250 to 350.
        AssertRect(new Rect(250, 710, 100, 40), child.screenRect);

        panel.anchoredPosition = new Vector2(0, 0);
        AssertRect(new Rect(150, 510, 100, 40), child.screenRect);

        panel.transform.localScale = new Vector3(2, 2, 1); // scales about the panel's pivot (its lower-left)
        // The panel's pivot is at the screen origin, so doubling the scale doubles each coordinate
        // and size of the previous rect.
        AssertRect(new Rect(300, 1020, 200, 80), child.screenRect);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right: 300 + 200 = 500 and 1020 + 80 =
        // 1100.
        Assert.Equal(new Vector3(300, 1020, 0), corners[0]);
        Assert.Equal(new Vector3(500, 1100, 0), corners[2]);
    }

    [Fact]
    public void A_canvas_covers_the_screen_and_follows_a_resize()
    {
        var canvas = Ui.Canvas();
        var full = Ui.Rect("full", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        AssertRect(new Rect(0, 0, 1000, 2000), canvas.rectTransform.screenRect);
        Assert.Equal(new Rect(0, 0, 1000, 2000), canvas.pixelRect);
        // The rect was created under the old size and is not touched again, so its new value must
        // come from the canvas following the screen.
        Screen.SetSize(800, 600);
        AssertRect(new Rect(0, 0, 800, 600), full.screenRect);
    }

    [Theory]
    [InlineData(0f, 2f)]      // width 1000 / 500
    [InlineData(1f, 1f)]      // height 2000 / 2000
    [InlineData(0.5f, 1.41421356f)]
    public void Canvas_scaler_blends_width_and_height_ratios(float match, float expected)
    {
        var canvas = Ui.Canvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(500, 2000);
        scaler.matchWidthOrHeight = match;
        // The blend is geometric: the width ratio 2 and height ratio 1 at match 0.5 give the
        // square root of 2, where a plain average would give 1.5.
        Assert.Equal(expected, canvas.scaleFactor, 4);

        // Canvas units are pixels divided by the factor: a full-width strip is 1000 / factor wide.
        Assert.Equal(1000f / expected, canvas.rectTransform.rect.width, 2);
        var box = Ui.Box("b", canvas.transform, 10, 10, 50, 50);
        AssertRect(new Rect(10 * expected, 10 * expected, 50 * expected, 50 * expected), box.screenRect);
    }

    [Fact]
    public void Moving_the_transform_in_screen_pixels_moves_the_rect_and_its_anchored_position()
    {
        var canvas = Ui.Canvas();
        // Width 1000 / 500 and height 2000 / 1000 are both 2, so the factor does not depend on the
        // match setting.
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(500, 1000); // factor 2
        var button = Ui.Rect("button", canvas.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
        Assert.Equal(new Vector3(500, 1000, 0), button.transform.position); // pivot in screen pixels

        button.transform.position = new Vector3(200, 100, 0);
        // The 50-unit button is 100 px wide at factor 2, centred on its pivot at (200, 100), so it
        // starts at (150, 50).
        AssertRect(new Rect(150, 50, 100, 100), button.screenRect);
        // The pixel distance from the screen centre divided by the factor: (200 - 500) / 2 = -150
        // and (100 - 1000) / 2 = -450.
        Assert.Equal(new Vector2(-150, -450), button.anchoredPosition); // canvas units from the centre
        Assert.Equal(new Vector3(200, 100, 0), button.transform.position);
    }

    [Fact]
    public void A_rect_sized_with_current_anchors_gets_exactly_that_size()
    {
        var canvas = Ui.Canvas();
        var rt = Ui.Rect("r", canvas.transform, new(0, 0.2f), new(1, 0.4f), Vector2.Zero, Vector2.Zero);
        // The anchors already span 400 px vertically and 1000 px horizontally, so the size delta
        // has to become negative: 100 - 400 = -300, and below 300 - 1000 = -700.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 100);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(100f, rt.rect.height, 3);
        Assert.Equal(300f, rt.rect.width, 3);
    }
}
