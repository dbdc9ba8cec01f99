using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Cadenzo.Engine.Dsp;

namespace Cadenzo;

/// <summary>
/// Single-precision front end of the real transform: optional Hamming window, the spectrum's real and
/// imaginary parts for bins 0..N/2, and the magnitude spectrum. The forward kernel is e^(+2πi·nk/N) and
/// results are divided by √N.
/// </summary>
/// <remarks>
/// <see cref="RealFFT(float[], bool)"/> and <see cref="GetPowerSpectrum"/> hand out fresh arrays on every
/// call, so results kept by a caller are never overwritten. <see cref="RealFFTInto"/> and
/// <see cref="FillMagnitudes"/> do the same work into caller buffers and allocate nothing.
/// </remarks>
public class FFT : LomontFFT
{
    public FFT()
    {
        A = 0;
        B = 1;
    }

    /// <summary>Real parts of bins 0..N/2 of the last transform; null before the first.</summary>
    public float[]? real { get; private set; }

    /// <summary>Imaginary parts of bins 0..N/2 of the last transform; 0 at bins 0 and N/2.</summary>
    public float[]? imag { get; private set; }

    /// <summary>The magnitudes returned by the last <see cref="GetPowerSpectrum"/>.</summary>
    public float[]? spectrum { get; private set; }

    /// <summary>Transforms one block of N real samples (N a power of two, at least 2); <paramref name="data"/> is left unchanged.</summary>
    public void RealFFT(float[] data, bool hamming)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckLength(data.Length);
        int bins = data.Length / 2 + 1;
        var newReal = new float[bins];
        var newImag = new float[bins];
        RealFFTInto(data, hamming, newReal, newImag);
        real = newReal;
        imag = newImag;
    }

    /// <summary>
    /// Transforms N real samples into caller buffers of at least N/2 + 1 entries each, without touching
    /// <see cref="real"/> and <see cref="imag"/>.
    /// </summary>
    public void RealFFTInto(ReadOnlySpan<float> data, bool hamming, Span<float> realOut, Span<float> imagOut)
    {
        RealFftPlan p = Prepare(data.Length);
        int bins = p.complexLength + 1;
        if (realOut.Length < bins || imagOut.Length < bins)
            throw new ArgumentException("output buffers need " + bins + " entries for a transform of " + data.Length + " samples");
        p.ForwardReal(data, hamming, ScratchRe, ScratchIm);
        p.SplitToFloats(ScratchRe, ScratchIm, Math.Pow(data.Length, -(1 - A) / 2.0), B < 0, realOut, imagOut);
    }

    /// <summary>
    /// The magnitudes √(re² + im²) of the last transform in a new array, which also becomes
    /// <see cref="spectrum"/>; null before any transform. Despite the name these are not squared.
    /// </summary>
    public float[]? GetPowerSpectrum()
    {
        if (real == null || imag == null) return null;
        var result = new float[real.Length];
        FillMagnitudes(real, imag, result);
        spectrum = result;
        return result;
    }

    /// <summary>magnitudes[k] = √(real[k]² + imag[k]²) in single precision, for every k of <paramref name="real"/>.</summary>
    public static void FillMagnitudes(ReadOnlySpan<float> real, ReadOnlySpan<float> imag, Span<float> magnitudes)
    {
        int n = real.Length;
        if (imag.Length < n || magnitudes.Length < n)
            throw new ArgumentException("imag and magnitudes need as many entries as real");
        ref float r = ref MemoryMarshal.GetReference(real);
        ref float q = ref MemoryMarshal.GetReference(imag);
        ref float m = ref MemoryMarshal.GetReference(magnitudes);
        int k = 0;
        // Plain multiply and add (never fused), so vector and scalar lanes round alike.
        if (Vector256.IsHardwareAccelerated)
        {
            for (; k + 8 <= n; k += 8)
            {
                var a = Vector256.LoadUnsafe(ref r, (nuint)k);
                var b = Vector256.LoadUnsafe(ref q, (nuint)k);
                Vector256.Sqrt(a * a + b * b).StoreUnsafe(ref m, (nuint)k);
            }
        }
        for (; k < n; k++)
        {
            float a = Unsafe.Add(ref r, k), b = Unsafe.Add(ref q, k);
            Unsafe.Add(ref m, k) = MathF.Sqrt(a * a + b * b);
        }
    }
}
