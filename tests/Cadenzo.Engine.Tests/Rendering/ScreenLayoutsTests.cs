/*
 * Checks the rules of ScreenLayouts at their boundaries, and the callback raised when the
 * orientation changes. For and ScreenAspect get the window size as arguments, while the column
 * properties read the size last given to Screen.SetSize, so those tests must set it first. Aspects
 * are width over height, so 9/16 is an upright screen.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Rendering;

/// <summary>The layout a window gets (landscape only when wider than 4:3), the screen a scene gets in
/// it, and where the portrait column stands in a landscape screen.</summary>
public class ScreenLayoutsTests : EngineTest
{
    /// <summary>
    /// 1024 / 768 is exactly 4/3 and stays portrait; one more pixel of width tips it. The 0 × 0
    /// window has no ratio, yet must still get an answer.
    /// </summary>
    [Theory]
    [InlineData(360, 640, ScreenLayout.Portrait)]
    [InlineData(540, 960, ScreenLayout.Portrait)]
    [InlineData(1280, 1024, ScreenLayout.Portrait)] // 5:4, a common fullscreen
    [InlineData(1024, 768, ScreenLayout.Portrait)] // exactly 4:3
    [InlineData(1025, 768, ScreenLayout.Landscape)]
    [InlineData(1280, 720, ScreenLayout.Landscape)]
    [InlineData(2560, 1440, ScreenLayout.Landscape)]
    [InlineData(3440, 1440, ScreenLayout.Landscape)]
    [InlineData(0, 0, ScreenLayout.Portrait)] // a minimised window
    public void A_window_is_landscape_only_when_wider_than_four_to_three(int width, int height, ScreenLayout expected) =>
        Assert.Equal(expected, ScreenLayouts.For(width, height));

    /// <summary>
    /// 3440 / 1080 is about 3.19, above the 21/9 ≈ 2.33 limit, so the limit is returned. Without a
    /// landscape layout even a wide window gives 9/16.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, 9f / 16f)] // a portrait-only scene keeps its column
    [InlineData(1280, 720, true, 16f / 9f)]
    [InlineData(1024, 768, true, 9f / 16f)] // not wider than 4:3: portrait
    [InlineData(3440, 1080, true, 21f / 9f)] // wider than 21:9: bars at the sides
    [InlineData(540, 960, true, 9f / 16f)]
    public void A_scene_gets_the_whole_of_a_wide_window_only_when_it_has_a_landscape_layout(int width, int height, bool hasLandscape, float aspect) =>
        Assert.Equal(aspect, ScreenLayouts.ScreenAspect(width, height, hasLandscape), 4);

    /// <summary>
    /// For 1280 × 720 the column is 720 × 9 / 16 = 405 wide and starts at (1280 − 405) / 2 = 437.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 540f)]
    [InlineData(1280, 720, 437.5f, 405f)]
    [InlineData(2560, 1440, 875f, 810f)]
    public void The_portrait_column_is_nine_sixteenths_of_the_height_in_the_middle_of_the_screen(int width, int height, float left, float columnWidth)
    {
        Screen.SetSize(width, height);
        Assert.Equal(left, ScreenLayouts.ColumnLeft, 3);
        Assert.Equal(columnWidth, ScreenLayouts.ColumnWidth, 3);
        Assert.Equal(new Rect(left, 0, columnWidth, height), ScreenLayouts.Column);
    }

    [Fact]
    public void The_column_keeps_inside_a_safe_area_narrower_than_it()
    {
        // The full column would span 437.5 to 842.5. The safe area begins at 500, which cuts the
        // left edge and leaves 342.5 of width, and its own 20 and 680 set the bottom and height.
        Screen.SetSize(1280, 720, new Rect(500, 20, 700, 680));
        Assert.Equal(new Rect(500, 20, 842.5f - 500, 680), ScreenLayouts.Column);
    }

    [Fact]
    public void Asking_for_another_orientation_tells_the_program_at_once_and_the_same_one_does_not()
    {
        int told = 0;
        Screen.orientationChanged = () => told++;
        try
        {
            // The count of 1 needs a starting orientation other than AutoRotation, or the first
            // assignment would be silent too.
            Screen.orientation = ScreenOrientation.AutoRotation;
            Screen.orientation = ScreenOrientation.AutoRotation;
            Assert.Equal(1, told);
            Screen.orientation = ScreenOrientation.Portrait;
            Assert.Equal(2, told);
        }
        finally { Screen.orientationChanged = null; }
    }
}
