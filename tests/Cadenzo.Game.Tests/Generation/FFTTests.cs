/*
 * Checks the real-input FFT against a direct double-precision sum and against signals whose
 * spectrum is known in closed form. The usual path is RealFFT, which fills real and imag with N/2
 * + 1 bins, then GetPowerSpectrum, which turns them into magnitudes (not squares, despite its
 * name). Further tests compare the scalar, vector and caller-buffer paths with each other and pin
 * down array ownership and refused lengths. The scalar test switches a static flag that other
 * transforms also see, so it must be put back.
 */
using Cadenzo.Engine.Dsp;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Generation;

public class FFTTests : EngineTest
{
    /// <summary>X[k] = (1/√N)·Σ x[n]·e^(+2πi·nk/N), computed directly in double.</summary>
    private static (double re, double im)[] DirectSpectrum(double[] x)
    {
        int n = x.Length;
        var result = new (double, double)[n / 2 + 1];
        for (int k = 0; k <= n / 2; k++)
        {
            double re = 0, im = 0;
            for (int t = 0; t < n; t++)
            {
                // Reducing t·k modulo n keeps the angle within one turn, which preserves precision
                // for large products. For n = 8, t = 5, k = 3 the product 15 becomes 7, so the
                // angle is 7/8 of a turn.
                double angle = 2 * Math.PI * ((long)t * k % n) / n;
                re += x[t] * Math.Cos(angle);
                im += x[t] * Math.Sin(angle);
            }
            result[k] = (re / Math.Sqrt(n), im / Math.Sqrt(n));
        }
        return result;
    }

    /// <summary>
    /// The Hamming window divides by n − 1, so its first and last factors are both 0.54 − 0.46 =
    /// 0.08. It therefore needs at least two samples when hamming is on.
    /// </summary>
    private static double[] Windowed(float[] samples, bool hamming)
    {
        int n = samples.Length;
        var x = new double[n];
        for (int i = 0; i < n; i++)
            x[i] = samples[i] * (hamming ? 0.54 - 0.46 * Math.Cos(2 * Math.PI * i / (n - 1)) : 1.0);
        return x;
    }

    /// <summary>
    /// A constant block of ones gives sum/√1024 in bin 0: 1024/32 = 32 without the window. With it,
    /// 0.54·1024 − 0.46·1 = 552.5, as the cosine over 1023 steps plus one repeated sample sums to
    /// 1, and 552.5/32 = 17.265625.
    /// </summary>
    [Theory]
    [InlineData(false, 32.0)]
    [InlineData(true, 17.265625)] // the window sums to 552.5
    public void ConstantBlockHasOnlyTheDcBin(bool hamming, double dc)
    {
        var fft = new FFT();
        fft.RealFFT(Enumerable.Repeat(1f, 1024).ToArray(), hamming);
        float[] spectrum = fft.GetPowerSpectrum()!;

        Assert.Equal(513, spectrum.Length);
        Assert.Equal(dc, spectrum[0], 4);
        // Unwindowed, every other bin is zero; the window (period N − 1, not N) leaks into all of them.
        if (!hamming)
            for (int k = 1; k < 513; k++) Assert.Equal(0.0, spectrum[k], 5);
    }

    [Fact]
    public void CosineAtBinFiveGivesSixteenThere()
    {
        // A cosine splits evenly between bins 5 and −5, and only the positive one is in the half
        // spectrum. Its height is (1024/2)/√1024 = 512/32 = 16.
        var data = new float[1024];
        for (int n = 0; n < 1024; n++) data[n] = (float)Math.Cos(2 * Math.PI * 5 * n / 1024);
        var fft = new FFT();
        fft.RealFFT(data, false);
        float[] spectrum = fft.GetPowerSpectrum()!;

        for (int k = 0; k < 513; k++) Assert.Equal(k == 5 ? 16.0 : 0.0, spectrum[k], 4);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(8, true)]
    [InlineData(16, false)]
    [InlineData(64, true)]
    [InlineData(1024, false)]
    [InlineData(1024, true)]
    [InlineData(4096, true)]
    public void RealAndImaginaryPartsMatchTheDefinition(int n, bool hamming)
    {
        float[] data = TestClips.Noise(n, seed: n);
        var fft = new FFT();
        fft.RealFFT(data, hamming);
        var expected = DirectSpectrum(Windowed(data, hamming));

        Assert.Equal(n / 2 + 1, fft.real!.Length);
        Assert.Equal(n / 2 + 1, fft.imag!.Length);
        for (int k = 0; k <= n / 2; k++)
        {
            Assert.Equal(expected[k].re, fft.real[k], 1e-5);
            Assert.Equal(expected[k].im, fft.imag[k], 1e-5);
        }
        // Real input has no imaginary part at bin 0 or at bin N/2. Both must be exactly zero, with
        // no tolerance as in the loop above.
        Assert.Equal(0f, fft.imag[0]);
        Assert.Equal(0f, fft.imag[n / 2]);
    }

