using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cadenzo;

/// <summary>
/// Precomputed tables for transforms of one size, shared by every transform object and built once per
/// size for the whole process: the bit-reversal permutation and per-stage twiddles of the half-size
/// complex transform, the twiddles that split its result into the real spectrum, and the Hamming window.
/// The tables are immutable once built, so any number of threads may read them.
/// </summary>
/// <remarks>
/// The complex core always runs with the kernel e^(+2πi·mk/M) and without scaling; callers conjugate
/// and scale around it. Stage h (half-size of its butterflies) reads its twiddles e^(+iπ·j/h) from
/// entries [h, 2h) of <see cref="twiddleRe"/>/<see cref="twiddleIm"/>, so each stage's factors lie
/// contiguous in memory for vector loads.
/// </remarks>
internal sealed class RealFftPlan
{
    private static readonly RealFftPlan?[] cache = new RealFftPlan?[31];
    private static readonly object buildGate = new();

    /// <summary>Number of real samples.</summary>
    public readonly int realLength;
    /// <summary>Number of complex points of the half-size transform.</summary>
    public readonly int complexLength;
    public readonly int[] bitReverse;
    public readonly double[] twiddleRe;
    public readonly double[] twiddleIm;
    /// <summary>cos(2πk/N) and sin(2πk/N) for k = 0..M/2.</summary>
    public readonly double[] splitCos;
    public readonly double[] splitSin;
    /// <summary>0.54 − 0.46·cos(2πi/(N − 1)) for i = 0..N − 1.</summary>
    public readonly double[] hamming;

    private RealFftPlan(int n)
    {
        realLength = n;
        complexLength = n / 2;
        int m = complexLength;
        int bits = System.Numerics.BitOperations.Log2((uint)m);

        bitReverse = new int[m];
        for (int i = 0; i < m; i++)
            bitReverse[i] = bits == 0 ? 0 : (int)(ReverseBits((uint)i) >> (32 - bits));

        twiddleRe = new double[Math.Max(m, 1)];
        twiddleIm = new double[Math.Max(m, 1)];
        for (int h = 1; h < m; h <<= 1)
        {
            for (int j = 0; j < h; j++)
            {
                double angle = Math.PI * j / h;
                // The quarter turn is exact (cos(π/2) in double is 6e-17, not 0).
                twiddleRe[h + j] = 2 * j == h ? 0.0 : Math.Cos(angle);
                twiddleIm[h + j] = 2 * j == h ? 1.0 : Math.Sin(angle);
            }
        }

        splitCos = new double[m / 2 + 1];
        splitSin = new double[m / 2 + 1];
        for (int k = 0; k <= m / 2; k++)
        {
            double angle = 2.0 * Math.PI * k / n;
            splitCos[k] = 4 * k == n ? 0.0 : Math.Cos(angle);
            splitSin[k] = 4 * k == n ? 1.0 : Math.Sin(angle);
        }

        hamming = new double[n];
        for (int i = 0; i < n; i++)
            hamming[i] = 0.54 - 0.46 * Math.Cos(2.0 * Math.PI * i / (n - 1));
    }

    /// <summary>The plan for <paramref name="n"/> real samples; n must be a power of two, at least 2.</summary>
    public static RealFftPlan For(int n)
    {
        int slot = System.Numerics.BitOperations.Log2((uint)n);
        RealFftPlan? plan = Volatile.Read(ref cache[slot]);
        if (plan != null) return plan;
        lock (buildGate)
        {
            plan = cache[slot];
            if (plan == null)
            {
                plan = new RealFftPlan(n);
                Volatile.Write(ref cache[slot], plan);
            }
            return plan;
        }
    }

    private static uint ReverseBits(uint v)
    {
        v = ((v >> 1) & 0x55555555u) | ((v & 0x55555555u) << 1);
        v = ((v >> 2) & 0x33333333u) | ((v & 0x33333333u) << 2);
        v = ((v >> 4) & 0x0F0F0F0Fu) | ((v & 0x0F0F0F0Fu) << 4);
        v = ((v >> 8) & 0x00FF00FFu) | ((v & 0x00FF00FFu) << 8);
        return (v >> 16) | (v << 16);
    }

