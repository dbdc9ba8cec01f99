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
    /// <summary>e^(−2πi·k/(n/4)) for k below n/8.</summary>
    private readonly float[] twiddleRe, twiddleIm;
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
        for (int i = 0; i < quarter; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            bitReverse[i] = r;
        }
        twiddleRe = new float[Math.Max(1, quarter / 2)];
        twiddleIm = new float[Math.Max(1, quarter / 2)];
        for (int k = 0; k < quarter / 2; k++)
        {
            double angle = -2.0 * Math.PI * k / quarter;
            twiddleRe[k] = (float)Math.Cos(angle);
            twiddleIm[k] = (float)Math.Sin(angle);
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
        for (int q = 0; q < l; q++)
        {
            float a = spectrum[2 * q], b = spectrum[m - 1 - 2 * q];
            int t = bitReverse[q];
            re[t] = a * preRe[q] - b * preIm[q];
            im[t] = a * preIm[q] + b * preRe[q];
        }
        Fft(re, im);
        for (int p = 0; p < l; p++)
        {
            float wr = re[p] * postRe[p] - im[p] * postIm[p];
            float wi = re[p] * postIm[p] + im[p] * postRe[p];
            dct[2 * p] = wr;
            dct[m - 1 - 2 * p] = -wi;
        }
        // The block is the DCT-IV read from m/2 on, with its odd symmetries past either end.
        int h = m / 2;
        for (int i = 0; i < h; i++) output[i] = dct[i + h];
        for (int i = h; i < 3 * h; i++) output[i] = -dct[3 * h - 1 - i];
        for (int i = 3 * h; i < 2 * m; i++) output[i] = -dct[i - 3 * h];
    }

    /// <summary>In-place radix-2 FFT with the kernel e^(−2πi·jk/N) of bit-reversed input.</summary>
    private void Fft(Span<float> re, Span<float> im)
    {
        int size = quarter;
        for (int span = 1, stride = size / 2; span < size; span <<= 1, stride >>= 1)
        {
            for (int start = 0; start < size; start += span << 1)
            {
                for (int k = 0; k < span; k++)
                {
                    float wr = twiddleRe[k * stride], wi = twiddleIm[k * stride];
                    int a = start + k, b = a + span;
                    float xr = re[b] * wr - im[b] * wi;
                    float xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }
}