    [Theory]
    [InlineData(32, true)]
    [InlineData(64, false)]
    [InlineData(1024, true)]
    [InlineData(8192, false)]
    public void ScalarPathAgreesWithTheVectorPath(int n, bool hamming)
    {
        float[] data = TestClips.Noise(n, seed: n + 1);
        var fft = new FFT();
        // This transform has to run before the flag is cleared, otherwise both results would come
        // from the scalar path and the comparison would prove nothing.
        fft.RealFFT(data, hamming);
        try
        {
            FftVectors.allowed = false;
            var scalar = new FFT();
            scalar.RealFFT(data, hamming);
            for (int k = 0; k <= n / 2; k++)
            {
                Assert.Equal(scalar.real![k], fft.real![k], 1e-6);
                Assert.Equal(scalar.imag![k], fft.imag![k], 1e-6);
            }
        }
        finally
        {
            // The flag is static, so it is restored even when an assertion throws. Otherwise later
            // transforms in the same process would stay on the scalar path.
            FftVectors.allowed = true;
        }
    }

    [Fact]
    public void EachCallHandsOutFreshArraysAndLeavesTheInputAlone()
    {
        var fft = new FFT();
        float[] first = TestClips.Noise(1024, seed: 1);
        float[] copy = (float[])first.Clone();
        fft.RealFFT(first, true);
        float[] real1 = fft.real!, imag1 = fft.imag!;
        float[] spec1 = fft.GetPowerSpectrum()!;
        // A copy of the values is needed because holding the array alone could not show whether
        // the second transform wrote into it.
        float[] snapshot = (float[])spec1.Clone();

        Assert.Equal(copy, first);
        Assert.Same(spec1, fft.spectrum);

        fft.RealFFT(TestClips.Noise(1024, seed: 2), true);
        float[] spec2 = fft.GetPowerSpectrum()!;

        Assert.NotSame(real1, fft.real);
        Assert.NotSame(imag1, fft.imag);
        Assert.NotSame(spec1, spec2);
        Assert.Equal(snapshot, spec1);
        // Asking again without a new transform still hands out another array, so a caller may keep
        // or change the one it got.
        Assert.NotSame(spec2, fft.GetPowerSpectrum());
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(0)]
    [InlineData(3)]
    public void LengthThatIsNotAPowerOfTwoIsRefusedAndChangesNothing(int n)
    {
        // A valid transform comes first so that there are results to lose. The refused call must
        // leave the same three array objects in place, which shows that the length is checked
        // before anything is replaced.
        var fft = new FFT();
        fft.RealFFT(TestClips.Noise(8, seed: 3), false);
        float[] real = fft.real!, imag = fft.imag!;
        float[] spectrum = fft.GetPowerSpectrum()!;

        var error = Assert.Throws<ArgumentException>(() => fft.RealFFT(new float[n], false));

        Assert.Equal("data length " + n + " in FFT is not a power of 2", error.Message);
        Assert.Same(real, fft.real);
        Assert.Same(imag, fft.imag);
        Assert.Same(spectrum, fft.spectrum);
        var packed = new double[n];
        Assert.Equal(error.Message, Assert.Throws<ArgumentException>(() => new LomontFFT().RealFFT(packed, true)).Message);
    }

    [Fact]
    public void SingleSampleIsTooShort()
    {
        // 1 is a power of two (2^0), so it passes that rule and needs a separate refusal with its
        // own message.
        var error = Assert.Throws<ArgumentException>(() => new FFT().RealFFT(new float[1], false));
        Assert.Contains("too short", error.Message);
    }

    [Fact]
    public void PowerSpectrumBeforeAnyTransformIsNull()
    {
        Assert.Null(new FFT().GetPowerSpectrum());
    }

    [Fact]
    public void SizeChangesReuseNothingStale()
    {
        var fft = new FFT();
        // The sizes shrink, grow back and shrink again on one instance, so anything kept from an
        // earlier length would spoil a later result.
        foreach (int n in new[] { 1024, 16, 1024, 256 })
        {
            float[] data = TestClips.Noise(n, seed: n + 5);
            fft.RealFFT(data, true);
            var expected = DirectSpectrum(Windowed(data, true));
            for (int k = 0; k <= n / 2; k++) Assert.Equal(expected[k].re, fft.real![k], 1e-5);
        }
    }

    [Fact]
    public void NonAllocatingPathGivesTheSameValues()
    {
        float[] data = TestClips.Noise(1024, seed: 11);
        var fft = new FFT();
        fft.RealFFT(data, true);
        float[] spectrum = fft.GetPowerSpectrum()!;

        var re = new float[513];
        var im = new float[513];
        var mag = new float[513];
        // A new instance does this transform, so the equal values cannot come from results left in
        // the first one. The three buffers each need 1024/2 + 1 = 513 entries.
        new FFT().RealFFTInto(data, true, re, im);
        FFT.FillMagnitudes(re, im, mag);

        Assert.Equal(fft.real, re);
        Assert.Equal(fft.imag, im);
        Assert.Equal(spectrum, mag);
    }

    [Fact]
    public void VectorMagnitudesRoundLikeScalarOnes()
    {
        // The length 1027 is odd, so no vector width of two or more divides it and some entries
        // are left over at the end. Equality is exact: a fused multiply-add on one side alone
        // could change the last bit.
        float[] re = TestClips.Noise(1027, seed: 21, amplitude: 100f);
        float[] im = TestClips.Noise(1027, seed: 22, amplitude: 100f);
        var mag = new float[1027];
        FFT.FillMagnitudes(re, im, mag);
        for (int k = 0; k < mag.Length; k++) Assert.Equal(MathF.Sqrt(re[k] * re[k] + im[k] * im[k]), mag[k]);
    }
}
