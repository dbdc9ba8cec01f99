using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// The inverse MDCT of one block size n: n/2 spectral values to n samples,
/// y[i] = Σ X[k]·cos(2π/n·(i + 1/2 + n/4)·(k + 1/2)). It runs as a DCT-IV of n/2 values through a
/// complex FFT of n/4 points, then unfolds the DCT's symmetries into the block. Its tables are
/// read-only once built, so decoders on any thread share them; each caller brings its own scratch.
/// </summary>
internal sealed class VorbisImdct
{
    private readonly int n;
    private readonly int half;
    private readonly int quarter;
    private readonly int[] bitReverse;
    /// <summary>Stage h of the FFT (butterflies h apart) reads its twiddles e^(−iπ·k/h) from entries h to 2h − 1.</summary>
    private readonly float[] stageRe, stageIm;
    /// <summary>e^(−iπ·q/(n/2)): applied to the packed input.</summary>
    private readonly float[] preRe, preIm;
    /// <summary>e^(−iπ·(p + 1/4)/(n/2)): applied to the transform's output.</summary>
    private readonly float[] postRe, postIm;

    public VorbisImdct(int n)
    {
        this.n = n;
        half = n / 2;
        quarter = n / 4;
        int bits = System.Numerics.BitOperations.Log2((uint)quarter);
        bitReverse = new int[quarter];
        for (int i = 0; i < quarter; i++) bitReverse[i] = BitReversal.Reverse(i, bits);
        stageRe = new float[quarter];
        stageIm = new float[quarter];
        for (int h = 1; h < quarter; h <<= 1)
        {
            for (int k = 0; k < h; k++)
            {
                double angle = -Math.PI * k / h;
                stageRe[h + k] = (float)Math.Cos(angle);
                stageIm[h + k] = (float)Math.Sin(angle);
            }
        }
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
        ref float x = ref MemoryMarshal.GetReference(spectrum);
        ref float r = ref MemoryMarshal.GetReference(re);
        ref float q = ref MemoryMarshal.GetReference(im);
        ref float d = ref MemoryMarshal.GetReference(dct);
        ref int reverse = ref MemoryMarshal.GetArrayDataReference(bitReverse);
        ref float pr = ref MemoryMarshal.GetArrayDataReference(preRe);
        ref float pi = ref MemoryMarshal.GetArrayDataReference(preIm);
        if (spectrum.Length < m || re.Length < l || im.Length < l || dct.Length < m || output.Length < n)
            throw new ArgumentException("the transform's buffers are too short for its size");
        for (int k = 0; k < l; k++)
        {
            float a = Unsafe.Add(ref x, 2 * k), b = Unsafe.Add(ref x, m - 1 - 2 * k);
            float cr = Unsafe.Add(ref pr, k), ci = Unsafe.Add(ref pi, k);
            int t = Unsafe.Add(ref reverse, k);
            Unsafe.Add(ref r, t) = a * cr - b * ci;
            Unsafe.Add(ref q, t) = a * ci + b * cr;
        }
        Fft(re, im);
        ref float or = ref MemoryMarshal.GetArrayDataReference(postRe);
        ref float oi = ref MemoryMarshal.GetArrayDataReference(postIm);
        for (int p = 0; p < l; p++)
        {
            float zr = Unsafe.Add(ref r, p), zi = Unsafe.Add(ref q, p);
            float cr = Unsafe.Add(ref or, p), ci = Unsafe.Add(ref oi, p);
            Unsafe.Add(ref d, 2 * p) = zr * cr - zi * ci;
            Unsafe.Add(ref d, m - 1 - 2 * p) = -(zr * ci + zi * cr);
        }
        // The block is the DCT-IV read from m/2 on, with its odd symmetries past either end.
        int h = m / 2;
        for (int i = 0; i < h; i++) output[i] = dct[i + h];
        for (int i = h; i < 3 * h; i++) output[i] = -dct[3 * h - 1 - i];
        for (int i = 3 * h; i < 2 * m; i++) output[i] = -dct[i - 3 * h];
    }

