using Cadenzo.Engine;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>
/// The check of decoded samples names the first bad one (not finite, or beyond ±64) by frame and channel,
/// wherever it lies: at the start, inside a run of samples checked together, or in the few left over at the end.
/// </summary>
public class SampleCheckTests
{
    public static TheoryData<int, int, float, int, string> BadSamples() => new()
    {
        // samples, index of the bad one, its value, channels, what the message names
        { 8, 0, float.NaN, 1, "sample 0 (channel 1) is NaN" },
        { 32, 13, float.PositiveInfinity, 2, "sample 6 (channel 2) is Infinity" },
        { 32, 31, float.NegativeInfinity, 2, "sample 15 (channel 2) is -Infinity" },
        { 21, 20, 64.5f, 1, "sample 20 (channel 1) is 64.5" },
        { 21, 17, -65f, 3, "sample 5 (channel 3) is -65" },
        { 5, 2, 1e30f, 1, "sample 2 (channel 1) is 1E+30" },
    };

    [Theory]
    [MemberData(nameof(BadSamples))]
    public void The_first_bad_sample_is_named(int length, int index, float value, int channels, string named)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = (i % 2 == 0 ? 1f : -1f) * AudioLimits.MaxSampleMagnitude * i / length;
        samples[index] = value;
        // A later bad sample is not the one named.
        if (index + 1 < length) samples[length - 1] = float.NaN;
        var e = Assert.Throws<AudioLoadException>(() => AudioLimits.CheckSamples("song.ogg", samples, channels));
        Assert.Contains(named + ",", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(40)]
    public void Samples_within_the_bound_pass_up_to_it_exactly(int length)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = i % 3 == 0 ? AudioLimits.MaxSampleMagnitude : i % 3 == 1 ? -AudioLimits.MaxSampleMagnitude : -0f;
        AudioLimits.CheckSamples("song.ogg", samples, 2);
    }
}
