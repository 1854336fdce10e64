using Vell.Platform;

namespace Vell.Game.Tests.Screens.Access;

/// <summary>
/// Colour as eyes without one kind of cone see it (Machado, Oliveira and Fernandes 2009, full severity, on linear
/// RGB), and the CIE76 difference of two colours in L*a*b* (D65).
/// </summary>
public static class ColourVision
{
    // Rows of the simulation matrices, applied to linear RGB.
    public static readonly (string name, float[,] matrix)[] Simulations =
    [
        ("none", new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deuteranopia", new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritanopia", new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    ];

    static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>CIE L*a*b* (D65) of a colour as seen through <paramref name="m"/>.</summary>
    public static (double L, double a, double b) Lab(Color c, float[,] m)
    {
        double r = Linear(c.r), g = Linear(c.g), bl = Linear(c.b);
        double R = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * bl, 0, 1);
        double G = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * bl, 0, 1);
        double B = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * bl, 0, 1);
        double x = (0.4124 * R + 0.3576 * G + 0.1805 * B) / 0.95047;
        double y = 0.2126 * R + 0.7152 * G + 0.0722 * B;
        double z = (0.0193 * R + 0.1192 * G + 0.9505 * B) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static double DeltaE(Color p, Color q, float[,] m)
    {
        var (l1, a1, b1) = Lab(p, m);
        var (l2, a2, b2) = Lab(q, m);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>A colour as seen through <paramref name="m"/>, back in sRGB.</summary>
    public static Color Simulate(Color c, float[,] m)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        static float Gamma(double v)
        {
            v = Math.Clamp(v, 0, 1);
            return (float)(v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055);
        }
        return new Color(Gamma(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b), Gamma(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
            Gamma(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b), c.a);
    }
}