    /// <summary>
    /// Loads N real samples as M complex points (even sample real, odd sample imaginary) into bit-reversed
    /// order, widened to double and optionally windowed.
    /// </summary>
    public void LoadReal(ReadOnlySpan<float> samples, bool window, Span<double> re, Span<double> im)
    {
        int m = complexLength;
        ref float src = ref MemoryMarshal.GetReference(samples);
        ref double dr = ref MemoryMarshal.GetReference(re);
        ref double di = ref MemoryMarshal.GetReference(im);
        ref int rev = ref MemoryMarshal.GetArrayDataReference(bitReverse);
        if (window)
        {
            ref double w = ref MemoryMarshal.GetArrayDataReference(hamming);
            for (int i = 0; i < m; i++)
            {
                int t = Unsafe.Add(ref rev, i);
                Unsafe.Add(ref dr, t) = Unsafe.Add(ref src, 2 * i) * Unsafe.Add(ref w, 2 * i);
                Unsafe.Add(ref di, t) = Unsafe.Add(ref src, 2 * i + 1) * Unsafe.Add(ref w, 2 * i + 1);
            }
        }
        else
        {
            for (int i = 0; i < m; i++)
            {
                int t = Unsafe.Add(ref rev, i);
                Unsafe.Add(ref dr, t) = Unsafe.Add(ref src, 2 * i);
                Unsafe.Add(ref di, t) = Unsafe.Add(ref src, 2 * i + 1);
            }
        }
    }

    /// <summary>Loads N real doubles as M complex points in bit-reversed order.</summary>
    public void LoadReal(ReadOnlySpan<double> samples, Span<double> re, Span<double> im)
    {
        int m = complexLength;
        for (int i = 0; i < m; i++)
        {
            int t = bitReverse[i];
            re[t] = samples[2 * i];
            im[t] = samples[2 * i + 1];
        }
    }

    /// <summary>Loads M interleaved complex values into bit-reversed order; <paramref name="conjugate"/> negates the imaginary parts.</summary>
    public void LoadInterleaved(ReadOnlySpan<double> data, bool conjugate, Span<double> re, Span<double> im)
    {
        int m = complexLength;
        double sign = conjugate ? -1.0 : 1.0;
        for (int i = 0; i < m; i++)
        {
            int t = bitReverse[i];
            re[t] = data[2 * i];
            im[t] = sign * data[2 * i + 1];
        }
    }

