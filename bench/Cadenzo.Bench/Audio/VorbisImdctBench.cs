/*
 * Setup builds the transform and its buffers once per block size, outside the timing, so that
 * Inverse measures the transform alone on reused arrays.
 */
using BenchmarkDotNet.Attributes;
using Cadenzo.Engine.Vorbis;

namespace Cadenzo.Bench.Audio;

/// <summary>One inverse MDCT of the Vorbis decoder at the common long and short block sizes (0 B expected).</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class VorbisImdctBench
{
    [Params(256, 2048)]
    public int n;
    private VorbisImdct transform = null!;
    private float[] spectrum = Array.Empty<float>(), output = Array.Empty<float>(), re = Array.Empty<float>(), im = Array.Empty<float>(), dct = Array.Empty<float>();

    [GlobalSetup]
    public void Setup()
    {
        transform = new VorbisImdct(n);
        // The fixed seed repeats the same noise, within ±0.5, in each run.
        var random = new Random(5);
        spectrum = Enumerable.Range(0, n / 2).Select(_ => (float)(random.NextDouble() - 0.5)).ToArray();
        output = new float[n];
        // Scratch space scales with n: at 2048, re and im hold 512 values each, dct 1024.
        re = new float[n / 4];
        im = new float[n / 4];
        dct = new float[n / 2];
    }

    [Benchmark]
    public float Inverse()
    {
        transform.Inverse(spectrum, output, re, im, dct);
        // Returning a result keeps the JIT from discarding the work as unused.
        return output[0];
    }
}
