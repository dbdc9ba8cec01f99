namespace Cadenzo.Desktop.Tests;

/// <summary>
/// The whole walk a keyboard player takes, at the four window sizes, on a stepped run with the
/// autoplay playing the level: splash, search, level, pause, the settings over it and back, the
/// results, the calibration, Record, the layout editor and quit from the menu, with a screenshot of
/// each scene at the window's size. Every scene is reached and left by keys alone.
/// </summary>
public class KeyboardWalkTests
{
    /// <summary>Each step: game seconds, the action, and the scene's screenshot name where one is taken.</summary>
    private static readonly string[] Walk =
    [
        "0.3 screenshot splash",
        "0.5 key Space",
        "1.4 screenshot menu",
        "1.5 type neon gen",
        "1.9 screenshot search",
        "2.0 key Return",
        "8.0 screenshot level",
        "9.0 key Escape",
        "9.4 screenshot pause",
        "9.6 key UpArrow", // Settings, over the paused level
        "9.9 key Return",
        "10.8 screenshot settings",
        "11.0 key Escape", // back to the level, which goes on after the count
        "11.3 screenshot back",
        "100.0 screenshot results",
        "100.5 key Escape",
        "102.0 screenshot menu-again",
        // The focus is on the level played: Down is the more-games row, Down the tool row (Controls),
        // two Rights are Timing; back from it, three Lefts are Record; back from Record, Right is Controls.
        "103.0 key DownArrow", "103.3 key DownArrow", "103.6 key RightArrow", "103.9 key RightArrow", "104.3 key Return",
        "105.5 screenshot calibration",
        "106.0 key Escape",
        "107.5 key LeftArrow", "107.8 key LeftArrow", "108.1 key LeftArrow", "108.5 key Return",
        "111.0 screenshot record",
        "111.5 key Escape",
        "113.0 key RightArrow", "113.5 key Return",
        "115.0 screenshot layout-editor",
        "115.5 key Escape",
        "117.0 key Escape", // clears the search
        "117.5 key Escape", // asks whether to quit
        "118.0 screenshot quit-prompt",
        "118.3 key RightArrow", "118.6 key Return",
    ];

    [Theory]
    [InlineData(360, 640, "1280x1024x24")]
    [InlineData(540, 960, "1280x1024x24")]
    [InlineData(1280, 720, "1280x1024x24")]
    [InlineData(2560, 1440, "2600x1500x24")]
    public void A_keyboard_player_walks_every_scene_and_quits_at_every_window_size(int width, int height, string screen)
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var shots = run.PathInData("shots");
        var script = run.PathInData("walk.txt");
        File.WriteAllLines(script, Walk.Select(l => l.Contains(" screenshot ", StringComparison.Ordinal) ? $"{l.Replace(" screenshot ", " screenshot " + shots + "/")}.png" : l));
        run.StartStepped($"--window {width}x{height} --autoplay --script {script} --seconds 125", timeoutSeconds: 420, screen: screen);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        string[] expected =
        [
            "Scene loaded: Splash (0)", "Scene loaded: Menu (1)", "Scene loaded: Loading (2)", "Scene loaded: Neon Runner (Generated) (6)",
            "Results: score", "Scene loaded: Menu (1)", "Scene loaded: Calibration", "Scene loaded: Menu (1)",
            "Scene loaded: Recording", "Scene loaded: Menu (1)", "Scene loaded: LayoutEditor", "Scene loaded: Menu (1)",
            "Quit prompt opened.", "Quit chosen on the menu.",
        ];
        int at = 0;
        foreach (var line in expected)
        {
            int found = run.Output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"{width}×{height}: '{line}' missing after position {at}:\n{run.Output}");
            at = found + line.Length;
        }
        // The settings from pause came back to the same play: the level was loaded once.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("Scene loaded: Neon Runner (Generated) (6)", StringComparison.Ordinal));
        foreach (var name in Walk.Where(l => l.Contains(" screenshot ", StringComparison.Ordinal)).Select(l => l.Split(' ')[2]))
        {
            var image = DesktopRun.LoadImage(Path.Combine(shots, name + ".png"));
            Assert.True((image.Width, image.Height) == (width, height), $"{name}.png is {image.Width}×{image.Height}");
        }
    }
}
