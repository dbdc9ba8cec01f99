namespace Cadenzo.Desktop.Tests;

/// <summary>A stepped, seeded play ends on the results; keys reach "Watch replay" (Retry is focused
/// first) and Enter watches the replay just written, which re-judges identically.</summary>
public class ResultsWatchReplayEndToEndTests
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
    }

    [Fact]
    public void Watch_replay_on_the_results_watches_the_play_just_made_and_it_re_judges_identically()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        File.WriteAllText(run.PathInData("settings.json"), """{"ints":{"NoFail":1},"floats":{"PracticeRate":1.5,"PracticeStart":60}}""");
        var script = run.PathInData("keys.txt");
        // The song (30 s from 1:00 at 1.5×) ends before 40 s; the first arrow shows the focus on Retry,
        // the second moves it to Watch replay.
        File.WriteAllLines(script, Presses(11).Concat(["45 key RightArrow", "45.5 key RightArrow", "46 key Return"]));
        run.StartStepped($"--level 0 --script {script} --seconds 100", timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var replay = Assert.Single(Directory.GetFiles(run.PathInData("replays"), "*.cdzreplay"));
        string log = run.Output + run.Errors;
        int watching = log.IndexOf("Watching the replay " + Path.GetFileName(replay), StringComparison.Ordinal);
        Assert.True(watching >= 0, log);
        Assert.Matches(@"Replay re-judged: all \d+ hits identical \(level and error, bit for bit\); the end-of-level line is identical", log[watching..]);
    }
}
