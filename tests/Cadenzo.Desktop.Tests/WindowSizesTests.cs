namespace Cadenzo.Desktop.Tests;

/// <summary>
/// The game fills its window, or the screen in fullscreen, at every size. In a portrait window the
/// level's 9:16 area is centred with black bars only on the sides the aspect leaves, and nothing (a
/// text running out of its box, a button) is drawn in those bars. In a window wider than 4:3 the level
/// fills the whole window: no bars, the hit line as wide as the lanes in the middle, and the side
/// panels' texts left and right of them.
/// </summary>
public class WindowSizesTests
{
    private static (byte r, byte g, byte b) Pixel(StbImageSharp.ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool IsBlack((byte r, byte g, byte b) p) => p.r < 4 && p.g < 4 && p.b < 4;

    /// <summary>Near-white: the hit line (#f4f0ff) and the white texts, never the sky or a panel.</summary>
    private static bool IsBright((byte r, byte g, byte b) p) => Math.Min(p.r, Math.Min(p.g, p.b)) > 200;

    [Theory]
    [InlineData("--window 360x640", "1280x1024x24", 360, 640)]
    [InlineData("--window 540x960", "1280x1024x24", 540, 960)]
    [InlineData("--window 1280x720", "1280x1024x24", 1280, 720)]
    [InlineData("--window 2560x1440", "2600x1500x24", 2560, 1440)]
    [InlineData("--fullscreen", "1280x1024x24", 1280, 1024)]
    [InlineData("--fullscreen", "1920x1080x24", 1920, 1080)]
    public void A_level_fills_its_window_or_the_screen_and_draws_no_UI_outside_the_game_area(string window, string screen, int width, int height)
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var shot = run.PathInData("level.png");
        run.StartStepped($"{window} --level 0 --seconds 2 --screenshot {shot}", screen: screen);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var image = DesktopRun.LoadImage(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        bool landscape = width * 3 > height * 4;
        // The game area: the whole window in landscape, else the portrait 9:16 area, as tall as the
        // window where the window is wider, else as wide.
        int gameWidth = landscape ? width : Math.Min(width, (int)Math.Round(height * 9.0 / 16.0));
        int left = (width - gameWidth) / 2;
        // The level's lanes and HUD cover the game area: its middle column is drawn, not black.
        int drawn = Enumerable.Range(0, height).Count(y => !IsBlack(Pixel(image, left + gameWidth / 2, y)));
        Assert.True(drawn > height * 0.9, $"the game area is not filled ({drawn} of {height} rows drawn)");
        if (landscape)
        {
            AssertLandscapeLevel(image, width, height);
            return;
        }
        if (left > 2)
        {
            // Bars on the sides: the world's sky may show there, but no UI: no bright text or button pixels.
            for (int y = 0; y < height; y += 2)
                foreach (int x in new[] { left / 2, width - left / 2 - 1 })
                {
                    var p = Pixel(image, x, y);
                    Assert.False(IsBright(p), $"something bright is drawn in the side bar at ({x}, {y}): {p}");
                }
        }
    }

    private static void AssertLandscapeLevel(StbImageSharp.ImageResult image, int width, int height)
    {
        // No bars: the sky reaches both edges of the window.
        foreach (int x in new[] { 1, width - 2 })
        {
            int drawn = Enumerable.Range(0, height).Count(y => !IsBlack(Pixel(image, x, y)));
            Assert.True(drawn > height * 0.9, $"a bar at x {x}: {drawn} of {height} rows drawn");
        }
        // The lanes keep their width (6 of the view's 16 units of height) in the middle: the hit line
        // (3 units up from the bottom) is bright from the first lane's edge to the last one's, and not beyond.
        double unit = height / 16.0;
        int lineY = height - 1 - (int)Math.Round(3 * unit);
        int laneLeft = (int)Math.Round(width / 2.0 - 3 * unit), laneRight = (int)Math.Round(width / 2.0 + 3 * unit);
        var bright = Enumerable.Range(0, width).Where(x => Enumerable.Range(lineY - 2, 5).Any(y => IsBright(Pixel(image, x, y)))).ToList();
        Assert.True(bright.Count > 0, $"no hit line at y {lineY}");
        Assert.InRange(bright.Min(), laneLeft - 3, laneLeft + 3);
        Assert.InRange(bright.Max(), laneRight - 3, laneRight + 3);
        // The side panels: texts drawn left and right of the portrait column (9:16 of the height),
        // within the window's margin.
        int column = (int)Math.Round(height * 9.0 / 16.0), columnLeft = (width - column) / 2;
        double canvasUnit = height / 1920.0;
        int margin = (int)(40 * canvasUnit);
        bool TextIn(int x0, int x1) => Enumerable.Range(0, height).Any(y => Enumerable.Range(x0, x1 - x0).Any(x => IsBright(Pixel(image, x, y))));
        Assert.True(TextIn(margin, columnLeft), "no side panel text left of the lanes");
        Assert.True(TextIn(columnLeft + column, width - margin), "no side panel text right of the lanes");
        Assert.False(TextIn(0, margin / 2) || TextIn(width - margin / 2, width), "a text reaches the window's edge");
    }
}
