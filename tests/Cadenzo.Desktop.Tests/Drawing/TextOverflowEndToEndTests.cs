namespace Cadenzo.Desktop.Tests;

/// <summary>The real program measured with the fonts it draws: the scenes whose long lines ran out
/// of their boxes report no text outside its box or the screen, or over another, at the four sizes.</summary>
public class TextOverflowEndToEndTests
{
    [Theory]
    [InlineData("Settings", "360x640", "1280x1024x24")]
    [InlineData("Settings", "540x960", "1280x1024x24")]
    [InlineData("Calibration", "1280x720", "1280x1024x24")]
    [InlineData("Menu", "2560x1440", "2600x1500x24")]
    public void Every_text_of_the_scene_fits_with_the_real_font(string scene, string window, string screen)
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var script = run.PathInData("keys.txt");
        File.WriteAllLines(script, scene == "Menu" ? ["0.5 key Space"] : ["0.5 key Space", $"1.5 scene {scene}"]);
        run.StartStepped($"--window {window} --script {script} --seconds 3 --report-text-overflow", screen: screen);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        Assert.Contains($"Text overflow on {scene}", run.Output);
        Assert.Contains(": 0 texts do not fit.", run.Output);
    }
}
