using System.Diagnostics;
using System.Text.Json;

namespace Cadenzo.Desktop.Tests;

/// <summary>Two programs on one data folder: the second is told, and no best score is lost.</summary>
public class TwoInstancesTests
{
    private static Process Launch(string dataDir, double seconds, string script)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "cadenzo.dll"),
                     "--data-dir", dataDir, "--no-sound", "--level", "1", "--script", script, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>A player hammering all four lane keys ten times a second: in Neon Runner (list entry 1,
    /// taps at first) many presses land in a note's window, so the score grows with the time played.
    /// (The autoplay's scores are never stored, so a player's presses it must be.)</summary>
    private static string Hammering(DesktopRun folder, double seconds)
    {
        var lines = new List<string>();
        for (double t = 0.5; t < seconds; t += 0.1)
            foreach (var key in new[] { "D", "F", "J", "K" })
                lines.Add(t.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " key " + key);
        var path = folder.PathInData($"keys-{seconds}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    private static int LevelScore(string output)
    {
        var line = output.Split('\n').Last(l => l.Contains("\"levelEnd\""));
        return JsonDocument.Parse(line).RootElement.GetProperty("score").GetInt32();
    }

    [Fact]
    public async Task The_later_writer_with_the_lower_score_does_not_replace_the_higher_best()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var folder = new DesktopRun();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        // The demo song is rendered once beforehand, so that neither program spends its playing time
        // rendering it on a busy machine (both would then score nothing).
        folder.StartStepped("--level 1 --autoplay --seconds 2");
        Assert.True(folder.ExitCode == 0, folder.Errors);
        Assert.True(Directory.Exists(folder.PathInData("songs")) && Directory.EnumerateFiles(folder.PathInData("songs"), "*.wav").Any(),
            "the warm-up run left no rendered demo song:\n" + folder.Errors);

        // The first plays twice as much of the song (the higher score); the second starts later, stops
        // playing early and quits last, its lower best in memory. Written last-wins, that would stay.
        using var first = Launch(folder.DataDir, 18, Hammering(folder, 18));
        var firstOut = first.StandardOutput.ReadToEndAsync();
        var firstErr = first.StandardError.ReadToEndAsync();
        await Task.Delay(TimeSpan.FromSeconds(4), timeout.Token);
        using var second = Launch(folder.DataDir, 22, Hammering(folder, 10));
        var secondOut = second.StandardOutput.ReadToEndAsync();
        var secondErr = second.StandardError.ReadToEndAsync();
        await first.WaitForExitAsync(timeout.Token);
        await second.WaitForExitAsync(timeout.Token);

        string secondErrors = await secondErr;
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, await firstErr + secondErrors);
        Assert.Contains("Another Cadenzo is running with the data folder", secondErrors);
        int firstScore = LevelScore(await firstOut), secondScore = LevelScore(await secondOut);
        Assert.True(firstScore > secondScore, $"the second program should play behind the first ({firstScore} vs {secondScore})");
        int higher = firstScore;

        using var settings = JsonDocument.Parse(File.ReadAllText(folder.PathInData("settings.json")));
        int stored = settings.RootElement.GetProperty("ints").EnumerateObject()
            .Where(p => p.Name.StartsWith("Score", StringComparison.Ordinal)).Max(p => p.Value.GetInt32());
        Assert.Equal(higher, stored);
    }
}
