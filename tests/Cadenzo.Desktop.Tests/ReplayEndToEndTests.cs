using System.Security.Cryptography;

namespace Cadenzo.Desktop.Tests;

/// <summary>A stepped, seeded play with scripted key presses keeps a replay; <c>--replay</c> of it
/// re-runs the level with the replay's own settings (not the changed ones of the data folder) and
/// prints the identical end-of-level line with every hit identical; a replay whose chart fingerprint
/// does not match is refused.</summary>
public class ReplayEndToEndTests
{
    /// <summary>Presses on all four lanes, about seven a second each, with seeded jitter.</summary>
    private static IEnumerable<string> DensePresses(int seed, double until = 30)
    {
        var random = new Random(seed);
        foreach (var lane in new[] { "D", "F", "J", "K" })
            for (double t = 1.5 + random.NextDouble() * 0.1; t < until; t += 0.14 + random.NextDouble() * 0.04)
            {
                yield return FormattableString.Invariant($"{t:0.000} keydown {lane}");
                yield return FormattableString.Invariant($"{t + 0.05:0.000} keyup {lane}");
            }
    }

    [Fact]
    public void A_scripted_play_replays_to_the_identical_line_and_hits_and_a_changed_chart_is_refused()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        // A practice play (rate 1.25 from 1:00) keeps the run short and shows the replay keeps its settings.
        File.WriteAllText(run.PathInData("settings.json"), """{"floats":{"PracticeRate":1.25,"PracticeStart":60}}""");
        var script = run.PathInData("keys.txt");
        File.WriteAllLines(script, DensePresses(5));
        run.StartStepped($"--level 0 --script {script} --seconds 60", timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        string played = run.LevelReportLine();
        Assert.Contains("\"result\":\"finished\"", played);
        var replay = Assert.Single(Directory.GetFiles(run.PathInData("replays"), "*.cdzreplay"));
        Assert.Matches(@"\d{8}-\d{6}-Amber_Morning\.cdzreplay$", replay);

        // The player's settings now differ; the replay brings its own.
        File.WriteAllText(run.PathInData("settings.json"), "{}");
        run.Start($"--fixed-step --replay {replay}", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        Assert.Equal(played, run.LevelReportLine());
        Assert.Matches(@"Replay re-judged: all \d+ hits identical \(level and error, bit for bit\); the end-of-level line is identical", run.Output + run.Errors);

        // The same replay of another chart: its fingerprint no longer matches.
        var changed = run.PathInData("changed.cdzreplay");
        File.WriteAllBytes(changed, WithFingerprintByteFlipped(File.ReadAllBytes(replay)));
        run.Start($"--fixed-step --replay {changed} --seconds 30", timeoutSeconds: 120);
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("has changed since this replay was made", run.Errors);
        Assert.DoesNotContain("{\"event\":\"levelEnd\"", run.Output);
    }

    [Fact]
    public void A_looped_practice_play_with_the_pitch_kept_replays_to_the_identical_line()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        // 0.75× with the pitch kept from 1:00, the loop's speed-up on; A and B set by their keys during
        // play, a few passes, then the loop cleared so the song plays to its end (a replay is kept).
        File.WriteAllText(run.PathInData("settings.json"), """{"floats":{"PracticeRate":0.75,"PracticeStart":60},"ints":{"PracticeLoopRateStep":1}}""");
        var script = run.PathInData("keys.txt");
        File.WriteAllLines(script, DensePresses(7, until: 100).Concat(["6 key LeftBracket", "12 key RightBracket", "40 key Backslash"]));
        run.StartStepped($"--level 0 --script {script} --seconds 120", timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        string played = run.LevelReportLine();
        Assert.Contains("\"result\":\"finished\"", played);
        Assert.Contains("\"stored\":false", played);
        Assert.Matches(@"Section loop: pass [2-9] from", run.Errors);
        var replay = Assert.Single(Directory.GetFiles(run.PathInData("replays"), "*.cdzreplay"));

        File.WriteAllText(run.PathInData("settings.json"), "{}");
        run.Start($"--fixed-step --replay {replay}", timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        Assert.Equal(played, run.LevelReportLine());
        Assert.Matches(@"Replay re-judged: all \d+ hits identical \(level and error, bit for bit\); the end-of-level line is identical", run.Output + run.Errors);
    }

    /// <summary>The first fingerprint byte flipped, the checksum made to match again.</summary>
    private static byte[] WithFingerprintByteFlipped(byte[] file)
    {
        // Magic (8), version (2), then two u16-prefixed texts before the fingerprint.
        int at = 10;
        for (int text = 0; text < 2; text++) at += 2 + BitConverter.ToUInt16(file, at);
        file[at] ^= 0xff;
        SHA256.HashData(file.AsSpan(0, file.Length - 32), file.AsSpan(file.Length - 32));
        return file;
    }
}
