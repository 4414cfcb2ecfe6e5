namespace MemoGrid.ColourVision;

/// CIE 1976 L*a*b* under the D65 white point, the sRGB white.
public readonly record struct CieLab(double L, double A, double B)
{
    // D65 as sRGB defines it: the white of linear (1, 1, 1).
    private const double Xn = 0.95047, Yn = 1.0, Zn = 1.08883;
    private const double Delta = 6.0 / 29.0;

    public static CieLab FromLinear(LinearRgb c)
    {
        double x = 0.4124564 * c.R + 0.3575761 * c.G + 0.1804375 * c.B;
        double y = 0.2126729 * c.R + 0.7151522 * c.G + 0.0721750 * c.B;
        double z = 0.0193339 * c.R + 0.1191920 * c.G + 0.9503041 * c.B;
        double fx = F(x / Xn), fy = F(y / Yn), fz = F(z / Zn);
        return new CieLab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static CieLab FromSrgb(int rgb) => FromLinear(LinearRgb.FromSrgb(rgb));

    private static double F(double t) => t > Delta * Delta * Delta ? Math.Cbrt(t) : t / (3 * Delta * Delta) + 4.0 / 29.0;
}
