using BenchmarkDotNet.Attributes;
using Cadenzo.Engine.Dsp;

namespace Cadenzo.Bench.Dsp;

/// <summary>
/// One complex FFT of the engine in single precision (the Vorbis inverse MDCT's, n/4 points: 64 for
/// short blocks, 512 for long ones) and double precision (the analysis's, 512 and 1024 points), on its
/// vector path (0 B expected).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class FftPlanBench
{
    [Params(64, 512, 1024)]
    public int points;
    private FftPlan<float> single = null!;
    private FftPlan<double> twice = null!;
    private float[] singleRe = [], singleIm = [];
    private double[] doubleRe = [], doubleIm = [];

    [GlobalSetup]
    public void Setup()
    {
        single = FftPlan<float>.For(points);
        twice = FftPlan<double>.For(points);
        var random = new Random(7);
        singleRe = Enumerable.Range(0, points).Select(_ => (float)(random.NextDouble() - 0.5)).ToArray();
        singleIm = Enumerable.Range(0, points).Select(_ => (float)(random.NextDouble() - 0.5)).ToArray();
        doubleRe = singleRe.Select(v => (double)v).ToArray();
        doubleIm = singleIm.Select(v => (double)v).ToArray();
    }

    // Transforming the same buffers over and over lets the values grow; only the time is of interest.
    [Benchmark]
    public float Single()
    {
        single.Transform(singleRe, singleIm);
        return singleRe[0];
    }

    [Benchmark]
    public double Double()
    {
        twice.Transform(doubleRe, doubleIm);
        return doubleRe[0];
    }
}
