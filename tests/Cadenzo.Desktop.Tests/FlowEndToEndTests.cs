/*
 * Drives the game through its scenes in stepped game time and judges each run by its exit code,
 * log lines, level report and, for game over, a screenshot. Each test owns a DesktopRun, whose
 * data folder also holds its script or screenshot and is deleted on disposal. The report and image
 * are therefore read before the test ends.
 */
using System.Text.Json;

namespace Cadenzo.Desktop.Tests;

/// <summary>The game's scene flow in the real program: splash, menu, loading, levels, game over (the results: ResultsEndToEndTests).</summary>
public class FlowEndToEndTests
{
    // Window pixels (540 × 960, origin top-left) of the first level list entry and of the results' Menu button.
    private const string FirstEntry = "270 307";

    /// <summary>
    /// The check comes before the DesktopRun is made, so a missing Xvfb leaves no data folder
    /// behind. The caller disposes the run.
    /// </summary>
    private static DesktopRun NewRun()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        return new DesktopRun();
    }

    private static string Script(DesktopRun run, string text)
    {
        var path = run.PathInData("script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private static JsonElement LevelReport(DesktopRun run) => JsonDocument.Parse(run.LevelReportLine()).RootElement;

    [Fact]
    public void Without_options_the_splash_leads_to_the_menu_and_a_click_on_the_first_entry_loads_its_level()
    {
        using var run = NewRun();
        // Press and release are 0.05 s of game time apart, and the menu must already be open at
        // 4.0 s.
        var script = Script(run, $"4.0 down {FirstEntry}\n4.05 up {FirstEntry}\n");
        run.StartStepped($"--seconds 14 --script {script}");
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        var o = run.Output;
        int splash = o.IndexOf("Scene loaded: Splash (0)", StringComparison.Ordinal);
        int menu = o.IndexOf("Scene loaded: Menu (1)", StringComparison.Ordinal);
        int loading = o.IndexOf("Scene loaded: Loading (2)", StringComparison.Ordinal);
        int level = o.IndexOf("Scene loaded: Amber Morning (3)", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, so the chain also proves that all four scenes were
        // loaded.
        Assert.True(splash >= 0 && splash < menu && menu < loading && loading < level, o);
        Assert.Contains("Level list: 4 songs (4 charts): Amber Morning (best 0), Neon Runner (best 0), Overdrive (best 0), Neon Runner (Generated) (best 0)", o);
        Assert.Contains("sceneToLoad: 3", o);
        // The 14 s run out while the level is still being played, hence "quit" and not "finished".
        Assert.Equal("quit", LevelReport(run).GetProperty("result").GetString());
    }

    [Fact]
    public void A_level_played_with_no_input_ends_in_game_over_with_the_ad_overlay()
    {
        using var run = NewRun();
        var shot = run.PathInData("gameover.png");
        run.StartStepped($"--level 0 --seconds 20 --screenshot {shot}", timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var report = LevelReport(run);
        Assert.Equal("gameover", report.GetProperty("result").GetString());
        Assert.Equal(10, report.GetProperty("misses").GetInt32());
        Assert.Contains("Advertisement: interstitial shown.", run.Output);

        // The ad covers the window: its light card is in the middle of the screenshot.
        var image = DesktopRun.LoadImage(shot);
        // Four bytes per pixel, rows from the top: at 540 wide, pixel (270, 800) starts at (800 ×
        // 540 + 270) × 4 = 1729080.
        int i = (800 * image.Width + 270) * 4;
        Assert.True(image.Data[i] > 220 && image.Data[i + 1] > 220 && image.Data[i + 2] > 210, "the ad overlay's card is not on screen");
    }
}
