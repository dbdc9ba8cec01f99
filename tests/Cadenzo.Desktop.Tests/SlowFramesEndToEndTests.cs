using System.Globalization;
using System.Text.RegularExpressions;

namespace Cadenzo.Desktop.Tests;

/// <summary>
/// The whole flow on a first start (empty data folder, so every demo song is rendered and its onsets
/// detected on the way) with the slow-frame report on: splash, menu, each demo level (paused and
/// left through the pause panel), the recording scene and the layout editor.
/// </summary>
public partial class SlowFramesEndToEndTests
{
    // Window pixels (540 × 960, origin top-left): the four level list entries, the pause panel's Menu
    // button, and the menu's Record and Controls buttons.
    private static readonly string[] Entries = ["270 307", "270 424", "270 541", "270 614"];
    private const string PauseMenu = "270 810", Record = "83 810", Controls = "207 810";

    // A frame on a shared test machine may be slowed by other work; the limit only has to tell a
    // frame whose update waits for rendering or decoding a song (seconds in this Debug build) from an
    // ordinary one. The program's own report, run by hand on a quiet machine, shows the real figures.
    private const double GenerousUpdateLimitMs = 500;

    [Fact]
    public void No_frame_after_the_first_menu_frame_waits_for_songs_to_be_prepared()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var script = new List<string>();
        double t = 4.0;
        foreach (var entry in Entries)
        {
            Click(script, t, entry);
            script.Add(Line(t + 6.0, "key Escape"));
            Click(script, t + 6.6, PauseMenu);
            t += 8.5;
        }
        Click(script, t, Record);
        script.Add(Line(t + 4.0, "scene Menu"));
        Click(script, t + 5.5, Controls);
        var path = run.PathInData("flow.txt");
        File.WriteAllLines(path, script);

        run.Start($"--seconds {(t + 9).ToString(CultureInfo.InvariantCulture)} --no-sound --window 540x960 --report-slow-frames --script {path}", timeoutSeconds: 180);

        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var o = run.Output;
        foreach (var scene in new[] { "Amber Morning (3)", "Neon Runner (4)", "Overdrive (5)", "Neon Runner (Generated) (6)", "Recording", "LayoutEditor" })
            Assert.Contains("Scene loaded: " + scene, o);
        Assert.Contains("Rendered the demo song \"Overdrive\"", o);
        var slow = SlowFrame().Matches(o).Where(m => m.Groups["before"].Length == 0).ToList();
        Assert.NotEmpty(slow);
        foreach (Match frame in slow)
            Assert.True(double.Parse(frame.Groups["update"].Value, CultureInfo.InvariantCulture) < GenerousUpdateLimitMs, "a frame after the menu waited in its update:\n" + o);
    }

    private static string Line(double seconds, string action) => seconds.ToString("0.00", CultureInfo.InvariantCulture) + " " + action;

    private static void Click(List<string> script, double seconds, string point)
    {
        script.Add(Line(seconds, "down " + point));
        script.Add(Line(seconds + 0.05, "up " + point));
    }

    [GeneratedRegex(@"^  frame \d+ at [\d.]+ s: [\d.]+ ms in [^:]*?(?<before> \(before the menu\))?: update (?<update>[\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex SlowFrame();
}
