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
        // Down + Enter is Retry; holding R retries; Esc, Down, Down, Enter goes to the menu, which comes
        // back with the search and the focus on the level just played. Down is the more-games row,
        // Down again the tool row (Controls), Right is Settings; each tool opens with Enter and Esc comes back to it, focused
        // again, so Right is Timing and three Lefts are Record, then Right is Controls. On the menu
        // Esc first clears the search, then asks whether to quit; Enter on Stay stays, and Right +
        // Enter on Quit ends the program.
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
            "17.6 key DownArrow",
            "17.9 key DownArrow",
            "18.2 key RightArrow",
            "18.6 key Return",
            "20.0 key Escape",
            "21.6 key RightArrow",
            "22.2 key Return",
            "24.0 key Escape",
            "25.6 key LeftArrow",
            "25.9 key LeftArrow",
            "26.2 key LeftArrow",
            "26.8 key Return",
            "29.0 key Escape",
            "30.6 key RightArrow",
            "31.6 key Return",
            "34.0 key Escape",
            "35.0 key Escape",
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

    /// <summary>The surprises a keyboard player met, one row each: the window's options, the keys
    /// (seconds of game time), the lines that must come in this order, and lines that must not come.</summary>
    public static TheoryData<string, string, string[], string[], string[]> Surprises => new()
    {
        {
            // Space in the search types a space; with the focus on a level entry it starts nothing.
            "space types into the search", "--seconds 6",
            ["0.5 key Space", "1.5 key DownArrow", "1.8 key DownArrow", "2.1 key Space", "2.4 type neon", "2.6 key Space", "2.6 type  gen", "3.2 key Return"],
            ["Scene loaded: Menu (1)", "Level list: search \"neon gen\"", "Scene loaded: Loading (2)", "Scene loaded: Neon Runner (Generated) (6)"],
            ["Scene loaded: Amber Morning"]
        },
        {
            // The quit prompt takes the letters typed and the Esc; after it closes the menu has the keys
            // again: Down from Sort is the List button, Down again the first level, Enter starts it.
            "the quit prompt owns the keys", "--seconds 6",
            ["0.5 key Space", "1.5 key Escape", "2.0 type amber", "2.3 key Escape", "2.8 key DownArrow", "3.1 key DownArrow", "3.4 key Return"],
            ["Quit prompt opened.", "Quit prompt closed.", "Scene loaded: Amber Morning (3)"],
            ["search \"amber\"", "Quit chosen"]
        },
        {
            // From Sort, Down goes to the List button, walks the four levels and the more-games row to the tool row (Controls);
            // back on the menu the focus is on Controls again, so Enter opens it again.
            "Down reaches the tool row and the focus comes back", "--seconds 9",
            ["0.5 key Space", "1.5 key DownArrow", "1.8 key DownArrow", "2.1 key DownArrow", "2.4 key DownArrow", "2.7 key DownArrow", "3.0 key DownArrow", "3.15 key DownArrow", "3.3 key Return", "5.0 key Escape", "6.5 key Return"],
            ["Scene loaded: Menu (1)", "Scene loaded: LayoutEditor", "Scene loaded: Menu (1)", "Scene loaded: LayoutEditor"],
            ["Rewarded video"]
        },
        {
            // The focus starts on Sort: Enter orders the list and keeps the focus there, Enter again is
            // the next order (it starts no level).
            "Enter on Sort stays on Sort", "--seconds 4",
            ["0.5 key Space", "1.5 key Return", "1.8 key Return"],
            ["sorted by Title", "sorted by Artist"],
            ["Scene loaded: Loading"]
        },
        {
            // The game-over ad takes Esc (it closes); only the next Esc leaves the game over, and the
            // one after asks whether to quit.
            "Esc closes the ad, not what lies behind it", "--level 0 --seconds 25",
            ["18.0 key Escape", "21.0 key Escape", "23.0 key Escape"],
            ["Advertisement: interstitial shown.", "Advertisement closed.", "Scene loaded: Menu (1)", "Quit prompt opened."],
            []
        },
        {
            // The lane button D takes the focus (six Tabs), Enter picks it up, two Ups move it two grid
            // steps (50 pixels each at this size), Enter puts it down, and Save (four Shift+Tabs back) stores it.
            "the layout editor's buttons move by keys", "--seconds 6",
            ["0.2 scene LayoutEditor", "1.0 key Tab", "1.3 key Tab", "1.6 key Tab", "1.9 key Tab", "2.2 key Tab", "2.5 key Tab",
             "3.0 key Return", "3.3 key UpArrow", "3.6 key UpArrow", "3.9 key Return",
             "4.1 keydown LeftShift", "4.2 key Tab", "4.4 key Tab", "4.6 key Tab", "4.8 key Tab", "5.2 keyup LeftShift", "5.5 key Return"],
            ["Scene loaded: LayoutEditor", "Layout: saved Track0Btn at (150, 200)."],
            []
        },
    };

    [Theory]
    [MemberData(nameof(Surprises))]
    public void No_key_surprises_the_player(string name, string options, string[] keys, string[] inOrder, string[] never)
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var script = run.PathInData("keys.txt");
        File.WriteAllLines(script, keys);
        run.StartStepped($"--window 540x960 --script {script} {options}", timeoutSeconds: 150);
        Assert.True(run.ExitCode == 0, name + ": " + run.Errors + run.Output);
        AssertInOrder(run.Output, inOrder, name);
        foreach (var line in never) Assert.False(run.Output.Contains(line, StringComparison.Ordinal), $"{name}: '{line}' came:\n{run.Output}");
    }

    [Fact]
    public void The_remove_question_starts_on_Keep_so_Enter_Enter_deletes_nothing()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        // An own song: 8 s of clicks at 120 bpm, dropped onto the menu and charted from its audio.
        const int rate = 22050;
        var samples = new float[rate * 8];
        for (int beat = 0; beat < 16; beat++)
            for (int i = 0; i < 400; i++) samples[beat * rate / 2 + i] = 0.5f * MathF.Sin(i * 0.3f) * (1 - i / 400f);
        var audio = run.PathInData("drop/clicks.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(audio)!);
        Cadenzo.Engine.WavWriter.Write(audio, new Cadenzo.Engine.AudioClip("clicks", samples, 1, rate));
        var script = run.PathInData("keys.txt");
        // The search finds it; Right chooses its Normal, then its Hard chart, and past the hardest it is the
        // Remove button; Enter asks, Enter answers, Esc closes the asked-again question.
        File.WriteAllLines(script, ["0.5 key Space", $"1.0 drop {audio}", "10.0 type clicks", "10.3 key RightArrow", "10.4 key RightArrow", "10.5 key RightArrow",
            "11.0 key Return", "11.5 key Return", "12.0 key Return", "12.5 key Escape"]);
        run.StartStepped($"--window 540x960 --script {script} --seconds 13", timeoutSeconds: 150);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        Assert.DoesNotContain("Removed \"clicks", run.Output);
        AssertInOrder(run.Output, ["Level list: \"clicks\" from clicks.wav is ready to play.", "Level list: search \"clicks\""], "remove");
        Assert.Contains(Directory.GetFiles(run.PathInData("my-songs")), f => f.EndsWith("clicks.wav", StringComparison.Ordinal));
        Assert.DoesNotContain("Quit prompt opened.", run.Output); // Esc closed the question, nothing behind it
    }

    [Fact]
    public void Settings_from_the_pause_panel_come_back_to_the_paused_level_and_the_autoplay_stays_all_perfect()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var script = run.PathInData("keys.txt");
        // Esc pauses at 6 s, Up + Enter is Settings (over the level), Down moves in them, Esc goes back:
        // the count runs and the song goes on; the autoplay plays it to its end.
        File.WriteAllLines(script, ["6.0 key Escape", "6.4 key UpArrow", "6.7 key Return", "7.5 key DownArrow", "8.0 key Escape"]);
        run.StartStepped($"--window 540x960 --level 0 --autoplay --script {script} --seconds 150", timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        using var report = System.Text.Json.JsonDocument.Parse(run.LevelReportLine());
        var r = report.RootElement;
        Assert.Equal("finished", r.GetProperty("result").GetString());
        Assert.Equal(0, r.GetProperty("misses").GetInt32());
        var hits = r.GetProperty("hits");
        Assert.Equal(r.GetProperty("maxCombo").GetInt32(), hits.GetProperty("Perfect").GetInt32());
        Assert.Equal(0, hits.GetProperty("Great").GetInt32() + hits.GetProperty("Good").GetInt32() + hits.GetProperty("Bad").GetInt32());
        // One start of the level: Back did not load it again from 0:00.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("Scene loaded: Amber Morning (3)", StringComparison.Ordinal));
        Assert.DoesNotContain("Scene loaded: Settings", run.Output);
    }

    [Fact]
    public void Standard_output_holds_only_the_level_report_and_no_sound_device_is_one_line_on_the_terminal()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        // On the real clock with the sound device asked for: this machine has none, as a test machine seldom does.
        run.Start("--level 0 --seconds 3", sound: true);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var stdout = run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(stdout);
        Assert.StartsWith("{\"event\":\"levelEnd\"", stdout[0]);
        var terminal = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(terminal, l => l.StartsWith("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        Assert.DoesNotContain(terminal, l => l.Contains("sceneToLoad", StringComparison.Ordinal) || l.EndsWith("Showing ads", StringComparison.Ordinal));
        // Without a device the terminal's only line that is not info is the game's own warning.
        if (run.Errors.Contains("No sound device could be opened", StringComparison.Ordinal))
            Assert.Single(terminal, l => !l.Contains("[info]", StringComparison.Ordinal));
        else Assert.Matches(@"Sound: playing on (the default sound device|the sound server \(PulseAudio\))\.", run.Errors);
    }

    private static void AssertInOrder(string output, string[] lines, string name)
    {
        int at = 0;
        foreach (var line in lines)
        {
            int found = output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"{name}: '{line}' missing after position {at}:\n{output}");
            at = found + line.Length;
        }
    }
}
