using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cadenzo.Engine.Dsp;

/// <summary>
/// The complex FFT of one size M (a power of two) in single or double precision: the bit-reversal
/// permutation and the per-stage twiddles, built once per size and precision for the whole process and
/// read-only afterwards, so any number of threads may transform with one plan at the same time.
/// </summary>
/// <remarks>
/// The transform is unscaled with the kernel e^(+2πi·mk/M). Callers needing the kernel e^(−2πi·mk/M)
/// pass the imaginary parts as the real ones and the other way round: swapping the parts of every input
/// and output point turns one kernel into the other. Stage h (half-size of its butterflies) reads its
/// twiddles e^(+iπ·j/h) from entries [h, 2h) of <see cref="twiddleRe"/>/<see cref="twiddleIm"/>, so each
/// stage's factors lie contiguous in memory for vector loads.
/// </remarks>
public sealed class FftPlan<T> where T : unmanaged, IFloatingPointIeee754<T>
{
    private static readonly FftPlan<T>?[] cache = new FftPlan<T>?[31];
    private static readonly object buildGate = new();

    /// <summary>Number of complex points.</summary>
    public readonly int length;
    public readonly int[] bitReverse;
    public readonly T[] twiddleRe;
    public readonly T[] twiddleIm;

    private FftPlan(int m)
    {
        length = m;
        int bits = BitOperations.Log2((uint)m);
        bitReverse = new int[m];
        for (int i = 0; i < m; i++) bitReverse[i] = BitReversal.Reverse(i, bits);
        twiddleRe = new T[Math.Max(m, 1)];
        twiddleIm = new T[Math.Max(m, 1)];
        for (int h = 1; h < m; h <<= 1)
        {
            for (int j = 0; j < h; j++)
            {
                double angle = Math.PI * j / h;
                // The quarter turn is exact (cos(π/2) in double is 6e-17, not 0).
                twiddleRe[h + j] = T.CreateChecked(2 * j == h ? 0.0 : Math.Cos(angle));
                twiddleIm[h + j] = T.CreateChecked(2 * j == h ? 1.0 : Math.Sin(angle));
            }
        }
    }

    /// <summary>The plan for <paramref name="m"/> complex points; m must be a power of two, at least 1.</summary>
    public static FftPlan<T> For(int m)
    {
        if (m <= 0 || (m & (m - 1)) != 0) throw new ArgumentException("FFT length " + m + " is not a power of 2");
        int slot = BitOperations.Log2((uint)m);
        FftPlan<T>? plan = Volatile.Read(ref cache[slot]);
        if (plan != null) return plan;
        lock (buildGate)
        {
            plan = cache[slot];
            if (plan == null)
            {
                plan = new FftPlan<T>(m);
                Volatile.Write(ref cache[slot], plan);
            }
            return plan;
        }
    }

    /// <summary>Whether the vector paths may run; tests turn this off to check the scalar paths against them.</summary>
    private static bool Vectors => FftVectors.allowed && Vector256.IsHardwareAccelerated;

    /// <summary>In-place transform of bit-reversed input (M points in each span); the result is in natural order.</summary>
    public void Transform(Span<T> re, Span<T> im)
    {
        int m = length;
        if (re.Length < m || im.Length < m) throw new ArgumentException("the transform's buffers are too short for its size");
        if (m < 2) return;
        ref T r = ref MemoryMarshal.GetReference(re);
        ref T q = ref MemoryMarshal.GetReference(im);
        if (m == 2)
        {
            T r0 = r, i0 = q, r1 = Unsafe.Add(ref r, 1), i1 = Unsafe.Add(ref q, 1);
            r = r0 + r1; q = i0 + i1;
            Unsafe.Add(ref r, 1) = r0 - r1; Unsafe.Add(ref q, 1) = i0 - i1;
            return;
        }
        // Stages of half-size 1 and 2 together: a 4-point transform on each quad, whose twiddles are 1 and i.
        for (int k = 0; k < m; k += 4)
        {
            T r0 = Unsafe.Add(ref r, k), r1 = Unsafe.Add(ref r, k + 1), r2 = Unsafe.Add(ref r, k + 2), r3 = Unsafe.Add(ref r, k + 3);
            T i0 = Unsafe.Add(ref q, k), i1 = Unsafe.Add(ref q, k + 1), i2 = Unsafe.Add(ref q, k + 2), i3 = Unsafe.Add(ref q, k + 3);
            T ar = r0 + r1, ai = i0 + i1, br = r0 - r1, bi = i0 - i1;
            T cr = r2 + r3, ci = i2 + i3, dr = r2 - r3, di = i2 - i3;
            Unsafe.Add(ref r, k) = ar + cr; Unsafe.Add(ref q, k) = ai + ci;
            Unsafe.Add(ref r, k + 2) = ar - cr; Unsafe.Add(ref q, k + 2) = ai - ci;
            // (br + i·bi) ± i·(dr + i·di)
            Unsafe.Add(ref r, k + 1) = br - di; Unsafe.Add(ref q, k + 1) = bi + dr;
            Unsafe.Add(ref r, k + 3) = br + di; Unsafe.Add(ref q, k + 3) = bi - dr;
        }
        StagesFromFour(re, im);
    }

