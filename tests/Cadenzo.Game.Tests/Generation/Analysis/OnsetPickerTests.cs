/*
 * Checks the onset picker on synthesised audio, where the true attack times are known. Some tests
 * run the whole path, from MusicAnalysis.Of on a clip to its onsets. The others build raw samples
 * with Burst and go through Pick, which computes the spectral features first and hands them to the
 * picker together with the same samples.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Generation.Analysis;

[Collection(EngineStateCollections.Name)]
public class OnsetPickerTests
{
    private const int Rate = SyntheticRhythm.SampleRate;

    private static List<AnalysedOnset> Pick(float[] mono)
    {
        var features = SpectralFeatures.Compute(mono, Rate);
        return OnsetPicker.Pick(features, mono);
    }

    /// <summary>
    /// Adds seeded noise onto what data already holds, so bursts can overlap. The gain falls as
    /// exp(-5i/n), to under 1 % at the end, which leaves one sharp attack; samples past the array's
    /// end are dropped.
    /// </summary>
    private static void Burst(float[] data, double start, double gain, double seconds = 0.03, int seed = 5)
    {
        var rng = new Random(seed);
        int from = (int)(start * Rate);
        for (int i = 0; i < seconds * Rate && from + i < data.Length; i++)
            data[from + i] += (float)((rng.NextDouble() * 2 - 1) * gain * Math.Exp(-5.0 * i / (seconds * Rate)));
    }

    [Fact]
    public void Each_click_is_found_within_a_few_milliseconds()
    {
        var track = SyntheticRhythm.Clicks(120, 20, firstBeat: 0.137);
        var onsets = MusicAnalysis.Of(track.clip).onsets;

        Assert.Equal(track.onsets.Count, onsets.Count);
        // Zip pairs by position and stops at the shorter list, so the counts have to be compared
        // first.
        foreach (var (truth, found) in track.onsets.Zip(onsets))
            Assert.InRange(found.time - truth, -0.005, 0.005);
        Assert.All(onsets, o => Assert.InRange(o.strength, 0.01f, 1f));
    }

    [Theory]
    [InlineData(0.06, 1)]  // inside the minimum gap: the stronger one stays
    [InlineData(0.12, 2)]
    public void Onsets_closer_than_the_minimum_gap_merge(double gapSeconds, int expected)
    {
        var data = new float[Rate * 4];
        for (double t = 0.5; t < 3.5; t += 1.0) Burst(data, t, 0.3);
        // The loop's bursts stand at 0.5, 1.5 and 2.5 s, outside the 1.9–2.3 s window checked
        // below.
        Burst(data, 2.0, 0.2);
        Burst(data, 2.0 + gapSeconds, 0.6, seed: 9);

        var near = Pick(data).Where(o => o.time > 1.9f && o.time < 2.3f).ToList();

        Assert.Equal(expected, near.Count);
        if (expected == 1) Assert.InRange(near[0].time, 2.0 + gapSeconds - 0.01, 2.0 + gapSeconds + 0.01);
    }

    [Fact]
    public void Steady_noise_and_a_steady_tone_have_no_onsets_between_the_attacks()
    {
        var rng = new Random(4);
        var data = new float[Rate * 8];
        // The tone starts after one second, and its start is an attack too: hence the 1.0 among
        // the expected times.
        for (int i = 0; i < data.Length; i++)
            data[i] = (float)((rng.NextDouble() * 2 - 1) * 0.01 + (i > Rate ? 0.3 * Math.Sin(2 * Math.PI * 220 * i / Rate) : 0));
        Burst(data, 3.0, 0.8);
        Burst(data, 6.0, 0.8);

        var onsets = Pick(data);

        Assert.Equal(new[] { 1.0, 3.0, 6.0 }, onsets.Select(o => Math.Round(o.time, 1)));
    }

    [Fact]
    public void Brightness_and_sustain_describe_the_sound()
    {
        var track = SyntheticRhythm.Melody(90, 20);
        var onsets = MusicAnalysis.Of(track.clip).onsets;

        var atNotes = track.onsets.Select(t => onsets.Single(o => Math.Abs(o.time - t) < 0.02)).ToList();

        // The melody climbs the scale first: each note brighter than the one before.
        var rising = atNotes.Take(8).Select(o => o.band).ToList();
        // Equal neighbours pass as well, since sorting leaves them in place.
        Assert.Equal(rising.Order(), rising);
        // Every fourth note is held for two beats (1.33 s at 90 bpm); the others for 0.8 of a beat.
        Assert.InRange(atNotes[3].sustain, 1.1f, 1.4f);
        // 0.8 of a beat at 90 bpm is 0.8 × 0.667 = 0.53 s.
        Assert.InRange(atNotes[0].sustain, 0.45f, 0.6f);
    }
}
