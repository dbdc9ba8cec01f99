/*
 * Checks the sound engine from whole renders down to single parts. The tiny composition, arranged
 * into a score, is rendered twice and then in different numbers of parallel stretches, and the
 * samples must match exactly. The master bus, envelope and low-pass filter are driven directly
 * with made-up signals and judged by their peaks and levels.
 */
using Cadenzo.Content;

namespace Cadenzo.Game.Tests.Content;

public sealed class SynthesiserTests
{
    [Fact]
    public void Rendering_twice_gives_identical_samples()
    {
        var score = Arranger.Arrange(TestCompositions.Tiny());
        var first = SongRenderer.Render(score);
        var second = SongRenderer.Render(score);
        Assert.Equal(score.frames * 2, first.Length);
        Assert.True(first.AsSpan().SequenceEqual(second), "two renders of one score differ");
    }

    /// <summary>
    /// The counts run from an even split, through an odd number, to many short stretches that more
    /// voices cross.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    public void Parallel_stretches_render_exactly_what_one_pass_renders(int stretches)
    {
        // Voices that cross a stretch boundary are computed by both stretches; each must write the same samples.
        var score = Arranger.Arrange(TestCompositions.Tiny());
        var oneMusic = new StereoBuffer(score.frames);
        var oneDrums = new StereoBuffer(score.frames);
        SongRenderer.RenderVoices(score, oneMusic, oneDrums, stretches: 1);
        var manyMusic = new StereoBuffer(score.frames);
        var manyDrums = new StereoBuffer(score.frames);
        SongRenderer.RenderVoices(score, manyMusic, manyDrums, stretches);
        Assert.True(oneMusic.Samples.AsSpan().SequenceEqual(manyMusic.Samples), "melodic bus differs");
        Assert.True(oneDrums.Samples.AsSpan().SequenceEqual(manyDrums.Samples), "drum bus differs");
        // Guards the comparison above, which two silent buffers would also pass.
        Assert.Contains(oneMusic.Samples, v => v != 0);
    }

    [Fact]
    public void Master_bus_keeps_any_input_finite_and_below_full_scale()
    {
        var samples = new float[44100 * 2];
        // A sine of three times full scale, with every 5000th sample pushed much further: sample
        // 5000 is sin(50) times 400, about -105.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * (i % 5000 == 0 ? 400f : 3f);
        // Samples 10 and 11 are the left and right of one frame, so both channels receive a value
        // that is not finite.
        samples[10] = float.NaN;
        samples[11] = float.PositiveInfinity;
        MasterBus.Process(samples);
        Assert.All(samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= MasterBus.CeilingGain, $"sample {v}"));
    }

    [Fact]
    public void Master_bus_leaves_silence_silent()
    {
        // A gain worked out from a peak of zero could turn silence into NaN, which would fail this
        // comparison.
        var samples = new float[1000];
        MasterBus.Process(samples);
        Assert.All(samples, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Envelope_attacks_to_full_level_holds_sustain_and_falls_silent_after_release()
    {
        var shape = new Adsr(0.01f, 0.05f, 0.5f, 0.1f);
        var env = new AdsrEnvelope(shape);
        float peak = 0, level = 0;
        // Half a second is far longer than the 0.06 s of attack and decay, so level ends on the
        // sustain value while peak keeps the top of the attack.
        for (int n = 0; n < SynthMath.SampleRate / 2; n++) peak = MathF.Max(peak, level = env.Next());
        Assert.Equal(1f, peak);
        Assert.InRange(level, 0.49f, 0.51f);
        env.Release();
        int frames = 0;
        // The limit of one second makes an envelope that never finishes fail the test instead of
        // hanging it.
        while (!env.Finished && frames < SynthMath.SampleRate) { env.Next(); frames++; }
        Assert.True(env.Finished);
        Assert.True(frames <= AdsrEnvelope.TotalFrames(shape, 0), $"release took {frames} frames");
    }

    [Theory]
    [InlineData(200f, 0.9f)]   // well below the cutoff: passes
    [InlineData(8000f, 0.05f)] // three octaves above: mostly gone
    public void Low_pass_filter_passes_low_and_cuts_high_frequencies(float hz, float expectedGain)
    {
        var filter = new StateVariableFilter();
        // The cutoff is 1000 Hz, so 8000 Hz lies three doublings above it.
        filter.Set(1000f, 0f);
        var osc = new Oscillator(0);
        float peak = 0;
        for (int n = 0; n < SynthMath.SampleRate / 4; n++)
        {
            float y = filter.Process(osc.Sine(hz / SynthMath.SampleRate));
            // Skips the first eighth of a second so that the filter's start-up does not count
            // towards the peak.
            if (n > SynthMath.SampleRate / 8) peak = MathF.Max(peak, MathF.Abs(y));
        }
        // The expected gain is a floor for the passing case, 0.9, and a ceiling for the cut case,
        // 0.05; 0.5 merely tells them apart.
        if (expectedGain > 0.5f) Assert.True(peak > expectedGain, $"peak {peak}");
        else Assert.True(peak < expectedGain, $"peak {peak}");
    }
}
