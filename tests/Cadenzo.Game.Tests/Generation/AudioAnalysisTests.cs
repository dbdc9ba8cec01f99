/*
 * Checks the block-based onset detection, which gives one value for each whole block of 1024
 * frames. A test builds an AudioAnalysis on a clip, calls DetectOnsets and only then reads
 * GetOnsets, which is null before the first detection. The expected values come from made-up clips
 * (silence, seeded noise, bursts at known blocks) or from a second analysis that must agree
 * exactly, such as one pass against several workers.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Generation;

public class AudioAnalysisTests : EngineTest
{
    private static float[] Detect(AudioClip clip, float sensitivity = 1f)
    {
        var analysis = new AudioAnalysis(clip);
        analysis.DetectOnsets(sensitivity);
        return analysis.GetOnsets()!;
    }

    [Fact]
    public void SilentClipGivesOneZeroPerWholeBlock()
    {
        // The 700 frames after the thirtieth block do not fill a block and must give no value.
        float[] onsets = Detect(TestClips.Silent(1024 * 30 + 700));
        Assert.Equal(30, onsets.Length);
        Assert.All(onsets, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(2047, 1)]
    [InlineData(2048, 2)]
    [InlineData(1024, 1)]
    [InlineData(1023, 0)]
    [InlineData(0, 0)]
    public void OnlyWholeBlocksAreAnalysed(int frames, int blocks)
    {
        var clip = new AudioClip("noise", TestClips.Noise(frames, seed: 3), 1, 44100);
        float[] onsets = Detect(clip);
        Assert.Equal(blocks, onsets.Length);
        // A lone block must score 0 even though it holds noise, just as the first block does in
        // the burst test.
        if (blocks == 1) Assert.Equal([0f], onsets);
    }

    [Fact]
    public void BurstsAreFoundAtTheirBlocks()
    {
        int[] bursts = [20, 45, 70, 95];
        float[] onsets = Detect(TestClips.Bursts(120, bursts));

        Assert.Equal(0f, onsets[0]);
        // The > binds tighter than the ==, so this compares two booleans: it fails on a missed
        // burst and on an onset in any other block.
        for (int i = 0; i < onsets.Length; i++)
            Assert.True(bursts.Contains(i) == onsets[i] > 0, $"block {i}: {onsets[i]}");
    }

    [Fact]
    public void HigherSensitivityKeepsFewerOnsets()
    {
        var clip = new AudioClip("noise", TestClips.Noise(1024 * 200, seed: 8), 1, 44100);
        int low = Detect(clip, 0.5f).Count(v => v > 0);
        int high = Detect(clip, 1.5f).Count(v => v > 0);
        Assert.True(high < low, $"{high} onsets at 1.5, {low} at 0.5");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void ChannelsAreAnalysedAsTheirMean(int channels)
    {
        int frames = 1024 * 40;
        var perChannel = Enumerable.Range(0, channels).Select(c => TestClips.Noise(frames, seed: 30 + c)).ToArray();
        // Bursts in one channel only, so the mix matters.
        for (int i = 1024 * 12; i < 1024 * 13; i++) perChannel[0][i] *= 8f;
        // The expected mix is built by hand: summed in channel order, then divided. The fluxes are
        // compared without a tolerance, so another order of operations here could differ in the
        // last bit and fail the test.
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += perChannel[c][f];
            mono[f] = sum / channels;
        }

        var multi = new AudioAnalysis(TestClips.Interleave(44100, perChannel));
        multi.DetectOnsets(1f);
        var single = new AudioAnalysis(new AudioClip("mono", mono, 1, 44100));
        single.DetectOnsets(1f);

        Assert.Equal(single.onsetDetection!.fluxes, multi.onsetDetection!.fluxes);
        Assert.Equal(single.GetOnsets(), multi.GetOnsets());
        // Block 12 is the one made eight times louder in channel 0; it has to stand out after the
        // averaging too.
        Assert.True(multi.GetOnsets()![12] > 0);
    }

    [Fact]
    public void RepeatedDetectionStartsOver()
    {
        var analysis = new AudioAnalysis(TestClips.Bursts(50, [10, 30]));
        analysis.DetectOnsets(1f);
        OnsetDetection first = analysis.onsetDetection!;
        // GetOnsets returns the detection's own array, as the last assertion shows. The clone
        // keeps the first result comparable even if a second run were to write into that array.
        float[] onsets = (float[])analysis.GetOnsets()!.Clone();
        analysis.DetectOnsets(1f);

        Assert.NotSame(first, analysis.onsetDetection);
        // One flux per block: a second run that appended to the first would give 100.
        Assert.Equal(50, analysis.onsetDetection!.fluxes.Count);
        Assert.Equal(onsets, analysis.GetOnsets());
        Assert.Same(analysis.onsetDetection.Onsets, analysis.GetOnsets());
    }

    [Fact]
    public void AnalysisForwardsNormalisationAndBlockDuration()
    {
        var analysis = new AudioAnalysis(TestClips.Bursts(50, [10, 30], frequency: 48000));
        Assert.Null(analysis.GetOnsets());
        Assert.Equal(1024f / 48000f, analysis.GetTimePerSample());
        analysis.DetectOnsets(1f);
        analysis.NormalizeOnsets(0);
        Assert.Equal(1f, analysis.GetOnsets()!.Max());
        Assert.Equal(1024f / 48000f, analysis.GetTimePerSample());
    }

    [Theory]
    [InlineData(44100, 43, 0.9985)]
    [InlineData(44100, 0, 0.0)]
    [InlineData(48000, 100, 2.1333)]
    public void TimeOfABlockIndex(int frequency, int index, double seconds)
    {
        float time = AudioAnalysis.getTimeFromIndex(TestClips.Silent(1, frequency), index);
        // Block 43 at 44100 Hz starts at 43 × 1024 / 44100 = 0.9985 s.
        Assert.Equal(seconds, time, 4);
        // Compared exactly, so the factors stand in an order whose float rounding matches the
        // method's.
        Assert.Equal(1f / frequency * index * 1024f, time);
    }

    [Fact]
    public void MissingClipGivesNoOnsetsAndAWarning()
    {
        // A null clip must give an empty array, not an exception, and leave a warning in the log.
        Assert.Empty(AudioAnalysis.GenerateOnsets(null, 1f));
        Assert.True(LogLines.Has(LogLevel.Warning, "Cannot detect onsets: the song has no audio clip."));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(64)]
    public void Parallel_runs_give_the_fluxes_and_onsets_of_one_pass(int workers)
    {
        // 40 s of stereo drums: about 1,700 blocks, so several runs start in the middle of sound.
        var mono = SyntheticRhythm.Drums(128, 40).clip;
        var stereo = new float[mono.samples * 2];
        // The right channel is half the left, so the mean is 0.75 of the drums and equals neither
        // channel.
        for (int i = 0; i < mono.samples; i++) (stereo[2 * i], stereo[2 * i + 1]) = (mono.Data[i], 0.5f * mono.Data[i]);
        var clip = new AudioClip("drums", stereo, 2, mono.frequency);
        var one = new AudioAnalysis(clip);
        one.DetectOnsets(1.2f);
        var parallel = new AudioAnalysis(clip);
        var reported = new List<int>();
        parallel.Progress = (done, _) => reported.Add(done);

        parallel.DetectOnsets(1.2f, workers);

        Assert.Equal(one.onsetDetection!.fluxes, parallel.onsetDetection!.fluxes);
        Assert.Equal(one.GetOnsets(), parallel.GetOnsets());
        // The last progress report must be the number of whole blocks, whichever worker finished
        // last.
        Assert.Equal(clip.samples / AudioAnalysis.BlockSize, reported[^1]);
    }
}
