using Cadenzo.Engine;

namespace Cadenzo.Tests.Visuals;

/// <summary>The colour vision a palette is checked under.</summary>
public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// The colour math of the palette checks: how a colour looks to a dichromat (the Machado, Oliveira
/// and Fernandes 2009 model at severity 1.0, applied to linear RGB and clipped to the gamut), CIELAB
/// under D65, the CIEDE2000 colour difference and the WCAG 2 contrast ratio. Colours are sRGB.
/// </summary>
public static class ColorVision
{
    // Rows give linear R', G', B' from linear R, G, B.
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };
    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };
    private static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>The colour as seen with <paramref name="vision"/>, in linear RGB (0 to 1).</summary>
    public static (double r, double g, double b) SeenLinear(Color c, Vision vision)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        var m = vision switch { Vision.Protanopia => Protan, Vision.Deuteranopia => Deutan, Vision.Tritanopia => Tritan, _ => null };
        if (m == null) return (r, g, b);
        return (Clip(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b), Clip(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b), Clip(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    /// <summary>CIELAB (D65 white) of a linear-RGB colour.</summary>
    public static (double L, double a, double b) Lab((double r, double g, double b) lin)
    {
        double x = 0.4124564 * lin.r + 0.3575761 * lin.g + 0.1804375 * lin.b;
        double y = 0.2126729 * lin.r + 0.7151522 * lin.g + 0.0721750 * lin.b;
        double z = 0.0193339 * lin.r + 0.1191920 * lin.g + 0.9503041 * lin.b;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIEDE2000 ΔE between two colours as both look with <paramref name="vision"/>.</summary>
    public static double Difference(Color x, Color y, Vision vision) => DeltaE2000(Lab(SeenLinear(x, vision)), Lab(SeenLinear(y, vision)));

    /// <summary>CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000((double L, double a, double b) p, (double L, double a, double b) q)
    {
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.a, a2 = (1 + g) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        double h1 = Hue(p.b, a1), h2 = Hue(q.b, a2);
        bool grey = c1p * c2p == 0;

        double dL = q.L - p.L, dC = c2p - c1p;
        double dh = grey ? 0 : h2 - h1;
        if (dh > 180) dh -= 360; else if (dh < -180) dh += 360;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));

        double lMean = (p.L + q.L) / 2, cMeanP = (c1p + c2p) / 2;
        double hMean = grey ? h1 + h2
            : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2
            : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
                   + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cP7 = Math.Pow(cMeanP, 7);
        double rC = 2 * Math.Sqrt(cP7 / (cP7 + Math.Pow(25, 7)));
        double l50 = (lMean - 50) * (lMean - 50);
        double sL = 1 + 0.015 * l50 / Math.Sqrt(20 + l50), sC = 1 + 0.045 * cMeanP, sH = 1 + 0.015 * cMeanP * t;
        double rT = -Math.Sin(Rad(2 * dTheta)) * rC;
        double l = dL / sL, c = dC / sC, h = dH / sH;
        return Math.Sqrt(l * l + c * c + h * h + rT * c * h);
    }

    /// <summary>WCAG 2 contrast ratio of two opaque colours, 1 to 21, as seen with <paramref name="vision"/>.</summary>
    public static double Contrast(Color x, Color y, Vision vision = Vision.Normal)
    {
        double lx = Luminance(SeenLinear(x, vision)), ly = Luminance(SeenLinear(y, vision));
        return (Math.Max(lx, ly) + 0.05) / (Math.Min(lx, ly) + 0.05);
    }

    /// <summary>WCAG relative luminance of a linear-RGB colour.</summary>
    public static double Luminance((double r, double g, double b) lin) => 0.2126 * lin.r + 0.7152 * lin.g + 0.0722 * lin.b;

    /// <summary>CIELAB lightness L* (0 to 100) of a colour as seen with <paramref name="vision"/>.</summary>
    public static double Lightness(Color c, Vision vision = Vision.Normal) => Lab(SeenLinear(c, vision)).L;

    /// <summary><paramref name="over"/> laid with its alpha on an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color over, Color under) =>
        new(under.r + (over.r - under.r) * over.a, under.g + (over.g - under.g) * over.a, under.b + (over.b - under.b) * over.a, 1f);

    private static double Linear(float v)
    {
        double c = Math.Clamp(v, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static double Clip(double v) => Math.Clamp(v, 0, 1);
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
    private static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
    private static double Rad(double degrees) => degrees * Math.PI / 180;
}
