namespace Cadenzo.Tests.Preview;

/// <summary>The loudest repeated section on made-up signals with a known loud chorus.</summary>
public class LoudestSectionTests
{
    private const int Rate = 8000;

    /// <summary>Mono noise in sections of (seconds, level, beats a second: 0 for a steady sound).</summary>
    private static float[] Song(params (double seconds, float level, double pulse)[] sections)
    {
        var rng = new Random(7);
        var samples = new List<float>();
        foreach (var (seconds, level, pulse) in sections)
            for (int i = 0; i < seconds * Rate; i++)
            {
                double t = (double)i / Rate;
                float shape = pulse > 0 ? (float)Math.Exp(-(t * pulse % 1) * 6) : 1f;
                samples.Add(level * shape * (float)(rng.NextDouble() * 2 - 1));
            }
        return samples.ToArray();
    }

    [Fact]
    public void Finds_the_loud_chorus_that_comes_back()
    {
        // intro 20 s, chorus 20 s (loud, pulsing), verse 20 s, chorus again, outro.
        var song = Song((20, 0.1f, 2), (20, 0.8f, 2), (20, 0.3f, 2), (20, 0.8f, 2), (10, 0.1f, 0));
        double start = LoudestSection.Find(LoudestSection.EnvelopeOf(song, 1, Rate), LoudestSection.FrameSeconds, 15);
        Assert.True(start >= 19.5 && start <= 25.5 || start >= 59.5 && start <= 65.5, $"started at {start} s, not in a chorus");
    }

    [Fact]
    public void Passes_over_a_louder_part_that_never_repeats()
    {
        // A steady roar louder than the chorus, heard once, then the pulsing chorus twice.
        var song = Song((10, 0.1f, 2), (20, 1.0f, 0), (10, 0.2f, 2), (20, 0.7f, 2), (10, 0.2f, 2), (20, 0.7f, 2));
        double start = LoudestSection.Find(LoudestSection.EnvelopeOf(song, 1, Rate), LoudestSection.FrameSeconds, 15);
        Assert.True(start >= 39.5 && start <= 45.5 || start >= 69.5 && start <= 75.5, $"started at {start} s, not in a chorus");
    }

    [Theory]
    [InlineData(5.0)]   // shorter than a preview
    [InlineData(0.0)]
    public void A_short_song_starts_at_the_beginning(double seconds)
    {
        var song = Song((seconds, 0.5f, 2));
        Assert.Equal(0, LoudestSection.Find(LoudestSection.EnvelopeOf(song, 1, Rate), LoudestSection.FrameSeconds, 15));
    }

    [Fact]
    public void Nothing_repeating_takes_the_loudest_window()
    {
        var envelope = Enumerable.Range(0, 120).Select(i => (float)(i * 0.01 + Math.Sin(i * i) * 0.001)).ToArray();
        Assert.Equal((120 - 30) * LoudestSection.FrameSeconds, LoudestSection.Find(envelope, LoudestSection.FrameSeconds, 15));
    }
}
