using Cadenzo.Engine.Dsp;

namespace Cadenzo;

/// <summary>
/// In-place FFT routines on double arrays with two conventions: <see cref="A"/> sets the scaling
/// (a forward transform of N points is divided by N^((1 − A)/2), an inverse one by N^((1 + A)/2)) and
/// <see cref="B"/> the sign (forward kernel e^(+B·2πi·nk/N), inverse e^(−B·2πi·nk/N)); B is +1 or −1.
/// </summary>
/// <remarks>
/// The table-driven transforms share one set of tables per size across all instances; each instance
/// keeps its own scratch buffers, so a transform allocates nothing once an instance has seen its size.
/// An instance is used by one caller at a time.
/// </remarks>
public class LomontFFT
{
    /// <summary>Twiddle factors of the table-driven transform for the current size; empty before first use.</summary>
    protected double[] cosTable = [];
    protected double[] sinTable = [];

    private RealFftPlan? plan;
    private double[] scratchRe = [];
    private double[] scratchIm = [];

    public LomontFFT()
    {
        A = 0;
        B = 1;
    }

    /// <summary>Scaling convention; 0 divides forward results by √N.</summary>
    public int A { get; set; }

    /// <summary>Sign convention of the kernel; 1 makes the forward kernel e^(+2πi·nk/N).</summary>
    public int B { get; set; }

    /// <summary>
    /// In-place transform of N real values (N a power of two, at least 2). Forward output is packed:
    /// [0] = X[0], [1] = X[N/2] (both real), [2k], [2k + 1] = real and imaginary part of X[k] for
    /// k = 1..N/2 − 1. The inverse takes that layout back to N real values.
    /// </summary>
    public void RealFFT(double[] data, bool forward)
    {
        ArgumentNullException.ThrowIfNull(data);
        RealFftPlan p = Prepare(data.Length);
        int n = data.Length;
        if (forward)
        {
            p.LoadReal(data, scratchRe, scratchIm);
            p.Transform(scratchRe, scratchIm);
            p.SplitToPacked(scratchRe, scratchIm, Math.Pow(n, -(1 - A) / 2.0), B < 0, data);
        }
        else
        {
            p.LoadPackedForInverse(data, conjugateInput: B < 0, scratchRe, scratchIm);
            p.Transform(scratchRe, scratchIm);
            double scale = Math.Pow(n, -(1 + A) / 2.0);
            for (int i = 0; i < p.complexLength; i++)
            {
                data[2 * i] = scratchRe[i] * scale;
                data[2 * i + 1] = -scratchIm[i] * scale;
            }
        }
    }

    /// <summary>In-place complex transform of N/2 values stored as interleaved real and imaginary parts, with cached tables.</summary>
    public void TableFFT(double[] data, bool forward)
    {
        ArgumentNullException.ThrowIfNull(data);
        RealFftPlan p = Prepare(data.Length);
        int m = p.complexLength;
        bool negativeKernel = (forward ? B : -B) < 0;
        p.LoadInterleaved(data, negativeKernel, scratchRe, scratchIm);
        p.Transform(scratchRe, scratchIm);
        double scale = Math.Pow(m, forward ? -(1 - A) / 2.0 : -(1 + A) / 2.0);
        double imScale = negativeKernel ? -scale : scale;
        for (int i = 0; i < m; i++)
        {
            data[2 * i] = scratchRe[i] * scale;
            data[2 * i + 1] = scratchIm[i] * imScale;
        }
    }

    /// <summary>Checks the length and makes the tables and scratch buffers of that size current.</summary>
    private protected RealFftPlan Prepare(int length)
    {
        CheckLength(length);
        if (plan == null || plan.realLength != length)
        {
            plan = RealFftPlan.For(length);
            cosTable = plan.core.twiddleRe;
            sinTable = plan.core.twiddleIm;
            scratchRe = new double[plan.complexLength];
            scratchIm = new double[plan.complexLength];
        }
        return plan;
    }

    private protected double[] ScratchRe => scratchRe;
    private protected double[] ScratchIm => scratchIm;

    /// <summary>Lengths must be powers of two and at least 2; anything else is refused before any work.</summary>
    private protected static void CheckLength(int length)
    {
        if (length <= 0 || (length & (length - 1)) != 0)
            throw new ArgumentException("data length " + length + " in FFT is not a power of 2");
        if (length < 2)
            throw new ArgumentException("data length " + length + " in FFT is too short: at least 2 values are needed");
    }
}
