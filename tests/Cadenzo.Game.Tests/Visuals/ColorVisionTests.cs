/*
 * Checks ColorVision's formulas on their own, so that a failing palette test can be put down to
 * the palette and not the math. The CIEDE2000 and contrast tests compare with known numbers, while
 * the two simulation tests check properties: greys stay put, and the colour pairs a deficiency
 * confuses move closer together.
 */
using Cadenzo.Engine;

namespace Cadenzo.Tests.Visuals;

/// <summary>The colour math the palette checks rest on, against published values.</summary>
public class ColorVisionTests
{
    /// <summary>Pairs from Sharma, Wu and Dalal's CIEDE2000 test data (2005), with their ΔE00.</summary>
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.49, -0.001, 50.0, -2.49, 0.0011, 7.2195)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(50.0, 2.5, 0.0, 50.0, 3.1736, 0.5854, 1.0)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.694, 23.0331, 14.973, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void CIEDE2000_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        // The third pair exercises the hue wrap: hues just under 360 and 180 lie slightly over 180
        // apart, so the difference gains 360 and the mean becomes about (540 - 360) / 2 = 90.
        Assert.Equal(expected, ColorVision.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);
        // The difference must not depend on the order of the colours, which swaps the signs of the
        // lightness, chroma and hue terms.
        Assert.Equal(expected, ColorVision.DeltaE2000((l2, a2, b2), (l1, a1, b1)), 4);
    }

    /// <summary>
    /// White on black gives (1 + 0.05) / (0 + 0.05) = 21, and equal colours give 1. The grey row
    /// passes the darker colour first, so the order must not matter.
    /// </summary>
    [Theory]
    [InlineData("#ffffff", "#000000", 21.0)]
    [InlineData("#777777", "#ffffff", 4.48)]
    [InlineData("#000000", "#000000", 1.0)]
    public void Contrast_follows_WCAG(string x, string y, double expected) =>
        Assert.Equal(expected, ColorVision.Contrast(Color.FromHex(x), Color.FromHex(y)), 2);

    /// <summary>
    /// Holds because each row of the simulation matrices sums to 1 within rounding, so equal
    /// channels stay equal; the 0.1 tolerance absorbs that rounding.
    /// </summary>
    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    public void A_dichromat_sees_greys_unchanged(Vision vision)
    {
        // Difference applies one vision to both colours, so comparing a grey across two visions
        // has to go through DeltaE2000 directly.
        foreach (var hex in new[] { "#000000", "#808080", "#ffffff" })
            Assert.True(ColorVision.Difference(Color.FromHex(hex), Color.FromHex(hex), Vision.Normal) < 1e-9
                        && ColorVision.DeltaE2000(ColorVision.Lab(ColorVision.SeenLinear(Color.FromHex(hex), vision)),
                            ColorVision.Lab(ColorVision.SeenLinear(Color.FromHex(hex), Vision.Normal))) < 0.1);
    }

    [Theory]
    [InlineData(Vision.Protanopia, "#ff0000", "#7a7a00", true)]    // red against olive: reds look dark and yellowish
    [InlineData(Vision.Deuteranopia, "#ff0000", "#00ff00", true)]
    [InlineData(Vision.Tritanopia, "#3f7fff", "#3fbf9f", true)]    // blue against teal
    [InlineData(Vision.Tritanopia, "#ff0000", "#00ff00", false)]   // red-green stays for a tritanope
    [InlineData(Vision.Normal, "#ff0000", "#00ff00", false)]
    public void The_simulation_shrinks_the_differences_each_deficiency_loses(Vision vision, string x, string y, bool shrinksALot)
    {
        double normal = ColorVision.Difference(Color.FromHex(x), Color.FromHex(y), Vision.Normal);
        double seen = ColorVision.Difference(Color.FromHex(x), Color.FromHex(y), vision);
        // A false row must keep at least half its normal difference; the Normal row compares a
        // value with its own half.
        Assert.Equal(shrinksALot, seen < normal / 2);
    }
}
