namespace Cadenzo.Desktop.Tests;

/// <summary>A stepped, seeded play with modifiers (mirror, a sudden cover made larger by its key)
/// keeps them in its line and its replay; <c>--replay</c> re-judges it identically with them; the
/// replays list reached in the game lists it beside a damaged file, Enter watches it and Esc comes back.</summary>
public class ReplayWatchEndToEndTests
{
    private static IEnumerable<string> Presses(int seed)
    {
        var random = new Random(seed);
        foreach (var lane in new[] { "D", "F", "J", "K" })
            for (double t = 1.5 + random.NextDouble() * 0.1; t < 30; t += 0.14 + random.NextDouble() * 0.04)
            {
                yield return FormattableString.Invariant($"{t:0.000} keydown {lane}");
                yield return FormattableString.Invariant($"{t + 0.05:0.000} keyup {lane}");
            }
        yield return "5 key Equals";
    }

    [Fact]
    public void A_play_with_modifiers_replays_identically_and_is_watched_from_the_replays_list()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        File.WriteAllText(run.PathInData("settings.json"),
            """{"ints":{"LaneOrder":1,"LaneCover":1,"LaneCoverSize":30},"floats":{"PracticeRate":1.25,"PracticeStart":60}}""");
        var script = run.PathInData("keys.txt");
        File.WriteAllLines(script, Presses(3));
        run.StartStepped($"--level 0 --script {script} --seconds 60", timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        string played = run.LevelReportLine();
        Assert.Contains("\"modifiers\":\"mirror,sudden:35\"", played);
        var replay = Assert.Single(Directory.GetFiles(run.PathInData("replays"), "*.cdzreplay"));

        // Re-judged with its own modifiers, whatever the settings say now.
        File.WriteAllText(run.PathInData("settings.json"), "{}");
        run.Start($"--fixed-step --replay {replay}", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        Assert.Equal(played, run.LevelReportLine());
        Assert.Contains("the end-of-level line is identical", run.Output + run.Errors);

        // The list: the damaged file (older) below the replay; the first arrow shows the focus on the replay.
        var damaged = run.PathInData("replays/20200101-000000-Broken.cdzreplay");
        File.WriteAllText(damaged, "broken");
        File.SetLastWriteTimeUtc(damaged, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var watch = run.PathInData("watch.txt");
        File.WriteAllLines(watch, ["2 scene Replays", "3 key DownArrow", "3.5 key Return", "8 key Escape"]);
        run.StartStepped($"--script {watch} --seconds 10", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        string log = run.Output + run.Errors;
        int watching = log.IndexOf("Watching the replay " + Path.GetFileName(replay), StringComparison.Ordinal);
        Assert.True(watching >= 0, log);
        Assert.Contains("Scene loaded: Replays", log[watching..]);
        // Left by Esc: its line still names the replay's modifiers.
        Assert.Contains("\"result\":\"left\"", run.LevelReportLine());
        Assert.Contains("\"modifiers\":\"mirror,sudden:35\"", run.LevelReportLine());
    }
}
