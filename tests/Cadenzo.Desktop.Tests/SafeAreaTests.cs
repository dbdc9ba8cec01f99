namespace Cadenzo.Desktop.Tests;

/// <summary>
/// The menu and a level in the real window (540 × 960) with simulated phone margins of 80 pixels at
/// the top and 60 at the bottom: their texts and buttons stay out of the margins, backgrounds fill them.
/// </summary>
public class SafeAreaTests
{
    private const int Width = 540, Height = 960, Top = 80, Bottom = 60;

    private static (byte r, byte g, byte b) Pixel(StbImageSharp.ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool Near((byte r, byte g, byte b) p, int r, int g, int b, int tolerance = 14) =>
        Math.Abs(p.r - r) < tolerance && Math.Abs(p.g - g) < tolerance && Math.Abs(p.b - b) < tolerance;

    /// <summary>The menu's background colour.</summary>
    private static bool IsMenuBackground((byte r, byte g, byte b) p) => Near(p, 0x0f, 0x14, 0x20, 8);

    /// <summary>Light grey to white: the colour of the game's texts.</summary>
    private static bool IsText((byte r, byte g, byte b) p) => Math.Min(p.r, Math.Min(p.g, p.b)) > 170 && Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) < 40;

    /// <summary>Text, or one of the in-play UI colours: track button (plain and see-through over a lane), pause button, progress bar.</summary>
    private static bool IsLevelUi((byte r, byte g, byte b) p) =>
        IsText(p) || Near(p, 0x2f, 0x6f, 0xd6) || Near(p, 41, 90, 173, 24) || Near(p, 0x8a, 0x56, 0xd8) || Near(p, 0x7c, 0x6c, 0xff);

    private static StbImageSharp.ImageResult Run(DesktopRun run, string arguments, string shotName, int timeoutSeconds = 120)
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        var shot = run.PathInData(shotName);
        run.StartStepped($"{arguments} --safe-area 0,{Top},0,{Bottom} --screenshot {shot}", timeoutSeconds);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var image = DesktopRun.LoadImage(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    [Fact]
    public void The_menu_keeps_its_texts_and_buttons_out_of_the_margins_and_its_background_fills_them()
    {
        using var run = new DesktopRun();
        var image = Run(run, "--seconds 4.5", "menu.png");

        for (int x = 0; x < Width; x += 2)
        {
            for (int y = 0; y < Top; y++)
                Assert.True(IsMenuBackground(Pixel(image, x, y)), $"menu UI drawn in the top margin at ({x}, {y}): {Pixel(image, x, y)}");
            for (int y = Height - Bottom; y < Height; y++)
                Assert.True(IsMenuBackground(Pixel(image, x, y)), $"menu UI drawn in the bottom margin at ({x}, {y}): {Pixel(image, x, y)}");
        }
        // The title and the bottom buttons are drawn, inside the safe area.
        Assert.Contains(Enumerable.Range(Top, 120), y => Enumerable.Range(0, Width).Any(x => IsText(Pixel(image, x, y))));
        Assert.Contains(Enumerable.Range(Height - Bottom - 120, 120), y => !IsMenuBackground(Pixel(image, Width / 2, y)));
    }

    [Fact]
    public void A_level_keeps_its_HUD_and_control_buttons_out_of_the_margins()
    {
        using var run = new DesktopRun();
        var image = Run(run, "--level 0 --seconds 4", "level.png");

        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Top; y++)
                Assert.False(IsLevelUi(Pixel(image, x, y)), $"level UI drawn in the top margin at ({x}, {y}): {Pixel(image, x, y)}");
            for (int y = Height - Bottom; y < Height; y++)
                Assert.False(IsLevelUi(Pixel(image, x, y)), $"level UI drawn in the bottom margin at ({x}, {y}): {Pixel(image, x, y)}");
        }
        // The score and progress texts stand just below the top margin, the track buttons just above the bottom one.
        Assert.Contains(Enumerable.Range(Top, 100), y => Enumerable.Range(0, Width).Any(x => IsText(Pixel(image, x, y))));
        // Track button 1 (radius 42) stands under the first lane (x 135), just below the pads on the
        // hit line (row 780) and above the bottom margin: centred on row 850, it spans rows 808 to 892.
        Assert.True(IsLevelUi(Pixel(image, 135, 815)), $"track button 1 does not reach row 815: {Pixel(image, 135, 815)}");
        Assert.True(IsLevelUi(Pixel(image, 135, 885)), $"track button 1 does not reach row 885: {Pixel(image, 135, 885)}");
        Assert.False(IsLevelUi(Pixel(image, 50, 850)), $"track button 1 is not under its lane: {Pixel(image, 50, 850)}");
    }
}
