/*
 * Checks the conversion between window pixels and stored canvas units, the one-time conversion of
 * older pixel layouts, and the default places of the buttons. Stored places use a canvas 1080
 * units wide, so one unit is the window width divided by 1080 in pixels. Store and Load take and
 * return pixels, and only the settings hold units. The tests set the screen size first because the
 * conversions depend on it.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Controls;

/// <summary>Control places kept in canvas units, converted from old pixel layouts, and their defaults.</summary>
public class ControlPlacesTests : EngineTest
{
    [Fact]
    public void A_place_stored_in_one_window_size_stays_at_the_same_spot_of_the_screen_in_another()
    {
        Screen.SetSize(540, 960);
        // At 540 wide a pixel is two units, so 135, 100 is stored as 270, 200.
        ControlPlaces.Store("Track0Btn", new Vector2(135, 100));
        Assert.Equal(270f, StoredSettings.GetFloat("Track0BtnX"));  // canvas units, 1080 wide
        Assert.Equal(200f, StoredSettings.GetFloat("Track0BtnY"));

        Screen.SetSize(360, 640);
        // At 360 wide a unit is a third of a pixel: 270 / 3 = 90 and 200 / 3 = 66.67. At 1440 wide
        // it is 4/3 of a pixel, which gives 360 and 266.67.
        Assert.Equal(new Vector2(90, 66.666f), ControlPlaces.Load("Track0Btn", Vector2.Zero), new Vector2Comparer(0.01f));
        Screen.SetSize(1440, 2560);
        Assert.Equal(new Vector2(360, 266.666f), ControlPlaces.Load("Track0Btn", Vector2.Zero), new Vector2Comparer(0.01f));

        StoredSettings.SetFloat("PauseBtnX", 5000); // a broken place is pulled back onto the screen
        StoredSettings.SetFloat("PauseBtnY", -30);
        Assert.Equal(new Vector2(1440, 0), ControlPlaces.Load("PauseBtn", Vector2.Zero));
        // Nothing is stored for this button, so the fallback comes back as given, in pixels.
        Assert.Equal(new Vector2(7, 8), ControlPlaces.Load("Track5Btn", new Vector2(7, 8)));
    }

    [Fact]
    public void A_layout_stored_in_window_pixels_before_is_converted_once()
    {
        Screen.SetSize(540, 960);
        StoredSettings.SetFloat("Track1BtnX", 202);
        StoredSettings.SetFloat("Track1BtnY", 120);
        StoredSettings.SetFloat("PauseBtnX", 470);
        StoredSettings.SetFloat("PauseBtnY", 830);

        // Loading one button converts the whole layout: the pause button's 830 becomes 1660 too.
        // The caller still gets pixels, so the result equals the old value.
        Assert.Equal(new Vector2(202, 120), ControlPlaces.Load("Track1Btn", Vector2.Zero));
        Assert.Equal(404f, StoredSettings.GetFloat("Track1BtnX"));
        Assert.Equal(1660f, StoredSettings.GetFloat("PauseBtnY"));
        Assert.Equal(1, StoredSettings.GetInt(ControlPlaces.UnitsKey));

        // The stored units marker stops a second pass, which would double 404 to 808.
        ControlPlaces.MigrateOnce(); // a second time changes nothing
        Assert.Equal(404f, StoredSettings.GetFloat("Track1BtnX"));
    }

    [Theory]
    [InlineData(540, 960, 0f, 0f)]
    [InlineData(360, 640, 0f, 0f)]
    [InlineData(1080, 1920, 0f, 0f)]
    [InlineData(540, 960, 80f, 60f)] // a phone's notch and home bar
    [InlineData(540, 960, 0f, 0f, true)]
    [InlineData(1080, 1920, 0f, 0f, true)]
    [InlineData(540, 960, 80f, 60f, true)]
    public void Default_buttons_stand_in_their_lanes_beyond_the_pads_and_inside_the_safe_area(int width, int height, float top, float bottom, bool upscroll = false)
    {
        // Y grows upwards, so the rectangle starts at the bottom margin. With margins 80 and 60 in
        // a 960 high window it spans 60 to 880.
        Screen.SetSize(width, height, new Rect(0, bottom, width, height - top - bottom));
        var field = new PlayfieldGeometry(upscroll ? ScrollDirection.Up : ScrollDirection.Down, PlayfieldGeometry.DefaultLineFromEdge);
        float half = ControlLayout.ButtonPixels / 2f;
        float line = ControlLayout.HitLineY(field);
        for (int lanes = 4; lanes <= 8; lanes++)
            for (int i = 0; i < lanes; i++)
            {
                var p = ControlLayout.DefaultTrackButtonPosition(i, lanes, field);
                Assert.Equal(ControlLayout.LaneCenterX(i, lanes), p.X);
                // The buttons lie between the hit line and the nearer screen edge: above the line
                // when scrolling up, below it otherwise. The 0.01 allows for float rounding at the
                // margin.
                if (upscroll)
                {
                    Assert.True(p.Y - half > line, $"{lanes} lanes: button {i} reaches the hit line");
                    Assert.True(p.Y + half <= height - top + 0.01f, $"{lanes} lanes: button {i} is over the top margin");
                }
                else
                {
                    Assert.True(p.Y + half < line, $"{lanes} lanes: button {i} reaches the hit line");
                    Assert.True(p.Y - half >= bottom - 0.01f, $"{lanes} lanes: button {i} is under the bottom margin");
                }
            }
        var pause = ControlLayout.DefaultPauseButtonPosition();
        Assert.InRange(pause.X + half, 0, width);
        // The 151 is in canvas units and is scaled to pixels before use. At 540 wide with a top
        // margin of 80 the limit is 960 - 80 - 75.5 = 804.5.
        float missFoot = height - top - 151f * ControlPlaces.PixelsPerUnit;
        Assert.True(pause.Y + half < missFoot, "the pause button covers the miss counter");
        // The right edge of the last of four lanes is its centre plus half the distance between
        // two lane centres; one pixel of overlap is tolerated.
        Assert.True(pause.X - half >= ControlLayout.LaneCenterX(3, 4) + (ControlLayout.LaneCenterX(3, 4) - ControlLayout.LaneCenterX(2, 4)) / 2 - 1, "the pause button covers a lane");
    }

    /// <summary>
    /// Compares by distance, since results such as 66.666 are not exact. The hash is constant
    /// because two places within the tolerance count as equal and must not hash differently.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
