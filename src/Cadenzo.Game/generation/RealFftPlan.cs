using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
    /// <summary>The window's even and odd entries apart, for the vector load of complex points.</summary>
    private readonly double[] windowEven;
    private readonly double[] windowOdd;

    private RealFftPlan(int n)
    {
        realLength = n;
        complexLength = n / 2;
        int m = complexLength;
        int bits = System.Numerics.BitOperations.Log2((uint)m);

        bitReverse = new int[m];
        for (int i = 0; i < m; i++)
            bitReverse[i] = Cadenzo.Engine.BitReversal.Reverse(i, bits);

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
        windowEven = new double[m];
        windowOdd = new double[m];
        for (int i = 0; i < m; i++)
        {
            windowEven[i] = hamming[2 * i];
            windowOdd[i] = hamming[2 * i + 1];
        }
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

    /// <summary>Whether the vector paths may run; tests turn this off to check the scalar paths against them.</summary>
    internal static bool allowVectors = true;

    private bool UseVectors => allowVectors && Avx2.IsSupported && complexLength >= 16;

    /// <summary>
    /// Unscaled transform (kernel e^(+2πi·mk/M)) of N real samples taken as M complex points, optionally
    /// windowed; the result Z is left in natural order in <paramref name="re"/>/<paramref name="im"/>.
    /// </summary>
    public void ForwardReal(ReadOnlySpan<float> samples, bool window, Span<double> re, Span<double> im)
    {
        if (UseVectors)
        {
            FirstPassFromSamples(samples, window, re, im);
            Stages(re, im);
            return;
        }
        LoadReal(samples, window, re, im);
        Transform(re, im);
    }

    /// <summary>In-place unscaled complex transform of bit-reversed input with the kernel e^(+2πi·mk/M).</summary>
    public void Transform(Span<double> re, Span<double> im)
    {
        int m = complexLength;
        if (m < 2) return;
        ref double r = ref MemoryMarshal.GetReference(re);
        ref double q = ref MemoryMarshal.GetReference(im);
        if (m == 2)
        {
            double r0 = r, i0 = q, r1 = Unsafe.Add(ref r, 1), i1 = Unsafe.Add(ref q, 1);
            r = r0 + r1; q = i0 + i1;
            Unsafe.Add(ref r, 1) = r0 - r1; Unsafe.Add(ref q, 1) = i0 - i1;
            return;
        }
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
        Stages(re, im);
    }

    /// <summary>
    /// Loads the samples and runs the first two stages in one vector pass. The quad that lands at
    /// position 4·rev(r) holds the points r, r + 2Q, r + Q and r + 3Q (Q = M/4), so four consecutive r
    /// are read with contiguous loads and their outputs transposed into place.
    /// </summary>
    private void FirstPassFromSamples(ReadOnlySpan<float> samples, bool window, Span<double> re, Span<double> im)
    {
        int quarter = complexLength / 4;
        ref int rev = ref MemoryMarshal.GetArrayDataReference(bitReverse);
        ref float src = ref MemoryMarshal.GetReference(samples);
        ref double dr = ref MemoryMarshal.GetReference(re);
        ref double di = ref MemoryMarshal.GetReference(im);
        ref double wre = ref MemoryMarshal.GetArrayDataReference(windowEven);
        ref double wim = ref MemoryMarshal.GetArrayDataReference(windowOdd);
        var evensFirst = Vector256.Create(0, 2, 4, 6, 1, 3, 5, 7);
        for (int r = 0; r < quarter; r += 4)
        {
            LoadPoints(ref src, ref wre, ref wim, window, evensFirst, r, out var p0r, out var p0i);
            LoadPoints(ref src, ref wre, ref wim, window, evensFirst, r + 2 * quarter, out var p1r, out var p1i);
            LoadPoints(ref src, ref wre, ref wim, window, evensFirst, r + quarter, out var p2r, out var p2i);
            LoadPoints(ref src, ref wre, ref wim, window, evensFirst, r + 3 * quarter, out var p3r, out var p3i);
            var ar = p0r + p1r; var ai = p0i + p1i; var br = p0r - p1r; var bi = p0i - p1i;
            var cr = p2r + p3r; var ci = p2i + p3i; var er = p2r - p3r; var ei = p2i - p3i;
            // Rows are the quad's four outputs, lanes the four r; transposed, each lane is one quad.
            Transpose(ar + cr, br - ei, ar - cr, br + ei, out var q0r, out var q1r, out var q2r, out var q3r);
            Transpose(ai + ci, bi + er, ai - ci, bi - er, out var q0i, out var q1i, out var q2i, out var q3i);
            // For r < Q, 4·rev(r) over log2(Q) bits is rev(r) over log2(M) bits.
            nuint t0 = (nuint)Unsafe.Add(ref rev, r);
            nuint t1 = (nuint)Unsafe.Add(ref rev, r + 1);
            nuint t2 = (nuint)Unsafe.Add(ref rev, r + 2);
            nuint t3 = (nuint)Unsafe.Add(ref rev, r + 3);
            q0r.StoreUnsafe(ref dr, t0); q0i.StoreUnsafe(ref di, t0);
            q1r.StoreUnsafe(ref dr, t1); q1i.StoreUnsafe(ref di, t1);
            q2r.StoreUnsafe(ref dr, t2); q2i.StoreUnsafe(ref di, t2);
            q3r.StoreUnsafe(ref dr, t3); q3i.StoreUnsafe(ref di, t3);
        }
    }

    /// <summary>Complex points p..p+3 (8 interleaved samples) as real and imaginary vectors, widened and windowed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LoadPoints(ref float src, ref double wre, ref double wim, bool window, Vector256<int> evensFirst, int p,
        out Vector256<double> real, out Vector256<double> imag)
    {
        var v = Vector256.LoadUnsafe(ref src, (nuint)(2 * p));
        var split = Avx2.PermuteVar8x32(v, evensFirst);
        real = Vector256.WidenLower(split);
        imag = Vector256.WidenUpper(split);
        if (window)
        {
            real *= Vector256.LoadUnsafe(ref wre, (nuint)p);
            imag *= Vector256.LoadUnsafe(ref wim, (nuint)p);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Transpose(Vector256<double> r0, Vector256<double> r1, Vector256<double> r2, Vector256<double> r3,
        out Vector256<double> c0, out Vector256<double> c1, out Vector256<double> c2, out Vector256<double> c3)
    {
        var t0 = Avx.UnpackLow(r0, r1);
        var t1 = Avx.UnpackHigh(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        var t3 = Avx.UnpackHigh(r2, r3);
        c0 = Avx.Permute2x128(t0, t2, 0x20);
        c1 = Avx.Permute2x128(t1, t3, 0x20);
        c2 = Avx.Permute2x128(t0, t2, 0x31);
        c3 = Avx.Permute2x128(t1, t3, 0x31);
    }

    /// <summary>The stages from half-size 4 on, two at a time (radix 4) while two remain.</summary>
    private void Stages(Span<double> re, Span<double> im)
    {
        int m = complexLength;
        ref double r = ref MemoryMarshal.GetReference(re);
        ref double q = ref MemoryMarshal.GetReference(im);
        ref double wr0 = ref MemoryMarshal.GetArrayDataReference(twiddleRe);
        ref double wi0 = ref MemoryMarshal.GetArrayDataReference(twiddleIm);
        bool vector = allowVectors && Vector256.IsHardwareAccelerated;
        int h = 4;
        if (vector)
        {
            for (; 2 * h < m; h <<= 2) Radix4Stage(ref r, ref q, ref wr0, ref wi0, m, h);
        }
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
    /// Stages h and 2h in one pass over groups of 4h points: the twiddle of the second stage's upper
    /// half is i times that of its lower half.
    /// </summary>
    private static void Radix4Stage(ref double r, ref double q, ref double wr0, ref double wi0, int m, int h)
    {
        ref double w1r = ref Unsafe.Add(ref wr0, h);
        ref double w1i = ref Unsafe.Add(ref wi0, h);
        ref double w2r = ref Unsafe.Add(ref wr0, 2 * h);
        ref double w2i = ref Unsafe.Add(ref wi0, 2 * h);
        for (int k = 0; k < m; k += 4 * h)
        {
            ref double x0r = ref Unsafe.Add(ref r, k);
            ref double x0i = ref Unsafe.Add(ref q, k);
            ref double x1r = ref Unsafe.Add(ref r, k + h);
            ref double x1i = ref Unsafe.Add(ref q, k + h);
            ref double x2r = ref Unsafe.Add(ref r, k + 2 * h);
            ref double x2i = ref Unsafe.Add(ref q, k + 2 * h);
            ref double x3r = ref Unsafe.Add(ref r, k + 3 * h);
            ref double x3i = ref Unsafe.Add(ref q, k + 3 * h);
            for (nuint j = 0; j < (nuint)h; j += 4)
            {
                var c1r = Vector256.LoadUnsafe(ref w1r, j);
                var c1i = Vector256.LoadUnsafe(ref w1i, j);
                var a1r = Vector256.LoadUnsafe(ref x1r, j);
                var a1i = Vector256.LoadUnsafe(ref x1i, j);
                var a3r = Vector256.LoadUnsafe(ref x3r, j);
                var a3i = Vector256.LoadUnsafe(ref x3i, j);
                var t1r = a1r * c1r - a1i * c1i;
                var t1i = a1r * c1i + a1i * c1r;
                var t3r = a3r * c1r - a3i * c1i;
                var t3i = a3r * c1i + a3i * c1r;
                var a0r = Vector256.LoadUnsafe(ref x0r, j);
                var a0i = Vector256.LoadUnsafe(ref x0i, j);
                var a2r = Vector256.LoadUnsafe(ref x2r, j);
                var a2i = Vector256.LoadUnsafe(ref x2i, j);
                var b0r = a0r + t1r; var b0i = a0i + t1i;
                var b1r = a0r - t1r; var b1i = a0i - t1i;
                var b2r = a2r + t3r; var b2i = a2i + t3i;
                var b3r = a2r - t3r; var b3i = a2i - t3i;
                var c2r = Vector256.LoadUnsafe(ref w2r, j);
                var c2i = Vector256.LoadUnsafe(ref w2i, j);
                var u2r = b2r * c2r - b2i * c2i;
                var u2i = b2r * c2i + b2i * c2r;
                var v3r = b3r * c2r - b3i * c2i;
                var v3i = b3r * c2i + b3i * c2r;
                // u3 = i·v3
                (b0r + u2r).StoreUnsafe(ref x0r, j); (b0i + u2i).StoreUnsafe(ref x0i, j);
                (b0r - u2r).StoreUnsafe(ref x2r, j); (b0i - u2i).StoreUnsafe(ref x2i, j);
                (b1r - v3i).StoreUnsafe(ref x1r, j); (b1i + v3r).StoreUnsafe(ref x1i, j);
                (b1r + v3i).StoreUnsafe(ref x3r, j); (b1i - v3r).StoreUnsafe(ref x3i, j);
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
        int k = 1;
        if (UseVectors)
        {
            // Four bins k and their mirrors M − k at a time; the mirrors are read and written lane-reversed.
            var vHalf = Vector256.Create(half);
            var vImSign = Vector256.Create(imSign);
            for (; k + 3 < m / 2; k += 4)
            {
                nuint lo = (nuint)k, hi = (nuint)(m - k - 3);
                var a = Vector256.LoadUnsafe(ref zr, lo);
                var b = Vector256.LoadUnsafe(ref zi, lo);
                var c = Avx2.Permute4x64(Vector256.LoadUnsafe(ref zr, hi), 0b00_01_10_11);
                var d = Avx2.Permute4x64(Vector256.LoadUnsafe(ref zi, hi), 0b00_01_10_11);
                var er = a + c; var ei = b - d; var or = b + d; var oi = c - a;
                var cr = Vector256.LoadUnsafe(ref cosT, lo);
                var ci = Vector256.LoadUnsafe(ref sinT, lo);
                var p = cr * or - ci * oi;
                var sv = cr * oi + ci * or;
                Avx.ConvertToVector128Single((er + p) * vHalf).StoreUnsafe(ref outR, lo);
                Avx.ConvertToVector128Single((ei + sv) * vImSign).StoreUnsafe(ref outI, lo);
                Avx.ConvertToVector128Single(Avx2.Permute4x64((er - p) * vHalf, 0b00_01_10_11)).StoreUnsafe(ref outR, hi);
                Avx.ConvertToVector128Single(Avx2.Permute4x64((sv - ei) * vImSign, 0b00_01_10_11)).StoreUnsafe(ref outI, hi);
            }
        }
        for (; k <= m / 2; k++)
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
