/*
 * Checks the double-precision FFT, which works in place, against direct sums. A sets how the scale
 * is divided between forward and inverse, and B sets the sign of the exponent. TableFFT is tested
 * on interleaved complex data and RealFFT on real data with its packed half spectrum. Because the
 * transforms overwrite their argument, each test passes a clone and keeps the input for the
 * expected values.
 */
using System.Numerics;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Generation;

public class LomontFFTTests : EngineTest
{
    private static double[] RandomDoubles(int n, int seed)
    {
        // A fixed seed makes a failure repeatable. The values lie in [−1, 1).
        var rng = new Random(seed);
        return Enumerable.Range(0, n).Select(_ => rng.NextDouble() * 2 - 1).ToArray();
    }

    /// <summary>Direct DFT of interleaved complex data with kernel e^(sign·2πi·mk/M), times scale.</summary>
    private static double[] DirectComplex(double[] data, int sign, double scale)
    {
        int m = data.Length / 2;
        var result = new double[data.Length];
        for (int k = 0; k < m; k++)
        {
            Complex sum = 0;
            for (int t = 0; t < m; t++)
                sum += new Complex(data[2 * t], data[2 * t + 1]) * Complex.FromPolarCoordinates(1, sign * 2 * Math.PI * ((long)t * k % m) / m);
            result[2 * k] = sum.Real * scale;
            result[2 * k + 1] = sum.Imaginary * scale;
        }
        return result;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, -1)]
    [InlineData(1, -1)]
    public void ComplexTransformsFollowTheScaleAndSignConventions(int a, int b)
    {
        foreach (int length in new[] { 2, 4, 8, 32, 512, 2048 })
        {
            int m = length / 2;
            double[] input = RandomDoubles(length, length + a * 10 + b);
            foreach (bool forward in new[] { true, false })
            {
                int sign = forward ? b : -b;
                // The two exponents add up to −1, so forward and inverse together scale by 1/M
                // whatever A is. With M = 16, A = 0 gives 1/4 each way, A = 1 gives 1 forward and
                // 1/16 back, and A = −1 the reverse.
                double scale = Math.Pow(m, forward ? -(1 - a) / 2.0 : -(1 + a) / 2.0);
                double[] expected = DirectComplex(input, sign, scale);
                var table = (double[])input.Clone();
                var fft = new LomontFFT { A = a, B = b };
                fft.TableFFT(table, forward);
                // The tolerance grows with the transform size and with the expected value, since
                // rounding errors do too. Below 1 it stays absolute, so values near zero do not
                // demand impossible precision.
                for (int i = 0; i < length; i++)
                    Assert.Equal(expected[i], table[i], 1e-9 * Math.Max(1, Math.Abs(expected[i])) * m);
            }
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(1024)]
    public void ForwardRealTransformPacksTheHalfSpectrum(int n)
    {
        double[] x = RandomDoubles(n, n);
        var packed = (double[])x.Clone();
        new LomontFFT().RealFFT(packed, true);

        for (int k = 0; k <= n / 2; k++)
        {
            Complex sum = 0;
            for (int t = 0; t < n; t++) sum += x[t] * Complex.FromPolarCoordinates(1, 2 * Math.PI * ((long)t * k % n) / n);
            sum /= Math.Sqrt(n);
            // Bins 0 and N/2 of real input have no imaginary part, so the real part of bin N/2
            // takes the slot where bin 0's would be. That fits N/2 + 1 bins into N numbers: for n
            // = 8, slots 0 and 1 hold bins 0 and 4, and slots 2 to 7 hold bins 1 to 3.
            if (k == 0) Assert.Equal(sum.Real, packed[0], 1e-9);
            else if (k == n / 2) Assert.Equal(sum.Real, packed[1], 1e-9);
            else
            {
                Assert.Equal(sum.Real, packed[2 * k], 1e-9);
                Assert.Equal(sum.Imaginary, packed[2 * k + 1], 1e-9);
            }
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, -1)]
    public void InverseRealTransformUndoesTheForwardOne(int a, int b)
    {
        foreach (int n in new[] { 2, 4, 16, 1024 })
        {
            double[] x = RandomDoubles(n, n + 1);
            var data = (double[])x.Clone();
            var fft = new LomontFFT { A = a, B = b };
            fft.RealFFT(data, true);
            // The inverse reads the packed layout that the forward call left in the same array,
            // and it must run with the same A and B.
            fft.RealFFT(data, false);
            for (int i = 0; i < n; i++) Assert.Equal(x[i], data[i], 1e-12);
        }
    }

    [Fact]
    public void NegativeSignConjugatesTheForwardRealSpectrum()
    {
        double[] x = RandomDoubles(64, 5);
        var plus = (double[])x.Clone();
        var minus = (double[])x.Clone();
        new LomontFFT().RealFFT(plus, true);
        new LomontFFT { B = -1 }.RealFFT(minus, true);
        Assert.Equal(plus[0], minus[0]);
        Assert.Equal(plus[1], minus[1]);
        // The loop covers bins 1 to 31 only. Slots 0 and 1 hold the purely real bins 0 and 32,
        // which a change of sign leaves as they are.
        for (int k = 1; k < 32; k++)
        {
            Assert.Equal(plus[2 * k], minus[2 * k], 1e-12);
            Assert.Equal(-plus[2 * k + 1], minus[2 * k + 1], 1e-12);
        }
    }
}
