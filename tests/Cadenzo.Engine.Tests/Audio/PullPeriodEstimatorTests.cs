using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>The device period behind the output's latency: spiky pull times in, a steady value out.</summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Name)]
public class PullPeriodEstimatorTests
{
    private const double Buffer = 512.0 / 48000; // 10.67 ms

    /// <summary>Pull times in seconds: <paramref name="perBurst"/> pulls at once every
    /// <paramref name="period"/> seconds with up to ±1 ms of jitter, and every
    /// <paramref name="stallEvery"/>th burst (0: none) held up by 127 ms, after which the device takes
    /// the buffers it missed in one burst.</summary>
    private static List<double> Pulls(int bursts, double period, int perBurst, int stallEvery, int seed = 1)
    {
        var random = new Random(seed);
        var pulls = new List<double>();
        double t = 1;
        for (int b = 0; b < bursts; b++)
        {
            t += period;
            double at = t + (random.NextDouble() - 0.5) * 0.002;
            int count = perBurst;
            if (stallEvery > 0 && b % stallEvery == stallEvery - 1)
            {
                at += 0.127;
                t += 0.127;
                count += (int)(0.127 / Buffer);
            }
            for (int i = 0; i < count; i++) pulls.Add(at + i * 0.0001);
        }
        return pulls;
    }

    public static TheoryData<string, int, double, int, int, double> Cases() => new()
    {
        // name, bursts, period, pulls per burst, a stall every nth burst, expected period (s)
        { "steady device", 400, Buffer, 1, 0, Buffer },
        { "steady device, a stall in every 7 bursts", 400, Buffer, 1, 7, Buffer },
        { "steady device, a stall in every 3 bursts", 400, Buffer, 1, 3, Buffer },
        { "server pulling 4 buffers at once", 200, 4 * Buffer, 4, 0, 4 * Buffer },
        { "server pulling 4 buffers, stalls", 200, 4 * Buffer, 4, 5, 4 * Buffer },
        { "too few pulls yet", PullPeriodEstimator.MinimumBursts - 2, Buffer, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_period_is_the_median_between_bursts_and_ignores_stalls(string name, int bursts, double period, int perBurst, int stallEvery, double expected)
    {
        var estimator = new PullPeriodEstimator();
        foreach (double t in Pulls(bursts, period, perBurst, stallEvery))
            estimator.Add(EngineClock.FromSeconds(t), EngineClock.FromSeconds(Buffer));

        Assert.True(Math.Abs(estimator.PeriodSeconds - expected) < 0.0005, $"{name}: {estimator.PeriodSeconds * 1000:0.00} ms, expected {expected * 1000:0.00} ms");
    }

    [Fact]
    public void A_changed_device_period_is_followed_within_the_window_and_reset_forgets_it()
    {
        var estimator = new PullPeriodEstimator();
        var ticks = EngineClock.FromSeconds(Buffer);
        double t = 1;
        for (int i = 0; i < 300; i++) estimator.Add(EngineClock.FromSeconds(t += Buffer), ticks);
        Assert.Equal(Buffer, estimator.PeriodSeconds, 4);

        for (int i = 0; i < PullPeriodEstimator.WindowBursts; i++) estimator.Add(EngineClock.FromSeconds(t += 2 * Buffer), ticks);
        Assert.Equal(2 * Buffer, estimator.PeriodSeconds, 4);

        estimator.Reset();
        Assert.Equal(0, estimator.PeriodSeconds);
    }
}
