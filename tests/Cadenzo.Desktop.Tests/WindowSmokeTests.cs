namespace Cadenzo.Desktop.Tests;

/// <summary>The program as a player starts it: the real clock and the real-time silent output.</summary>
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
}
