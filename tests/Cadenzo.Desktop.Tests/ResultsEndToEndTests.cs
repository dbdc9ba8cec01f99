using System.Text.Json;

namespace Cadenzo.Desktop.Tests;

/// <summary>A whole level played to its results in the real program (the longest run of the suite, in a
/// class of its own so it runs beside the others).</summary>
public class ResultsEndToEndTests
{
    [Fact]
    public void An_autoplayed_level_ends_on_the_results_and_its_score_is_not_stored_as_the_best()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var shot = run.PathInData("results.png");
        // A small window: nothing here reads pixels, and the song's 5800 frames draw several times faster.
        run.StartStepped($"--level 0 --autoplay --seconds 97 --window 180x320 --screenshot {shot}", timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var report = JsonDocument.Parse(run.LevelReportLine()).RootElement;
        Assert.Equal("finished", report.GetProperty("result").GetString());
        int score = report.GetProperty("score").GetInt32();
        Assert.True(score > 0);
        Assert.Equal(0, report.GetProperty("misses").GetInt32());
        Assert.Equal(100, report.GetProperty("accuracy").GetDouble());
        Assert.Contains("Results: score " + score, run.Output);

        Assert.Equal("SS", report.GetProperty("grade").GetString());
        Assert.True(report.GetProperty("fullCombo").GetBoolean());
        Assert.False(report.GetProperty("newBest").GetBoolean()); // the autoplay played it
        Assert.Equal(0, report.GetProperty("timing").GetProperty("meanMs").GetDouble(), 1);

        run.StartStepped("--seconds 5", timeoutSeconds: 60);
        Assert.Contains("Amber Morning (best 0)", run.Output);
    }
}
