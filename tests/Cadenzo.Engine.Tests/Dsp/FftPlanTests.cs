using System.Numerics;
using Cadenzo.Engine.Dsp;

namespace Cadenzo.Engine.Tests.Dsp;

/// <summary>
/// The engine's complex FFT in both precisions against the defining sum X[k] = Σ x[j]·e^(+2πi·jk/M),
/// on the vector path and the scalar one, at sizes from one point (no stage) past the vector width
/// and the radix-4 pairs to an odd number of stages left over.
/// </summary>
public class FftPlanTests
{
    public static TheoryData<int, bool> Cases()
    {
        var cases = new TheoryData<int, bool>();
        foreach (int m in new[] { 1, 2, 4, 8, 16, 32, 64, 512, 2048 })
        {
            cases.Add(m, true);
            cases.Add(m, false);
        }
        return cases;
    }

    private static Complex[] Signal(int m)
    {
        var random = new Random(m);
        return Enumerable.Range(0, m).Select(_ => new Complex(random.NextDouble() * 2 - 1, random.NextDouble() * 2 - 1)).ToArray();
    }

    private static Complex[] DefiningSum(Complex[] x)
    {
        int m = x.Length;
        var result = new Complex[m];
        for (int k = 0; k < m; k++)
        {
            Complex sum = 0;
            for (int j = 0; j < m; j++) sum += x[j] * Complex.FromPolarCoordinates(1, 2 * Math.PI * ((long)j * k % m) / m);
            result[k] = sum;
        }
        return result;
    }

    /// <summary>Runs the plan of precision T on x (loaded in bit-reversed order) and returns the worst error against the sum, relative to √M.</summary>
    private static double WorstError<T>(Complex[] x, bool vectors) where T : unmanaged, IFloatingPointIeee754<T>
    {
        int m = x.Length;
        var plan = FftPlan<T>.For(m);
        var re = new T[m];
        var im = new T[m];
        for (int j = 0; j < m; j++)
        {
            re[plan.bitReverse[j]] = T.CreateChecked(x[j].Real);
            im[plan.bitReverse[j]] = T.CreateChecked(x[j].Imaginary);
        }
        // The switch is the engine instance's: an own instance keeps it from tests beside this one.
        using (EngineContext.Enter(new EngineContext()))
        {
            FftVectors.allowed = vectors;
            plan.Transform(re, im);
        }
        var expected = DefiningSum(x);
        double worst = 0;
        for (int k = 0; k < m; k++)
            worst = Math.Max(worst, Complex.Abs(expected[k] - new Complex(double.CreateChecked(re[k]), double.CreateChecked(im[k]))));
        return worst / Math.Sqrt(m);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_double_transform_is_its_defining_sum(int m, bool vectors)
    {
        double worst = WorstError<double>(Signal(m), vectors);
        Assert.True(worst < 1e-14, $"M = {m}: worst error {worst}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_single_transform_is_its_defining_sum(int m, bool vectors)
    {
        double worst = WorstError<float>(Signal(m), vectors);
        Assert.True(worst < 1e-6, $"M = {m}: worst error {worst}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(12)]
    public void Lengths_other_than_powers_of_two_are_refused(int m)
    {
        Assert.Throws<ArgumentException>(() => FftPlan<float>.For(m));
    }
}