    /// <summary>
    /// In-place FFT with the kernel e^(−2πi·jk/N) of bit-reversed input: the first two radix-2
    /// stages as one radix-4 pass (their twiddles are 1 and −i), the rest eight butterflies at a time
    /// where the machine has 256-bit vectors. Both paths do the same float operations in the same order.
    /// </summary>
    private void Fft(Span<float> reSpan, Span<float> imSpan)
    {
        int size = quarter;
        ref float re = ref MemoryMarshal.GetReference(reSpan);
        ref float im = ref MemoryMarshal.GetReference(imSpan);
        if (size >= 4)
        {
            for (int g = 0; g < size; g += 4)
            {
                // Stage 1: pairs (0,1) and (2,3).
                float r0 = Unsafe.Add(ref re, g), i0 = Unsafe.Add(ref im, g);
                float r1 = Unsafe.Add(ref re, g + 1), i1 = Unsafe.Add(ref im, g + 1);
                float r2 = Unsafe.Add(ref re, g + 2), i2 = Unsafe.Add(ref im, g + 2);
                float r3 = Unsafe.Add(ref re, g + 3), i3 = Unsafe.Add(ref im, g + 3);
                float ar = r0 + r1, ai = i0 + i1, br = r0 - r1, bi = i0 - i1;
                float cr = r2 + r3, ci = i2 + i3, dr = r2 - r3, di = i2 - i3;
                // Stage 2: twiddle 1 for (a,c), −i for (b,d): (dr, di)·(−i) = (di, −dr).
                Unsafe.Add(ref re, g) = ar + cr;
                Unsafe.Add(ref im, g) = ai + ci;
                Unsafe.Add(ref re, g + 2) = ar - cr;
                Unsafe.Add(ref im, g + 2) = ai - ci;
                Unsafe.Add(ref re, g + 1) = br + di;
                Unsafe.Add(ref im, g + 1) = bi - dr;
                Unsafe.Add(ref re, g + 3) = br - di;
                Unsafe.Add(ref im, g + 3) = bi + dr;
            }
        }
        else if (size == 2)
        {
            float r0 = re, i0 = im, r1 = Unsafe.Add(ref re, 1), i1 = Unsafe.Add(ref im, 1);
            re = r0 + r1;
            im = i0 + i1;
            Unsafe.Add(ref re, 1) = r0 - r1;
            Unsafe.Add(ref im, 1) = i0 - i1;
            return;
        }
        ref float wre = ref MemoryMarshal.GetArrayDataReference(stageRe);
        ref float wim = ref MemoryMarshal.GetArrayDataReference(stageIm);
        bool vectors = Vector256.IsHardwareAccelerated;
        for (int h = 4; h < size; h <<= 1)
        {
            for (int start = 0; start < size; start += h << 1)
            {
                int k = 0;
                if (vectors)
                {
                    for (; k + 8 <= h; k += 8)
                    {
                        nuint a = (nuint)(start + k), b = a + (nuint)h, w = (nuint)(h + k);
                        var wr = Vector256.LoadUnsafe(ref wre, w);
                        var wi = Vector256.LoadUnsafe(ref wim, w);
                        var br = Vector256.LoadUnsafe(ref re, b);
                        var bi = Vector256.LoadUnsafe(ref im, b);
                        var ar = Vector256.LoadUnsafe(ref re, a);
                        var ai = Vector256.LoadUnsafe(ref im, a);
                        var xr = br * wr - bi * wi;
                        var xi = br * wi + bi * wr;
                        (ar - xr).StoreUnsafe(ref re, b);
                        (ai - xi).StoreUnsafe(ref im, b);
                        (ar + xr).StoreUnsafe(ref re, a);
                        (ai + xi).StoreUnsafe(ref im, a);
                    }
                }
                for (; k < h; k++)
                {
                    int a = start + k, b = a + h;
                    float wr = Unsafe.Add(ref wre, h + k), wi = Unsafe.Add(ref wim, h + k);
                    float br = Unsafe.Add(ref re, b), bi = Unsafe.Add(ref im, b);
                    float xr = br * wr - bi * wi;
                    float xi = br * wi + bi * wr;
                    float ar = Unsafe.Add(ref re, a), ai = Unsafe.Add(ref im, a);
                    Unsafe.Add(ref re, b) = ar - xr;
                    Unsafe.Add(ref im, b) = ai - xi;
                    Unsafe.Add(ref re, a) = ar + xr;
                    Unsafe.Add(ref im, a) = ai + xi;
                }
            }
        }
    }
}
