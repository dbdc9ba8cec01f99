namespace Cadenzo.Desktop.Tests;

/// <summary>Stepped, seeded runs repeat exactly, which every other end-to-end test relies on.</summary>
public class RepeatableRunTests
{
    [Fact]
    public void A_stepped_run_gives_the_same_pixels_and_report_for_its_seed_and_other_ones_for_another_seed()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();

        // The generated level (list entry 3) draws its chart, its note colours and its hit effects
        // from the random sources; the autoplay plays it for a few seconds of game time.
        (string report, byte[] pixels) Play(int seed, string name)
        {
            var shot = run.PathInData(name);
            run.Start($"--fixed-step --seed {seed} --level 3 --autoplay --seconds 9 --window 270x480 --screenshot {shot}");
            Assert.True(run.ExitCode == 0, run.Errors + run.Output);
            return (run.LevelReportLine(), DesktopRun.LoadImage(shot).Data);
        }

        var first = Play(1, "first.png");
        var again = Play(1, "again.png");
        var other = Play(2, "other.png");

        Assert.Equal(first.report, again.report);
        Assert.True(first.pixels.AsSpan().SequenceEqual(again.pixels), "two runs with seed 1 drew different screens");
        Assert.False(first.pixels.AsSpan().SequenceEqual(other.pixels), "seeds 1 and 2 drew the same screen: the seed does not reach the game");
    }
}
