using System.Text.Json;
using StbImageSharp;

namespace Cadenzo.Desktop.Tests;

/// <summary>A level in the real window: autoplayed, reported and drawn.</summary>
public class LevelWindowTests
{
    private static (byte r, byte g, byte b) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>How many pixels of a window rectangle match a test.</summary>
    private static int Count(ImageResult image, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(Pixel(image, x, y))) n++;
        return n;
    }

    // A note's body: a bright, clearly coloured pixel (the notes take random vivid colours).
    private static bool Vivid((byte r, byte g, byte b) p)
    {
        int max = Math.Max(p.r, Math.Max(p.g, p.b)), min = Math.Min(p.r, Math.Min(p.g, p.b));
        return max > 170 && max - min > 90;
    }

    private static bool NearWhite((byte r, byte g, byte b) p) => p.r > 200 && p.g > 200 && p.b > 200;

    [Fact]
    public void An_autoplayed_level_reports_hits_without_misses_and_shows_lanes_notes_and_score()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var shot = run.PathInData("level.png");
        run.StartStepped($"--level 0 --autoplay --seconds 15 --screenshot {shot}", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        var line = run.Output.Split('\n').Single(l => l.StartsWith("{\"event\":\"levelEnd\"", StringComparison.Ordinal));
        var report = JsonDocument.Parse(line).RootElement;
        Assert.Equal("quit", report.GetProperty("result").GetString());
        Assert.Equal(0, report.GetProperty("misses").GetInt32());
        int perfect = report.GetProperty("hits").GetProperty("Perfect").GetInt32();
        Assert.True(perfect >= 5, $"expected hits in 15 s of play: {line}");
        Assert.Equal(perfect * 100, report.GetProperty("score").GetInt32());

        var image = DesktopRun.LoadImage(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The lanes span the middle of the window; beside them is only the darker sky.
        int laneNotes = Count(image, 95, 120, 445, 740, Vivid);
        Assert.True(laneNotes > 1500, $"no notes are visible in the lanes ({laneNotes} vivid pixels)");
        int sideNotes = Count(image, 0, 560, 85, 740, Vivid) + Count(image, 455, 560, 540, 740, Vivid);
        Assert.True(sideNotes < laneNotes / 10, "notes are drawn outside the lanes");
        // The hit line: a bright bar across the lanes near the bottom.
        int lineRows = 0;
        for (int y = 700; y < 860; y++)
            if (Count(image, 100, y, 440, y + 1, NearWhite) > 200) lineRows++;
        Assert.True(lineRows >= 1, "the hit line is not drawn");
        // The score: white digits in the top-left corner.
        int scoreInk = Count(image, 15, 40, 140, 90, NearWhite);
        Assert.True(scoreInk > 150, $"the score is not drawn ({scoreInk} white pixels)");
    }
}
