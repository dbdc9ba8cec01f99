/*
 * Compares ways of turning one block of noise into 513 magnitudes. Setup fills the shared block
 * from a fixed seed and prepares the transforms and windows; each benchmark then windows the
 * block, transforms it and returns bin 5, so the result is used and the work cannot be optimised
 * away. The working buffers are fields, allocated once and reused by each run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadenzo;

namespace Cadenzo.Bench.Generation;

/// <summary>
/// One analysis frame: Hamming window, 1024-point real FFT and the 513 magnitudes, by our transform
/// and by three general DSP libraries doing the same work into preallocated buffers.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SpectrumFrameBench
{
    private const int N = 1024;
    /// <summary>
    /// The spectrum of a real signal is mirrored, so bins 0 to N / 2 hold all of it: 1024 / 2 + 1 =
    /// 513.
    /// </summary>
    private const int Bins = N / 2 + 1;

    private readonly float[] block = new float[N];
    private readonly FFT ours = new();
    private readonly float[] re = new float[Bins];
    private readonly float[] im = new float[Bins];
    private readonly float[] magnitudes = new float[Bins];

    private global::NWaves.Transforms.RealFft nwaves = null!;
    private float[] nwavesWindow = null!;
    private readonly float[] nwavesInput = new float[N];
    private readonly float[] nwavesSpectrum = new float[Bins];

    private double[] mathNetWindow = null!;
    /// <summary>
    /// ForwardReal works in place and leaves 513 pairs of real and imaginary parts, which need 1026
    /// entries, two more than the input.
    /// </summary>
    private readonly double[] mathNetData = new double[N + 2];
    private readonly double[] mathNetMagnitudes = new double[Bins];

    private double[] fftSharpWindow = null!;
    private readonly Complex[] fftSharpData = new Complex[N];
    private readonly double[] fftSharpMagnitudes = new double[Bins];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(1);
        for (int i = 0; i < N; i++) block[i] = (float)(rng.NextDouble() * 2 - 1);
        nwaves = new global::NWaves.Transforms.RealFft(N);
        nwavesWindow = global::NWaves.Windows.Window.Hamming(N);
        mathNetWindow = global::MathNet.Numerics.Window.Hamming(N);
        fftSharpWindow = new FftSharp.Windows.Hamming().Create(N, false);
        ours.RealFFTInto(block, true, re, im); // tables built outside the measurement
    }

    [Benchmark(Baseline = true)]
    public float Ours()
    {
        ours.RealFFTInto(block, true, re, im);
        FFT.FillMagnitudes(re, im, magnitudes);
        return magnitudes[5];
    }

    /// <summary>The same frame through the allocating API, which hands out fresh result arrays.</summary>
    [Benchmark]
    public float OursFreshArrays()
    {
        ours.RealFFT(block, true);
        return ours.GetPowerSpectrum()![5];
    }

    [Benchmark]
    public float NWavesFrame()
    {
        // The windowed copy goes to its own array, because block has to stay unchanged for the
        // next run and the other benchmarks.
        for (int i = 0; i < N; i++) nwavesInput[i] = block[i] * nwavesWindow[i];
        nwaves.MagnitudeSpectrum(nwavesInput, nwavesSpectrum, false);
        return nwavesSpectrum[5];
    }

    [Benchmark]
    public double MathNetFrame()
    {
        // Refills the input on each run, since the transform overwrote it with the previous
        // spectrum.
        for (int i = 0; i < N; i++) mathNetData[i] = block[i] * mathNetWindow[i];
        global::MathNet.Numerics.IntegralTransforms.Fourier.ForwardReal(mathNetData, N, global::MathNet.Numerics.IntegralTransforms.FourierOptions.NoScaling);
        for (int k = 0; k < Bins; k++)
        {
            // Bin k lies at 2k and 2k + 1, so bin 5 comes from entries 10 and 11.
            double a = mathNetData[2 * k], b = mathNetData[2 * k + 1];
            mathNetMagnitudes[k] = Math.Sqrt(a * a + b * b);
        }
        return mathNetMagnitudes[5];
    }

    [Benchmark]
    public double FftSharpFrame()
    {
        for (int i = 0; i < N; i++) fftSharpData[i] = new Complex(block[i] * fftSharpWindow[i], 0);
        global::FftSharp.FFT.Forward(fftSharpData.AsSpan());
        // This transform is a complex one and fills all 1024 bins; those past 512 only mirror the
        // earlier ones and are not read.
        for (int k = 0; k < Bins; k++) fftSharpMagnitudes[k] = fftSharpData[k].Magnitude;
        return fftSharpMagnitudes[5];
    }
}
