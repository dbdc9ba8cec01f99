/*
 * Covers the two basic outcomes of a start: a timed run that exits with 0 and leaves a 540 × 960
 * screenshot, and a refused option that exits with 2 and explains itself on the error stream.
 */
namespace Cadenzo.Desktop.Tests;

public class WindowSmokeTests
{
    [Fact]
    public void Program_opens_its_window_quits_on_time_and_saves_a_screenshot()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var shot = run.PathInData("shot.png");
        run.Start($"--seconds 1.5 --screenshot {shot}");
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var image = DesktopRun.LoadImage(shot);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
    }

    [Fact]
    public void Bad_options_are_refused_with_a_clear_message()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        // The value breaks the format twice: it has three parts instead of four, and x is not a
        // number.
        run.Start("--safe-area 1,2,x --seconds 1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--safe-area '1,2,x' is not four non-negative whole numbers", run.Errors);
    }
}