    /// <summary>In-place unscaled complex transform of bit-reversed input with the kernel e^(+2πi·mk/M).</summary>
    public void Transform(Span<double> re, Span<double> im)
    {
        int m = complexLength;
        if (m < 2) return;
        ref double r = ref MemoryMarshal.GetReference(re);
        ref double q = ref MemoryMarshal.GetReference(im);
        int h;
        if (m >= 4)
        {
            // Stages of half-size 1 and 2 together: a 4-point transform on each quad, whose twiddles are 1 and i.
            for (int k = 0; k < m; k += 4)
            {
                double r0 = Unsafe.Add(ref r, k), r1 = Unsafe.Add(ref r, k + 1), r2 = Unsafe.Add(ref r, k + 2), r3 = Unsafe.Add(ref r, k + 3);
                double i0 = Unsafe.Add(ref q, k), i1 = Unsafe.Add(ref q, k + 1), i2 = Unsafe.Add(ref q, k + 2), i3 = Unsafe.Add(ref q, k + 3);
                double ar = r0 + r1, ai = i0 + i1, br = r0 - r1, bi = i0 - i1;
                double cr = r2 + r3, ci = i2 + i3, dr = r2 - r3, di = i2 - i3;
                Unsafe.Add(ref r, k) = ar + cr; Unsafe.Add(ref q, k) = ai + ci;
                Unsafe.Add(ref r, k + 2) = ar - cr; Unsafe.Add(ref q, k + 2) = ai - ci;
                // (br + i·bi) ± i·(dr + i·di)
                Unsafe.Add(ref r, k + 1) = br - di; Unsafe.Add(ref q, k + 1) = bi + dr;
                Unsafe.Add(ref r, k + 3) = br + di; Unsafe.Add(ref q, k + 3) = bi - dr;
            }
            h = 4;
        }
        else
        {
            double r0 = r, i0 = q, r1 = Unsafe.Add(ref r, 1), i1 = Unsafe.Add(ref q, 1);
            r = r0 + r1; q = i0 + i1;
            Unsafe.Add(ref r, 1) = r0 - r1; Unsafe.Add(ref q, 1) = i0 - i1;
            return;
        }

        ref double wr0 = ref MemoryMarshal.GetArrayDataReference(twiddleRe);
        ref double wi0 = ref MemoryMarshal.GetArrayDataReference(twiddleIm);
        bool vector = Vector256.IsHardwareAccelerated;
        for (; h < m; h <<= 1)
        {
            ref double wr = ref Unsafe.Add(ref wr0, h);
            ref double wi = ref Unsafe.Add(ref wi0, h);
            int step = h << 1;
            if (vector)
            {
                for (int k = 0; k < m; k += step)
                {
                    ref double ar = ref Unsafe.Add(ref r, k);
                    ref double ai = ref Unsafe.Add(ref q, k);
                    ref double br = ref Unsafe.Add(ref r, k + h);
                    ref double bi = ref Unsafe.Add(ref q, k + h);
                    for (int j = 0; j < h; j += 4)
                    {
                        var cr = Vector256.LoadUnsafe(ref wr, (nuint)j);
                        var ci = Vector256.LoadUnsafe(ref wi, (nuint)j);
                        var xr = Vector256.LoadUnsafe(ref br, (nuint)j);
                        var xi = Vector256.LoadUnsafe(ref bi, (nuint)j);
                        var tr = xr * cr - xi * ci;
                        var ti = xr * ci + xi * cr;
                        var ur = Vector256.LoadUnsafe(ref ar, (nuint)j);
                        var ui = Vector256.LoadUnsafe(ref ai, (nuint)j);
                        (ur + tr).StoreUnsafe(ref ar, (nuint)j);
                        (ui + ti).StoreUnsafe(ref ai, (nuint)j);
                        (ur - tr).StoreUnsafe(ref br, (nuint)j);
                        (ui - ti).StoreUnsafe(ref bi, (nuint)j);
                    }
                }
            }
            else
            {
                for (int k = 0; k < m; k += step)
                {
                    for (int j = 0; j < h; j++)
                    {
                        double cr = Unsafe.Add(ref wr, j), ci = Unsafe.Add(ref wi, j);
                        int a = k + j, b = a + h;
                        double xr = Unsafe.Add(ref r, b), xi = Unsafe.Add(ref q, b);
                        double tr = xr * cr - xi * ci, ti = xr * ci + xi * cr;
                        double ur = Unsafe.Add(ref r, a), ui = Unsafe.Add(ref q, a);
                        Unsafe.Add(ref r, a) = ur + tr; Unsafe.Add(ref q, a) = ui + ti;
                        Unsafe.Add(ref r, b) = ur - tr; Unsafe.Add(ref q, b) = ui - ti;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Separates the half-size transform Z into the real spectrum X[0..N/2] with kernel e^(+2πi·nk/N),
    /// scaled by <paramref name="scale"/>, as floats: real parts into <paramref name="real"/>, imaginary
    /// parts (negated when <paramref name="conjugate"/>) into <paramref name="imag"/>; both hold N/2 + 1 entries.
    /// </summary>
    public void SplitToFloats(ReadOnlySpan<double> re, ReadOnlySpan<double> im, double scale, bool conjugate, Span<float> real, Span<float> imag)
    {
        int m = complexLength;
        ref double zr = ref MemoryMarshal.GetReference(re);
        ref double zi = ref MemoryMarshal.GetReference(im);
        ref float outR = ref MemoryMarshal.GetReference(real);
        ref float outI = ref MemoryMarshal.GetReference(imag);
        ref double cosT = ref MemoryMarshal.GetArrayDataReference(splitCos);
        ref double sinT = ref MemoryMarshal.GetArrayDataReference(splitSin);
        double half = 0.5 * scale;
        double imSign = conjugate ? -half : half;

        outR = (float)((zr + zi) * scale);
        outI = 0f;
        Unsafe.Add(ref outR, m) = (float)((zr - zi) * scale);
        Unsafe.Add(ref outI, m) = 0f;
        for (int k = 1; k <= m / 2; k++)
        {
            int l = m - k;
            double a = Unsafe.Add(ref zr, k), b = Unsafe.Add(ref zi, k);
            double c = Unsafe.Add(ref zr, l), d = Unsafe.Add(ref zi, l);
            // Even part E = (a + c, b − d) and odd part O = (b + d, c − a), both times 2.
            double er = a + c, ei = b - d, or = b + d, oi = c - a;
            double cr = Unsafe.Add(ref cosT, k), ci = Unsafe.Add(ref sinT, k);
            double p = cr * or - ci * oi, s = cr * oi + ci * or;
            Unsafe.Add(ref outR, l) = (float)((er - p) * half);
            Unsafe.Add(ref outI, l) = (float)((s - ei) * imSign);
            Unsafe.Add(ref outR, k) = (float)((er + p) * half);
            Unsafe.Add(ref outI, k) = (float)((ei + s) * imSign);
        }
    }

    /// <summary>As <see cref="SplitToFloats"/>, but writes the packed layout in double: X[0], X[N/2], then re/im of X[1..N/2 − 1].</summary>
    public void SplitToPacked(ReadOnlySpan<double> re, ReadOnlySpan<double> im, double scale, bool conjugate, Span<double> packed)
    {
        int m = complexLength;
        double half = 0.5 * scale;
        double imSign = conjugate ? -half : half;
        double z0r = re[0], z0i = im[0];
        for (int k = 1; k <= m / 2; k++)
        {
            int l = m - k;
            double a = re[k], b = im[k], c = re[l], d = im[l];
            double er = a + c, ei = b - d, or = b + d, oi = c - a;
            double cr = splitCos[k], ci = splitSin[k];
            double p = cr * or - ci * oi, s = cr * oi + ci * or;
            packed[2 * k] = (er + p) * half;
            packed[2 * k + 1] = (ei + s) * imSign;
            if (l != k)
            {
                packed[2 * l] = (er - p) * half;
                packed[2 * l + 1] = (s - ei) * imSign;
            }
        }
        packed[0] = (z0r + z0i) * scale;
        packed[1] = (z0r - z0i) * scale;
    }

    /// <summary>
    /// Inverse of the split: from the packed spectrum X (kernel sign +, Hermitian) forms the M points
    /// Y[k] = (X[k] + X[k+M]) + i·ω^(−k)·(X[k] − X[k+M]) in bit-reversed order, so that the core transform
    /// run on their conjugates and conjugated back yields x[2m] + i·x[2m+1] times N for kernel sign −.
    /// </summary>
    public void LoadPackedForInverse(ReadOnlySpan<double> packed, bool conjugateInput, Span<double> re, Span<double> im)
    {
        int m = complexLength;
        double sign = conjugateInput ? -1.0 : 1.0;
        for (int k = 0; k < m; k++)
        {
            double xr, xi, yr, yi; // X[k] and X[k + M] = conj(X[M − k])
            if (k == 0)
            {
                xr = packed[0]; xi = 0; yr = packed[1]; yi = 0;
            }
            else
            {
                xr = packed[2 * k]; xi = sign * packed[2 * k + 1];
                yr = packed[2 * (m - k)]; yi = -sign * packed[2 * (m - k) + 1];
            }
            double sr = xr + yr, si = xi + yi, dr = xr - yr, di = xi - yi;
            // ω^(−k) = e^(−2πik/N) = cos − i·sin, for k up to M − 1 taken by symmetry from the quarter table.
            double cr, ci;
            if (k <= m / 2) { cr = splitCos[k]; ci = splitSin[k]; }
            else { cr = -splitCos[m - k]; ci = splitSin[m - k]; }
            // t = ω^(−k)·d = (cr·dr + ci·di) + i·(cr·di − ci·dr); then i·t = −t.im + i·t.re
            double tr = cr * dr + ci * di, ti = cr * di - ci * dr;
            // kernel −: Y = S + i·t; fed to the + core as conj(Y), result conjugated afterwards.
            int t = bitReverse[k];
            re[t] = sr - ti;
            im[t] = -(si + tr);
        }
    }
}
