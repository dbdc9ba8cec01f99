using System.Text.Json;

namespace Cadenzo.Desktop.Tests;

/// <summary>The autoplay in a level with upscroll and a moved hit line, in the real program.</summary>
public class UpscrollEndToEndTests
{
    [Fact]
    public void The_autoplay_takes_every_note_perfect_with_notes_rising_to_a_moved_line()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        File.WriteAllText(run.PathInData("settings.json"),
            "{\"ints\":{\"" + PlayfieldSettings.UpscrollKey + "\":1},\"floats\":{\"" + PlayfieldSettings.HitLinePositionKey + "\":0.25}}");
        // Half the first song, quit mid-level: the report line of a level left early carries its hits so far.
        run.StartStepped("--level 0 --autoplay --seconds 40 --window 180x320", timeoutSeconds: 150);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var report = JsonDocument.Parse(run.LevelReportLine()).RootElement;
        var hits = report.GetProperty("hits");
        int perfect = hits.GetProperty("Perfect").GetInt32();
        Assert.True(perfect > 20, $"only {perfect} Perfect hits in 40 s");
        foreach (var level in hits.EnumerateObject())
            if (level.Name != "Perfect") Assert.Equal(0, level.Value.GetInt32());
        Assert.Equal(0, report.GetProperty("misses").GetInt32());
        Assert.Equal(perfect, report.GetProperty("maxCombo").GetInt32());
        Assert.Equal(0, report.GetProperty("timing").GetProperty("meanMs").GetDouble(), 1);
        // The level was built for upscroll: its lane buttons kept the upscroll layout, not today's.
        using var settings = JsonDocument.Parse(File.ReadAllText(run.PathInData("settings.json")));
        var floats = settings.RootElement.GetProperty("floats");
        Assert.True(floats.TryGetProperty("Track0BtnUpY", out _), floats.ToString());
        Assert.False(floats.TryGetProperty("Track0BtnY", out _), floats.ToString());
    }
}
