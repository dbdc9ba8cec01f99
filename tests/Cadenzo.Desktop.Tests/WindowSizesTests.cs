namespace Cadenzo.Desktop.Tests;

/// <summary>
/// The game fills its window, or the screen in fullscreen, at every size: the screenshot is the whole
/// window, the game's portrait area is centred in it with black bars only on the sides the aspect
/// leaves, and nothing (a text running out of its box, a button) is drawn in those bars.
/// </summary>
public class WindowSizesTests
{
    private static (byte r, byte g, byte b) Pixel(StbImageSharp.ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool IsBlack((byte r, byte g, byte b) p) => p.r < 4 && p.g < 4 && p.b < 4;

    [Theory]
    [InlineData("--window 360x640", "1280x1024x24", 360, 640)]
    [InlineData("--window 540x960", "1280x1024x24", 540, 960)]
    [InlineData("--window 1280x720", "1280x1024x24", 1280, 720)]
    [InlineData("--window 2560x1440", "2600x1500x24", 2560, 1440)]
    [InlineData("--fullscreen", "1280x1024x24", 1280, 1024)]
    public void A_level_fills_its_window_or_the_screen_and_draws_no_UI_outside_the_game_area(string window, string screen, int width, int height)
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var shot = run.PathInData("level.png");
        run.StartStepped($"{window} --level 0 --seconds 2 --screenshot {shot}", screen: screen);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var image = DesktopRun.LoadImage(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        // The portrait 9:16 area: as tall as the window where the window is wider, else as wide.
        int gameWidth = Math.Min(width, (int)Math.Round(height * 9.0 / 16.0));
        int left = (width - gameWidth) / 2;
        // The level's lanes and HUD cover the game area: its middle column is drawn, not black.
        int drawn = Enumerable.Range(0, height).Count(y => !IsBlack(Pixel(image, left + gameWidth / 2, y)));
        Assert.True(drawn > height * 0.9, $"the game area is not filled ({drawn} of {height} rows drawn)");
        if (left > 2)
        {
            // Bars on the sides: the world's sky may show there, but no UI: no bright text or button pixels.
            for (int y = 0; y < height; y += 2)
                foreach (int x in new[] { left / 2, width - left / 2 - 1 })
                {
                    var p = Pixel(image, x, y);
                    Assert.False(Math.Min(p.r, Math.Min(p.g, p.b)) > 200, $"something bright is drawn in the side bar at ({x}, {y}): {p}");
                }
        }
    }
}
