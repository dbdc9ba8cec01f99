/*
 * Checks how a sprite renderer turns its transform, size, pivot, flips and colour into one draw
 * command in screen pixels, and how the main camera is picked. A typical test builds a camera and
 * a sprite with the RenderScene helpers, changes one property, then reads back the command that
 * Single returns. Expected positions come from 192 pixels per unit about the screen centre (540,
 * 960), with y growing upwards. The last two tests leave that path: one appends to a draw list
 * directly, the other reads Camera.main.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;
using static Cadenzo.Engine.Tests.Rendering.RenderScene;

namespace Cadenzo.Engine.Tests.Rendering;

public class SpriteRendererTests : EngineTest
{
    [Theory]
    // world x, y  -> screen x, y (192 px per unit about the centre (540, 960))
    [InlineData(0f, 0f, 540f, 960f)]
    [InlineData(1f, 2f, 732f, 1344f)]
    [InlineData(-2.8125f, -5f, 0f, 0f)]   // lower-left corner of the view
    public void Places_the_sprite_centre_through_the_main_camera(float x, float y, float sx, float sy)
    {
        var cam = MainCamera();
        var r = Sprite("a", new Vector3(x, y, 0));
        var cmd = Single(r, cam);
        Near(new Vector2(sx, sy), cmd.center);
        Near(new Vector2(PixelsPerUnit, PixelsPerUnit), cmd.size);
        Assert.Equal(DrawKind.Sprite, cmd.kind);
        Assert.Same(r.sprite, cmd.sprite);
    }

    [Fact]
    public void A_moved_camera_shifts_everything_it_sees()
    {
        // The camera and the sprite share x and y, so their offset is zero and the sprite must
        // land on the screen centre wherever the pair stands in the world.
        var cam = MainCamera(new Vector3(1, 1, -10));
        var cmd = Single(Sprite("a", new Vector3(1, 1, 0)), cam);
        Near(ScreenCentre, cmd.center);
    }

    [Fact]
    public void Size_scale_and_parent_scale_multiply_into_pixels()
    {
        var cam = MainCamera();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 1);
        var r = Sprite("a", Vector3.Zero);
        r.transform.SetParent(parent.transform, false);
        r.transform.localScale = new Vector3(1.5f, 0.5f, 1);
        r.size = new Vector2(2, 4);
        var cmd = Single(r, cam);
        // Width is 2 x 1.5 x 2 = 6 units, or 1152 px, and height is 4 x 0.5 x 2 = 4 units, or 768
        // px. Every factor differs from 1, so leaving one out changes the result.
        Near(new Vector2(2 * 1.5f * 2 * PixelsPerUnit, 4 * 0.5f * 2 * PixelsPerUnit), cmd.size);
    }

    [Fact]
    public void Rotation_about_z_turns_the_quad_counter_clockwise()
    {
        var cam = MainCamera();
        var r = Sprite("a", Vector3.Zero);
        r.transform.localEulerAngles = new Vector3(0, 0, 30);
        Assert.Equal(30f, Single(r, cam).rotationDegrees, 3);
        r.transform.localEulerAngles = new Vector3(0, 0, -90);
        // Angles are reported in the 0 to 360 range, so -90 comes back as 270.
        Assert.Equal(270f, Single(r, cam).rotationDegrees, 3);
    }

    [Fact]
    public void A_bottom_pivot_grows_the_body_from_its_origin_along_its_own_up_axis()
    {
        var cam = MainCamera();
        var body = new Sprite("body", SpriteShape.Rectangle) { pivot = new Vector2(0.5f, 0f) };
        var r = Sprite("body", Vector3.Zero, body);
        r.size = new Vector2(1, 6);   // a long-note body stretched to 6 units
        var cmd = Single(r, cam);
        // With the pivot at the bottom edge, the centre of a 6-unit body lies 3 units, or 576 px,
        // above the object's origin. The command carries the quad's centre, not its pivot.
        Near(ScreenCentre + new Vector2(0, 3 * PixelsPerUnit), cmd.center);

        // Turned a quarter left, "up" points to -x on screen.
        r.transform.localEulerAngles = new Vector3(0, 0, 90);
        cmd = Single(r, cam);
        // The pivot offset turns with the object, so the 576 px move from +y to -x. The tolerance
        // is wider here because the rotated offset passes through trigonometric rounding.
        Near(ScreenCentre + new Vector2(-3 * PixelsPerUnit, 0), cmd.center, 0.05f);
        Assert.Equal(90f, cmd.rotationDegrees, 3);
    }

    [Fact]
    public void Size_follows_the_sprite_bounds_until_set_and_can_be_restored()
    {
        var tex = new Texture2D(200, 50);
        var r = Sprite("a", Vector3.Zero, new Sprite("t", tex, pixelsPerUnit: 100));
        // With no size set, the size is the texture in pixels over pixels per unit: 200 / 100 = 2
        // by 50 / 100 = 0.5.
        Assert.Equal(new Vector2(2, 0.5f), r.size);
        var before = r.size;
        r.size = new Vector2(before.X, 6);
        Assert.Equal(new Vector2(2, 6), r.size);
        r.size = before;
        Assert.Equal(before, r.size);
        r.sprite = new Sprite("t2", tex, new Rect(0, 0, 100, 100), 100);
        Assert.Equal(before, r.size);   // a set size stays set
        // Dropping the set size lets the current sprite decide again: its 100 x 100 rect at 100
        // pixels per unit gives 1 x 1.
        r.ResetSize();
        Assert.Equal(Vector2.One, r.size);
    }

    [Fact]
    public void Flip_flags_and_negative_scale_mirror_the_image()
    {
        var cam = MainCamera();
        var r = Sprite("a", Vector3.Zero);
        r.flipX = true;
        var cmd = Single(r, cam);
        Assert.True(cmd.flipX);
        Assert.False(cmd.flipY);
        // A negative scale toggles the flip flag on its axis. On x it cancels flipX, on y it turns
        // an unset flipY on, and the size stays positive.
        r.transform.localScale = new Vector3(-1, -1, 1);
        cmd = Single(r, cam);
        Assert.False(cmd.flipX);
        Assert.True(cmd.flipY);
        Near(new Vector2(PixelsPerUnit, PixelsPerUnit), cmd.size);
    }

    [Fact]
    public void Colour_alpha_change_keeps_rgb()
    {
        var cam = MainCamera();
        var r = Sprite("a", Vector3.Zero);
        r.color = new Color(1, 0, 0, 1);
        r.color = r.color with { a = 0.5f };
        Assert.Equal(new Color(1, 0, 0, 0.5f), Single(r, cam).color);
    }

    [Fact]
    public void Draws_nothing_without_camera_or_sprite()
    {
        var r = Sprite("a", Vector3.Zero);
        var list = new DrawList();
        r.AppendDrawCommands(list, null);
        Assert.Equal(0, list.Count);
        // The same list is used again, so a count of 0 at the end covers both cases: a sprite
        // without a camera, then a camera without a sprite.
        r.sprite = null;
        r.AppendDrawCommands(list, MainCamera());
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Main_camera_is_the_first_active_enabled_tagged_one()
    {
        Assert.Null(Camera.main);
        var first = MainCamera();
        var second = MainCamera();
        Assert.Same(first, Camera.main);
        // Disabling the component and deactivating the object are separate ways to drop out of the
        // search, so one camera is removed by each.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
