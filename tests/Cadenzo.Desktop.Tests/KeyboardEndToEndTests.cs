namespace Cadenzo.Desktop.Tests;

/// <summary>Every scene from the keyboard alone, in the real window, on a stepped run: each key below
/// is a key a player presses; no mouse, no touch.</summary>
public class KeyboardEndToEndTests
{
    [Fact]
    public void A_keyboard_player_goes_through_every_scene_and_quits_from_the_menu()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var script = run.PathInData("keys.txt");
        // Space skips the splash; typing finds the generated level and Enter starts it; Esc pauses,
        // Down + Enter is Retry; holding R retries; Esc, Down, Down, Enter goes to the menu, where
        // Shift+Tab walks back from the first control (the sort button) through Bonus video, Timing,
        // Settings, Controls and Record, Enter opens each, Esc comes back; Esc on the menu asks
        // whether to quit, Enter on Stay stays, and Right + Enter on Quit ends the program.
        File.WriteAllLines(script, new[]
        {
            "0.5 key Space",
            "1.5 type neon gen",
            "2.0 key Return",
            "9.0 key Escape",
            "9.3 key DownArrow",
            "9.6 key Return",
            "12.0 keydown R",
            "12.7 keyup R",
            "15.0 key Escape",
            "15.3 key DownArrow",
            "15.6 key DownArrow",
            "15.9 key Return",
            "17.5 keydown LeftShift",
            "17.6 key Tab",
            "17.8 key Tab",
            "18.0 key Tab",
            "18.2 keyup LeftShift",
            "18.4 key Return",
            "20.0 key Escape",
            "21.5 keydown LeftShift",
            "21.6 key Tab",
            "21.8 key Tab",
            "22.0 keyup LeftShift",
            "22.2 key Return",
            "24.0 key Escape",
            "25.5 keydown LeftShift",
            "25.6 key Tab",
            "25.8 key Tab",
            "26.0 key Tab",
            "26.2 key Tab",
            "26.4 key Tab",
            "26.6 keyup LeftShift",
            "26.8 key Return",
            "29.0 key Escape",
            "30.5 keydown LeftShift",
            "30.6 key Tab",
            "30.8 key Tab",
            "31.0 key Tab",
            "31.2 key Tab",
            "31.4 keyup LeftShift",
            "31.6 key Return",
            "34.0 key Escape",
            "35.5 key Escape",
            "36.0 key Return",
            "36.5 key Escape",
            "37.0 key RightArrow",
            "37.3 key Return"
        });
        run.StartStepped($"--window 270x480 --script {script} --seconds 60", timeoutSeconds: 150);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        var o = run.Output;
        string[] expected =
        [
            "Scene loaded: Splash (0)", "Scene loaded: Menu (1)", "Scene loaded: Loading (2)",
            "Scene loaded: Neon Runner (Generated) (6)", "Scene loaded: Neon Runner (Generated) (6)",
            "Quick retry: restarting the level.", "Scene loaded: Neon Runner (Generated) (6)", "Scene loaded: Menu (1)",
            "Scene loaded: Settings", "Scene loaded: Menu (1)", "Scene loaded: Calibration", "Scene loaded: Menu (1)",
            "Scene loaded: Recording", "Scene loaded: Menu (1)", "Scene loaded: LayoutEditor", "Scene loaded: Menu (1)",
            "Quit chosen on the menu.",
        ];
        int at = 0;
        foreach (var line in expected)
        {
            int found = o.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{line}' missing after position {at}:\n{o}");
            at = found + line.Length;
        }
        Assert.DoesNotContain("Scene loaded: Amber Morning", o);
    }
}
