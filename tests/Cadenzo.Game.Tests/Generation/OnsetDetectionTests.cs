/*
 * Tests onset detection one stage at a time. AddFlux turns a block of samples into a spectrum and
 * appends how much it rose over the previous one to fluxes, GetThresholdAverage computes a moving
 * average of them, GetPeaks keeps local peaks above it, FindOnsets runs the last two into Onsets,
 * and NormalizeOnsets rescales the result. Most tests skip the audio and write fluxes directly.
 * The sample rate of the clip matters throughout, because the averaging window and the gap between
 * peaks are given in blocks that depend on it.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Generation;

public class OnsetDetectionTests : EngineTest
{
    /// <summary>
    /// The silent clip only supplies the sample rate and the block size is fixed at 1024. The flux
    /// list starts empty, so index i of the arguments is block i.
    /// </summary>
    private static OnsetDetection WithFluxes(int frequency, params float[] fluxes)
    {
        var detection = new OnsetDetection(TestClips.Silent(1024, frequency), 1024);
        detection.fluxes.AddRange(fluxes);
        return detection;
    }

    /// <summary>
    /// The expected W fits half of the 0.5 s window in whole blocks, rounded down. At 44100 Hz a
    /// block lasts 23.2 ms, so 0.5 s is 21.5 blocks and half of that gives 10.
    /// </summary>
    [Theory]
    [InlineData(22050, 5)]
    [InlineData(44100, 10)]
    [InlineData(48000, 11)]
    [InlineData(96000, 23)]
    public void MovingThresholdSpansWBlocksBeforeAndWMinusOneAfter(int frequency, int w)
    {
        // A single unit flux at p shows in the threshold of block i exactly when p lies in [i − W, i + W − 1].
        const int n = 120, p = 60;
        var fluxes = new float[n];
        fluxes[p] = 1f;
        var detection = WithFluxes(frequency, fluxes);

        float[] threshold = detection.GetThresholdAverage(detection.fluxes, 1024, 0.5f, 1f);

        for (int i = 0; i < n; i++)
        {
            bool inSpan = p >= i - w && p <= i + w - 1;
            Assert.True(inSpan == threshold[i] > 0, $"block {i}");
            // The average covers 2W blocks, so a lone flux of 1 shows as 1/(2W), or 1/20 at 44100
            // Hz. Block 60 of 120 is far enough from both ends for each window that contains it to
            // be full.
            if (inSpan) Assert.Equal(1f / (2 * w), threshold[i]);
        }
    }

    [Fact]
    public void ThresholdNeighbourhoodIsCutShortAtBothEnds()
    {
        var detection = WithFluxes(44100, Enumerable.Repeat(2f, 15).ToArray());
        float[] threshold = detection.GetThresholdAverage(detection.fluxes, 1024, 0.5f, 1f);
        // Averages over fewer blocks at the ends, still of equal values.
        Assert.All(threshold, t => Assert.Equal(2f, t));

        // The sum is divided by the blocks really present: 12/4 = 3 at each position. Dividing by
        // the nominal 20 would give 0.6.
        detection = WithFluxes(44100, 0f, 0f, 0f, 12f);
        threshold = detection.GetThresholdAverage(detection.fluxes, 1024, 0.5f, 1f);
        Assert.Equal([3f, 3f, 3f, 3f], threshold); // every neighbourhood is the whole (short) song
    }

    [Fact]
    public void SensitivityMultipliesEveryThreshold()
    {
        float[] fluxes = TestClips.Noise(200, seed: 4).Select(Math.Abs).ToArray();
        var detection = WithFluxes(44100, fluxes);
        float[] one = detection.GetThresholdAverage(detection.fluxes, 1024, 0.5f, 1f);
        float[] three = detection.GetThresholdAverage(detection.fluxes, 1024, 0.5f, 3f);
        for (int i = 0; i < one.Length; i++) Assert.Equal(one[i] * 3f, three[i]);
    }

    [Fact]
    public void SensitivityZeroLetsEveryPositiveFluxThroughBeforePeakPicking()
    {
        // 96000 Hz gives a gap of 1, so no peak suppresses its neighbour, and a sensitivity of 0
        // makes the thresholds zero. The fluxes then come through unchanged.
        var detection = WithFluxes(96000, 0f, 1f, 0f, 2f, 0f, 3f, 0f);
        detection.FindOnsets(0f, 0.5f);
        Assert.Equal([0f, 1f, 0f, 2f, 0f, 3f, 0f], detection.Onsets!);
    }

    [Theory]
    [InlineData(96000, 1)]
    [InlineData(44100, 2)]
    [InlineData(48000, 2)]
    [InlineData(22050, 4)]
    public void KeptPeakSuppressesTheNextGapMinusOneBlocks(int frequency, int gap)
    {
        // A strictly falling run keeps its first entry, then the first entry after each suppressed stretch.
        var fluxes = new float[] { 0f, 12f, 11f, 10f, 9f, 8f, 7f, 6f, 5f, 4f, 3f, 2f, 1f, 0f };
        var detection = WithFluxes(frequency, fluxes);
        float[] peaks = detection.GetPeaks(detection.fluxes, new float[fluxes.Length], 1024);

        for (int i = 0; i < fluxes.Length; i++)
        {
            // With gap 4 the entries at 1, 5 and 9 survive, that is 12, 8 and 4. With gap 1 the
            // whole falling run survives, which shows that an entry is compared with the next one
            // and not with the one before.
            bool kept = i >= 1 && i <= 12 && (i - 1) % gap == 0;
            Assert.Equal(kept ? fluxes[i] : 0f, peaks[i]);
        }
    }

    /// <summary>
    /// A tie with the next entry still counts as a peak: of two equal fives the first is kept, and
    /// the second survives only when the gap is 1. The third case shows that the first entry is not
    /// kept even when it is the highest.
    /// </summary>
    [Theory]
    [InlineData(44100, new float[] { 0f, 5f, 5f, 0f, 0f }, new float[] { 0f, 5f, 0f, 0f, 0f })]
    [InlineData(96000, new float[] { 0f, 5f, 5f, 0f, 0f }, new float[] { 0f, 5f, 5f, 0f, 0f })]
    [InlineData(44100, new float[] { 9f, 1f, 2f, 3f, 0f }, new float[] { 0f, 0f, 0f, 3f, 0f })]
    [InlineData(44100, new float[] { 0f, 1f, 0f, 4f }, new float[] { 0f, 1f, 0f, 4f })] // the last entry is never tested
    [InlineData(44100, new float[] { 0f, 0f, 4f, 3f }, new float[] { 0f, 0f, 4f, 0f })] // unless a peak suppresses it
    public void PeakPicking(int frequency, float[] fluxes, float[] expected)
    {
        var detection = WithFluxes(frequency, fluxes);
        float[] peaks = detection.GetPeaks(detection.fluxes, new float[fluxes.Length], 1024);
        Assert.Equal(expected, peaks);
    }

    [Fact]
    public void PeaksAreHeightsAboveTheThreshold()
    {
        var detection = WithFluxes(44100, 0f, 3f, 1f, 0f);
        // Each flux has its own threshold subtracted and anything below zero becomes zero: 3 − 1 =
        // 2 stays, while 1 − 2 is cut to 0.
        float[] peaks = detection.GetPeaks(detection.fluxes, [1f, 1f, 2f, 0f], 1024);
        Assert.Equal([0f, 2f, 0f, 0f], peaks);
    }

    [Fact]
    public void FirstFluxIsTheSumOfMagnitudesAndFallsDoNotCount()
    {
        var detection = new OnsetDetection(TestClips.Silent(1024), 1024);
        float[] loud = TestClips.Noise(1024, seed: 9);
        float[] quiet = loud.Select(v => v * 0.5f).ToArray();

        // The spectrum before the first block is all zeros, so each magnitude counts as a rise.
        // False means that the block did not end the data.
        Assert.False(detection.AddFlux(loud, true));
        float expectedFirst = 0f;
        foreach (float m in detection.spectrum) expectedFirst += m;
        Assert.Equal(expectedFirst, detection.fluxes[0]);

        // Halving the samples halves each magnitude, so no bin rises and the flux is 0, not
        // negative.
        detection.AddFlux(quiet, true);
        Assert.Equal(0f, detection.fluxes[1]);
        Assert.Equal(513, detection.spectrum.Length);
        Assert.Equal(513, detection.previousSpectrum.Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SpectraAndFluxesMatchTheAllocatingTransformBitForBit(bool hamming)
    {
        // The detector transforms into its own buffers; the result must be that of RealFFT + GetPowerSpectrum.
        var detection = new OnsetDetection(TestClips.Silent(1024), 1024);
        var reference = new FFT();
        float[] previous = new float[513];
        for (int b = 0; b < 6; b++)
        {
            // Gain and a slow sine vary from block to block, so that bins both rise and fall
            // between spectra.
            float[] block = TestClips.Noise(1024, seed: 20 + b).Select((v, i) => v * (1 + b % 3) * MathF.Sin(i * 0.01f * (b + 1))).ToArray();
            detection.AddFlux(block, hamming);
            reference.RealFFT(block, hamming);
            float[] magnitudes = reference.GetPowerSpectrum()!;
            Assert.Equal(magnitudes, detection.spectrum);
            Assert.Equal(previous, detection.previousSpectrum);
            float flux = 0f;
            for (int k = 0; k < magnitudes.Length; k++)
            {
                float d = magnitudes[k] - previous[k];
                if (d > 0f) flux += d;
            }
            // Comparing bits leaves no tolerance, so the detector has to add the rises in bin
            // order as well. Float addition gives different last bits in another order.
            Assert.Equal(BitConverter.SingleToInt32Bits(flux), BitConverter.SingleToInt32Bits(detection.fluxes[b]));
            // Keeping the array without copying works because GetPowerSpectrum hands out a new one
            // on each call.
            previous = magnitudes;
        }
    }

    [Fact]
    public void NullBlockMeansNoMoreData()
    {
        var detection = new OnsetDetection(TestClips.Silent(1024), 1024);
        Assert.True(detection.AddFlux(null, true));
        Assert.Empty(detection.fluxes);
    }

    [Fact]
    public void BlockOfTheWrongSizeIsIgnoredWithAWarning()
    {
        var detection = new OnsetDetection(TestClips.Silent(1024), 1024);
        // Returning false, unlike the null block, lets a caller's loop go on with the next block.
        // No flux is added, so later indices would shift by one block.
        Assert.False(detection.AddFlux(new float[512], true));
        Assert.Empty(detection.fluxes);
        Assert.True(LogLines.Has(LogLevel.Warning, "Onset detection expects blocks of 1024 samples, got 512; the block is ignored."));
    }

    /// <summary>
    /// Type 0 divides by the largest onset, so 2 of 4 becomes 0.5. Type 1 does the same and lifts
    /// zeros to 0.01, even when there is nothing to scale. Type 2 leaves the values alone.
    /// </summary>
    [Theory]
    [InlineData(0, new float[] { 0f, 2f, 0f, 4f }, new float[] { 0f, 0.5f, 0f, 1f })]
    [InlineData(1, new float[] { 0f, 2f, 0f, 4f }, new float[] { 0.01f, 0.5f, 0.01f, 1f })]
    [InlineData(1, new float[] { 0f, 0f, 0f }, new float[] { 0.01f, 0.01f, 0.01f })]
    [InlineData(2, new float[] { 0f, 2f, 0f, 4f }, new float[] { 0f, 2f, 0f, 4f })]
    [InlineData(0, new float[] { 0f, 0f, 0f }, new float[] { 0f, 0f, 0f })] // nothing to scale, no NaN
    public void NormalizeOnsets(int type, float[] fluxes, float[] expected)
    {
        var detection = WithFluxes(96000, fluxes);
        detection.FindOnsets(0f, 0.5f); // with no threshold and gap 1, onsets equal these fluxes
        Assert.Equal(fluxes, detection.Onsets);
        detection.NormalizeOnsets(type);
        Assert.Equal(expected, detection.Onsets);
    }

    [Fact]
    public void NormalizeBeforeDetectionDoesNothing()
    {
        var detection = new OnsetDetection(TestClips.Silent(1024), 1024);
        detection.NormalizeOnsets(0);
        // Onsets stays null until FindOnsets has run, so callers must allow for that.
        Assert.Null(detection.Onsets);
    }

    [Theory]
    [InlineData(44100, 1024f / 44100f)]
    [InlineData(48000, 1024f / 48000f)]
    public void TimePerSampleIsTheBlockDuration(int frequency, float expected)
    {
        // The clip has a single sample, so the duration can only come from the block size and the
        // sample rate: 1024/44100 is about 23.2 ms.
        Assert.Equal(expected, new OnsetDetection(TestClips.Silent(1, frequency), 1024).TimePerSample());
    }
}
