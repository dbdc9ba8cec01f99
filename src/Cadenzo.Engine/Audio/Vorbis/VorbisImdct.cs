using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Cadenzo.Engine.Dsp;

namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// The inverse MDCT of one block size n: n/2 spectral values to n samples,
/// y[i] = Σ X[k]·cos(2π/n·(i + 1/2 + n/4)·(k + 1/2)). It runs as a DCT-IV of n/2 values through the
/// engine's complex FFT of n/4 points (single precision), then unfolds the DCT's symmetries into the block. Its tables are
/// read-only once built, so decoders on any thread share them; each caller brings its own scratch.
/// </summary>
internal sealed class VorbisImdct
{
    private readonly int n;
    private readonly int half;
    private readonly int quarter;
    private readonly FftPlan<float> fft;
    private readonly int[] bitReverse;
    /// <summary>e^(−iπ·q/(n/2)): applied to the packed input.</summary>
    private readonly float[] preRe, preIm;
    /// <summary>e^(−iπ·(p + 1/4)/(n/2)): applied to the transform's output.</summary>
    private readonly float[] postRe, postIm;

    public VorbisImdct(int n)
    {
        this.n = n;
        half = n / 2;
        quarter = n / 4;
        fft = FftPlan<float>.For(quarter);
        bitReverse = fft.bitReverse;
        preRe = new float[quarter];
        preIm = new float[quarter];
        postRe = new float[quarter];
        postIm = new float[quarter];
        for (int q = 0; q < quarter; q++)
        {
            double pre = -Math.PI * q / half, post = -Math.PI * (q + 0.25) / half;
            preRe[q] = (float)Math.Cos(pre);
            preIm[q] = (float)Math.Sin(pre);
            postRe[q] = (float)Math.Cos(post);
            postIm[q] = (float)Math.Sin(post);
        }
    }

    public int Size => n;

    /// <summary>
    /// Transforms <paramref name="spectrum"/> (n/2 values) into <paramref name="output"/> (n samples).
    /// <paramref name="re"/> and <paramref name="im"/> hold n/4 values each and
    /// <paramref name="dct"/> n/2, all scratch.
    /// </summary>
    public void Inverse(ReadOnlySpan<float> spectrum, Span<float> output, Span<float> re, Span<float> im, Span<float> dct)
    {
        int m = half, l = quarter;
        if (spectrum.Length < m || re.Length < l || im.Length < l || dct.Length < m || output.Length < n)
            throw new ArgumentException("the transform's buffers are too short for its size");
        PreTwiddle(spectrum, re, im, bitReverse, preRe, preIm, m, l);
        // The FFT's kernel is e^(+2πi·jk/N); with the parts swapped it runs the e^(−2πi·jk/N) this needs.
        fft.Transform(im, re);
        PostTwiddle(re, im, dct, postRe, postIm, m, l);
        // The block is the DCT-IV read from m/2 on, with its odd symmetries past either end.
        int h = m / 2;
        if (Vector256.IsHardwareAccelerated && h % Vector256<float>.Count == 0)
        {
            Unfold(dct, output, h);
            return;
        }
        for (int i = 0; i < h; i++) output[i] = dct[i + h];
        for (int i = h; i < 3 * h; i++) output[i] = -dct[3 * h - 1 - i];
        for (int i = 3 * h; i < 2 * m; i++) output[i] = -dct[i - 3 * h];
    }

    // The twiddle loops are small methods of their own, so their pointers and counters stay in registers.

    /// <summary>The input packed into n/4 complex points in bit-reversed order, turned by e^(−iπ·q/(n/2)).</summary>
    private static void PreTwiddle(ReadOnlySpan<float> spectrum, Span<float> re, Span<float> im, int[] bitReverse, float[] preRe, float[] preIm, int m, int l)
    {
        ref float x = ref MemoryMarshal.GetReference(spectrum);
        ref float r = ref MemoryMarshal.GetReference(re);
        ref float q = ref MemoryMarshal.GetReference(im);
        ref int reverse = ref MemoryMarshal.GetArrayDataReference(bitReverse);
        ref float pr = ref MemoryMarshal.GetArrayDataReference(preRe);
        ref float pi = ref MemoryMarshal.GetArrayDataReference(preIm);
        for (int k = 0; k < l; k++)
        {
            float a = Unsafe.Add(ref x, 2 * k), b = Unsafe.Add(ref x, m - 1 - 2 * k);
            float cr = Unsafe.Add(ref pr, k), ci = Unsafe.Add(ref pi, k);
            int t = Unsafe.Add(ref reverse, k);
            Unsafe.Add(ref r, t) = a * cr - b * ci;
            Unsafe.Add(ref q, t) = a * ci + b * cr;
        }
    }

    /// <summary>The transform's output turned by e^(−iπ·(p + 1/4)/(n/2)) into the DCT-IV's even entries (upwards) and odd ones (downwards).</summary>
    private static void PostTwiddle(Span<float> re, Span<float> im, Span<float> dct, float[] postRe, float[] postIm, int m, int l)
    {
        ref float r = ref MemoryMarshal.GetReference(re);
        ref float q = ref MemoryMarshal.GetReference(im);
        ref float d = ref MemoryMarshal.GetReference(dct);
        ref float or = ref MemoryMarshal.GetArrayDataReference(postRe);
        ref float oi = ref MemoryMarshal.GetArrayDataReference(postIm);
        for (int p = 0; p < l; p++)
        {
            float zr = Unsafe.Add(ref r, p), zi = Unsafe.Add(ref q, p);
            float cr = Unsafe.Add(ref or, p), ci = Unsafe.Add(ref oi, p);
            Unsafe.Add(ref d, 2 * p) = zr * cr - zi * ci;
            Unsafe.Add(ref d, m - 1 - 2 * p) = -(zr * ci + zi * cr);
        }
    }

    /// <summary>
    /// The unfolding above, eight values at a time: the first quarter copied, the middle half reversed and
    /// negated, the last quarter negated (a negation only flips the sign bit, in a vector lane as one by one).
    /// </summary>
    private static void Unfold(Span<float> dct, Span<float> output, int h)
    {
        const int w = 8;
        if (dct.Length < 2 * h || output.Length < 4 * h) throw new ArgumentException("the transform's buffers are too short for its size");
        ref float d = ref MemoryMarshal.GetReference(dct);
        ref float o = ref MemoryMarshal.GetReference(output);
        var backwards = Vector256.Create(7, 6, 5, 4, 3, 2, 1, 0);
        for (int i = 0; i < h; i += w)
        {
            var low = Vector256.LoadUnsafe(ref d, (nuint)i);
            Vector256.LoadUnsafe(ref d, (nuint)(i + h)).StoreUnsafe(ref o, (nuint)i);
            (-low).StoreUnsafe(ref o, (nuint)(i + 3 * h));
        }
        // output[h + j] = −dct[2h − 1 − j]: the block of eight ending at 2h − j, reversed.
        for (int j = 0; j < 2 * h; j += w)
            (-Vector256.Shuffle(Vector256.LoadUnsafe(ref d, (nuint)(2 * h - w - j)), backwards)).StoreUnsafe(ref o, (nuint)(h + j));
    }
}