    /// <summary>
    /// The stages from half-size 4 on, for callers that ran the first two stages themselves: two at a
    /// time (radix 4) with vectors while two remain, stages narrower than a vector one at a time.
    /// </summary>
    public void StagesFromFour(Span<T> re, Span<T> im)
    {
        int m = length;
        ref T r = ref MemoryMarshal.GetReference(re);
        ref T q = ref MemoryMarshal.GetReference(im);
        ref T wr0 = ref MemoryMarshal.GetArrayDataReference(twiddleRe);
        ref T wi0 = ref MemoryMarshal.GetArrayDataReference(twiddleIm);
        bool vector = Vectors;
        int lanes = Vector256<T>.Count;
        int h = 4;
        if (vector)
        {
            for (; h < lanes && h < m; h <<= 1)
            {
                if (h == Vector128<T>.Count && Vector128.IsHardwareAccelerated) NarrowVectorStage(ref r, ref q, ref wr0, ref wi0, m, h);
                else ScalarStage(ref r, ref q, ref wr0, ref wi0, m, h);
            }
            for (; 2 * h < m; h <<= 2) Radix4Stage(ref r, ref q, ref wr0, ref wi0, m, h);
        }
        for (; h < m; h <<= 1)
        {
            if (vector) VectorStage(ref r, ref q, ref wr0, ref wi0, m, h);
            else ScalarStage(ref r, ref q, ref wr0, ref wi0, m, h);
        }
    }

    private static void ScalarStage(ref T r, ref T q, ref T wr0, ref T wi0, int m, int h)
    {
        ref T wr = ref Unsafe.Add(ref wr0, h);
        ref T wi = ref Unsafe.Add(ref wi0, h);
        for (int k = 0; k < m; k += h << 1)
        {
            for (int j = 0; j < h; j++)
            {
                T cr = Unsafe.Add(ref wr, j), ci = Unsafe.Add(ref wi, j);
                int a = k + j, b = a + h;
                T xr = Unsafe.Add(ref r, b), xi = Unsafe.Add(ref q, b);
                T tr = xr * cr - xi * ci, ti = xr * ci + xi * cr;
                T ur = Unsafe.Add(ref r, a), ui = Unsafe.Add(ref q, a);
                Unsafe.Add(ref r, a) = ur + tr; Unsafe.Add(ref q, a) = ui + ti;
                Unsafe.Add(ref r, b) = ur - tr; Unsafe.Add(ref q, b) = ui - ti;
            }
        }
    }

    /// <summary>One radix-2 stage a vector of butterflies at a time; h is at least the vector's width.</summary>
    private static void VectorStage(ref T r, ref T q, ref T wr0, ref T wi0, int m, int h)
    {
        ref T wr = ref Unsafe.Add(ref wr0, h);
        ref T wi = ref Unsafe.Add(ref wi0, h);
        int lanes = Vector256<T>.Count;
        for (int k = 0; k < m; k += h << 1)
        {
            ref T ar = ref Unsafe.Add(ref r, k);
            ref T ai = ref Unsafe.Add(ref q, k);
            ref T br = ref Unsafe.Add(ref r, k + h);
            ref T bi = ref Unsafe.Add(ref q, k + h);
            for (int j = 0; j < h; j += lanes)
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

    /// <summary>One radix-2 stage whose h butterflies fill one 128-bit vector (single precision's stage of half-size 4).</summary>
    private static void NarrowVectorStage(ref T r, ref T q, ref T wr0, ref T wi0, int m, int h)
    {
        var cr = Vector128.LoadUnsafe(ref wr0, (nuint)h);
        var ci = Vector128.LoadUnsafe(ref wi0, (nuint)h);
        for (int k = 0; k < m; k += h << 1)
        {
            nuint a = (nuint)k, b = (nuint)(k + h);
            var xr = Vector128.LoadUnsafe(ref r, b);
            var xi = Vector128.LoadUnsafe(ref q, b);
            var tr = xr * cr - xi * ci;
            var ti = xr * ci + xi * cr;
            var ur = Vector128.LoadUnsafe(ref r, a);
            var ui = Vector128.LoadUnsafe(ref q, a);
            (ur + tr).StoreUnsafe(ref r, a);
            (ui + ti).StoreUnsafe(ref q, a);
            (ur - tr).StoreUnsafe(ref r, b);
            (ui - ti).StoreUnsafe(ref q, b);
        }
    }

    /// <summary>
    /// Stages h and 2h in one pass over groups of 4h points: the twiddle of the second stage's upper
    /// half is i times that of its lower half. h is at least the vector's width.
    /// </summary>
    private static void Radix4Stage(ref T r, ref T q, ref T wr0, ref T wi0, int m, int h)
    {
        ref T w1r = ref Unsafe.Add(ref wr0, h);
        ref T w1i = ref Unsafe.Add(ref wi0, h);
        ref T w2r = ref Unsafe.Add(ref wr0, 2 * h);
        ref T w2i = ref Unsafe.Add(ref wi0, 2 * h);
        nuint lanes = (nuint)Vector256<T>.Count;
        for (int k = 0; k < m; k += 4 * h)
        {
            ref T x0r = ref Unsafe.Add(ref r, k);
            ref T x0i = ref Unsafe.Add(ref q, k);
            ref T x1r = ref Unsafe.Add(ref r, k + h);
            ref T x1i = ref Unsafe.Add(ref q, k + h);
            ref T x2r = ref Unsafe.Add(ref r, k + 2 * h);
            ref T x2i = ref Unsafe.Add(ref q, k + 2 * h);
            ref T x3r = ref Unsafe.Add(ref r, k + 3 * h);
            ref T x3i = ref Unsafe.Add(ref q, k + 3 * h);
            for (nuint j = 0; j < (nuint)h; j += lanes)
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
}
