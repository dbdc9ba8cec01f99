/*
 * Checks the editor's draggable button: grid snapping, following a touch, overlap handling,
 * saving, and reading its place back. A button follows touches only after Moveit, and moving it
 * changes only its transform. SavePosition then either stores the place and makes it the last
 * accepted one, or, on an overlap, goes back to the last accepted one and stores nothing. Most
 * tests step one frame after building the buttons, because the stored place, scale and first
 * accepted place are set up then.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Controls;

public class MenuButtonsTests : EngineTest
{
    private readonly LayoutRig rig = new();


    /// <summary>
    /// The coordinate is divided by the grid, rounded and multiplied back. Halves go to the even
    /// line, so 250 gives 2.5, then 2, then 200, while 350 gives 3.5, then 4, then 400. A zero,
    /// negative or NaN grid returns the coordinate unchanged.
    /// </summary>
    [Theory]
    [InlineData(250f, 100f, 200f)]
    [InlineData(149f, 100f, 100f)]
    [InlineData(350f, 100f, 400f)]
    [InlineData(150f, 100f, 200f)]   // 1.5 -> 2
    [InlineData(-150f, 100f, -200f)] // -1.5 -> -2
    [InlineData(-250f, 100f, -200f)] // -2.5 -> -2
    [InlineData(49.9f, 100f, 0f)]
    [InlineData(75f, 50f, 100f)]     // 1.5 -> 2 on a finer grid
    [InlineData(125f, 50f, 100f)]    // 2.5 -> 2
    [InlineData(130f, 0f, 130f)]     // no usable grid: left where it is instead of NaN
    [InlineData(130f, -100f, 130f)]
    [InlineData(130f, float.NaN, 130f)]
    public void Snap_rounds_to_the_nearest_grid_line_with_halves_to_even(float c, float grid, float expected) =>
        Assert.Equal(expected, MenuButtons.Snap(c, grid));

    [Theory]
    [InlineData(250f, 149f, 200f, 100f)]
    [InlineData(350f, 150f, 400f, 200f)]
    public void A_moving_button_follows_the_first_touch_on_the_grid(float tx, float ty, float ex, float ey)
    {
        var canvas = LayoutRig.Canvas();
        var b = LayoutRig.EditorButton(canvas, "A", new Vector2(800, 800));
        rig.Step();
        // Without this call the touch would be ignored and the button would stay at 800, 800.
        b.Moveit();
        rig.Down(new Vector2(tx, ty));
        rig.Step();
        // Each axis snaps on its own: 250, 149 becomes 200, 100. The start place plays no part, as
        // the button goes to the touch and does not keep an offset.
        Assert.Equal(new Vector2(ex, ey), LayoutRig.XY(b));
        Assert.False(StoredSettings.HasKey("AX"));
    }

    [Fact]
    public void Without_move_mode_or_without_a_touch_the_button_stays_and_still_takes_the_common_scale()
    {
        var canvas = LayoutRig.Canvas();
        var b = LayoutRig.EditorButton(canvas, "A", new Vector2(500, 500));
        rig.Step();
        rig.Down(new Vector2(100, 100));
        rig.Step(); // not moving: touch ignored
        Assert.Equal(new Vector2(500, 500), LayoutRig.XY(b));

        // Lifts the finger and lets the frames pass before move mode starts; otherwise the old
        // touch would drag the button to 100, 100.
        rig.Up(new Vector2(100, 100));
        rig.Step();
        rig.Step();
        b.Moveit();
        // The scale is shared by the editor buttons and is applied each frame, whether or not
        // there is a touch to follow.
        MenuButtons.BtnsScale = 1.3f;
        rig.Step(); // moving, no touch
        Assert.True(b.isMoving);
        Assert.Equal(new Vector2(500, 500), LayoutRig.XY(b));
        Assert.Equal(new Vector3(1.3f), b.transform.localScale);
    }

    [Fact]
    public void A_free_button_is_saved_and_its_place_becomes_the_last_accepted_one()
    {
        var canvas = LayoutRig.Canvas();
        var a = LayoutRig.EditorButton(canvas, "A", new Vector2(200, 200));
        // Centres 100 apart with a width of 100 meet exactly at x = 250. Sharing an edge has to be
        // allowed, because neighbours on the grid stand like this.
        LayoutRig.EditorButton(canvas, "B", new Vector2(300, 200)); // edge to edge: not an overlap
        rig.Step();
        // Placed directly, without move mode or a frame, so the test covers SavePosition alone.
        a.transform.position = new Vector3(200, 400, 0);
        a.SavePosition();
        Assert.Equal(200f, StoredSettings.GetFloat("AX"));
        Assert.Equal(400f, StoredSettings.GetFloat("AY"));
        Assert.Equal(new Vector2(200, 400), a.lastAcceptedPosition);
    }

    [Fact]
    public void An_overlapping_button_shows_its_warning_and_is_sent_back_on_save_without_storing()
    {
        var canvas = LayoutRig.Canvas();
        var a = LayoutRig.EditorButton(canvas, "A", new Vector2(200, 200));
        LayoutRig.EditorButton(canvas, "B", new Vector2(400, 200));
        rig.Step();
        var warning = a.transform.GetChild(0).gameObject;
        Assert.False(warning.activeSelf);

        a.Moveit();
        // 380, 210 rounds to 400, 200, which is exactly B's place.
        rig.Down(new Vector2(380, 210)); // snaps onto B
        rig.Step();
        Assert.Equal(new Vector2(400, 200), LayoutRig.XY(a));
        Assert.True(warning.activeSelf);

        a.SavePosition();
        // Goes back to 200, 200, the place accepted at scene start, since no save has succeeded
        // since.
        Assert.Equal(new Vector2(200, 200), LayoutRig.XY(a));
        Assert.False(warning.activeSelf);
        Assert.False(StoredSettings.HasKey("AX"));
        Assert.False(StoredSettings.HasKey("AY"));
    }

    [Fact]
    public void CheckOverlapping_on_a_free_button_changes_nothing()
    {
        var canvas = LayoutRig.Canvas();
        var a = LayoutRig.EditorButton(canvas, "A", new Vector2(200, 200));
        rig.Step();
        a.transform.position = new Vector3(600, 600, 0);
        Assert.False(a.CheckOverlapping());
        // The button has an unsaved place here. The check must leave it there, as only an overlap
        // sends a button back.
        Assert.Equal(new Vector2(600, 600), LayoutRig.XY(a));
    }

    [Fact]
    public void A_stored_place_and_scale_are_shown_at_scene_start()
    {
        // X is stored without Y to show how a half-written place is read.
        StoredSettings.SetFloat("AX", 300);
        StoredSettings.SetFloat("scale", 1.25f);
        var canvas = LayoutRig.Canvas();
        var a = LayoutRig.EditorButton(canvas, "A", new Vector2(700, 700));
        rig.Step();
        Assert.Equal(new Vector2(300, 0), LayoutRig.XY(a)); // a missing Y reads as 0
        Assert.Equal(1.25f, MenuButtons.BtnsScale);
        Assert.Equal(new Vector3(1.25f), a.transform.localScale);
        // The restored place, not the built one at 700, 700, is what a refused save would return
        // to.
        Assert.Equal(new Vector2(300, 0), a.lastAcceptedPosition);
    }

    [Fact]
    public void Disable_and_enable_drops_an_unsaved_move_and_without_a_stored_place_keeps_it()
    {
        StoredSettings.SetFloat("AX", 100);
        StoredSettings.SetFloat("AY", 100);
        var canvas = LayoutRig.Canvas();
        var a = LayoutRig.EditorButton(canvas, "A", new Vector2(700, 700));
        var b = LayoutRig.EditorButton(canvas, "B", new Vector2(500, 900));
        rig.Step();
        a.transform.position = new Vector3(600, 600, 0);
        b.transform.position = new Vector3(300, 300, 0);
        // Switching the canvas off and on disables and enables both buttons. No frame is stepped
        // afterwards, so the place is read again during enabling itself. A returns to its stored
        // 100, 100, while B has no stored place and keeps its unsaved one.
        canvas.gameObject.SetActive(false);
        canvas.gameObject.SetActive(true);
        Assert.Equal(new Vector2(100, 100), LayoutRig.XY(a));
        Assert.Equal(new Vector2(300, 300), LayoutRig.XY(b));
    }
}
