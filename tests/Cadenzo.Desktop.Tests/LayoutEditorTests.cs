using System.Text.Json;

namespace Cadenzo.Desktop.Tests;

/// <summary>The layout editor in the real window, driven by a --script file (540 × 960 window, canvas scale 0.5).</summary>
public class LayoutEditorTests
{
    /// <summary>
    /// Rows lie one after another with four bytes per pixel, and alpha is dropped. In a 540-wide
    /// image (67, 845) starts at byte (845 × 540 + 67) × 4 = 1825468.
    /// </summary>
    private static (byte r, byte g, byte b) Pixel(StbImageSharp.ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Compares per channel with a strict limit: red 0x2f is 47, so 36 to 58 passes.
    /// </summary>
    private static bool IsButtonBlue((byte r, byte g, byte b) p) => Math.Abs(p.r - 0x2f) < 12 && Math.Abs(p.g - 0x6f) < 12 && Math.Abs(p.b - 0xd6) < 12;
    private static bool IsBackground((byte r, byte g, byte b) p) => Math.Abs(p.r - 0x0f) < 8 && Math.Abs(p.g - 0x14) < 8 && Math.Abs(p.b - 0x20) < 8;

    [Fact]
    public void A_button_dragged_and_saved_in_the_editor_stands_there_in_play_with_the_saved_scale()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var script = run.PathInData("drag.txt");
        // Track button 1 starts under the first lane at window (135, 850); drop it at (270, 480) -> game (270, 480)
        // -> grid 50 -> (250, 500) pixels, stored in canvas units (0.5 pixels each) as (500, 1000).
        File.WriteAllLines(script, new[]
        {
            "0.3 scene LayoutEditor",
            "1.0 down 135 850", "1.1 move 150 700", "1.2 move 270 480", "1.3 up 270 480",
            "1.6 down 185 135", "1.7 up 185 135",   // Save
            "2.0 down 400 225", "2.1 up 400 225",   // size slider near its right end
            "2.5 scene LayoutEditorPreview",
        });
        var shot = run.PathInData("preview.png");
        run.StartStepped($"--script {script} --seconds 3.5 --screenshot {shot}");
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        using var doc = JsonDocument.Parse(File.ReadAllText(run.PathInData("settings.json")));
        var floats = doc.RootElement.GetProperty("floats");
        Assert.Equal(500f, floats.GetProperty("Track0BtnX").GetSingle());
        Assert.Equal(1000f, floats.GetProperty("Track0BtnY").GetSingle());
        float scale = floats.GetProperty("scale").GetSingle();
        Assert.InRange(scale, 1.3f, 1.45f);

        // In the screenshot (rows from the top) the button's centre is at (250, 960 - 500) and its
        // radius is 170 canvas units × 0.5 × scale / 2.
        var image = DesktopRun.LoadImage(shot);
        int cx = 250, cy = 960 - 500;
        float radius = 170f * 0.5f * scale / 2f;
        Assert.True(IsButtonBlue(Pixel(image, cx + 20, cy + 20)), "no button at the saved place");
        Assert.True(IsButtonBlue(Pixel(image, cx + (int)(radius - 4), cy)), "the button is smaller than the saved scale");
        Assert.True(IsBackground(Pixel(image, cx + (int)(radius + 5), cy)), "the button is larger than the saved scale");
        Assert.True(IsBackground(Pixel(image, 135, 850)), "the button is still at its old place");
    }

    [Fact]
    public void With_simulated_insets_the_editor_stays_inside_the_safe_area_and_its_background_fills_the_screen()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var script = run.PathInData("open.txt");
        File.WriteAllLines(script, new[] { "0.2 scene LayoutEditor" });
        var shot = run.PathInData("insets.png");
        run.StartStepped($"--script {script} --safe-area 0,80,0,60 --seconds 1.5 --screenshot {shot}");
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var image = DesktopRun.LoadImage(shot);

        // The background reaches the screen edges, over the unsafe margins.
        Assert.True(IsBackground(Pixel(image, 5, 5)));
        Assert.True(IsBackground(Pixel(image, 535, 955)));
        // Nothing but background in the top margin; the Back button (top-left of the safe area) starts below it.
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 540; x += 3)
                Assert.True(IsBackground(Pixel(image, x, y)), $"UI drawn in the top margin at ({x}, {y})");
        var back = Pixel(image, 60, 80 + 40);
        Assert.False(IsBackground(back), "the Back button is not just below the top margin");
    }
}
