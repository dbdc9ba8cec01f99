using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Cadenzo.Engine.Dsp;

/// <summary>
/// The transform of N real samples in double precision through the complex <see cref="FftPlan{T}"/> of
/// N/2 points (even samples as real parts, odd ones as imaginary parts), with the twiddles that split
/// its result into the real spectrum and the Hamming window. Built once per size for the whole process
/// and immutable afterwards, so any number of threads may read it.
/// </summary>
/// <remarks>
/// The complex core always runs with the kernel e^(+2πi·mk/M) and without scaling; callers conjugate
/// and scale around it.
/// </remarks>
public sealed class RealFftPlan
{
    private static readonly RealFftPlan?[] cache = new RealFftPlan?[31];
    private static readonly object buildGate = new();

    /// <summary>Number of real samples.</summary>
    public readonly int realLength;
    /// <summary>Number of complex points of the half-size transform.</summary>
    public readonly int complexLength;
    /// <summary>The complex transform of M points the real one runs on.</summary>
    public readonly FftPlan<double> core;
    public readonly int[] bitReverse;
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
        core = FftPlan<double>.For(Math.Max(m, 1));
        bitReverse = core.bitReverse;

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

    private bool UseVectors => FftVectors.allowed && Avx2.IsSupported && complexLength >= 16;

    /// <summary>
    /// Unscaled transform (kernel e^(+2πi·mk/M)) of N real samples taken as M complex points, optionally
    /// windowed; the result Z is left in natural order in <paramref name="re"/>/<paramref name="im"/>.
    /// </summary>
    public void ForwardReal(ReadOnlySpan<float> samples, bool window, Span<double> re, Span<double> im)
    {
        if (UseVectors)
        {
            FirstPassFromSamples(samples, window, re, im);
            core.StagesFromFour(re, im);
            return;
        }
        LoadReal(samples, window, re, im);
        Transform(re, im);
    }

    /// <summary>In-place unscaled complex transform of bit-reversed input with the kernel e^(+2πi·mk/M).</summary>
    public void Transform(Span<double> re, Span<double> im) => core.Transform(re, im);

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
