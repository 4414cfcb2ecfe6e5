namespace MemoGrid.ColourVision;

/// The CIEDE2000 colour difference ΔE00 (CIE 142-2001) with kL = kC = kH = 1, written after
/// Sharma, Wu and Dalal (2005), "The CIEDE2000 Color-Difference Formula: Implementation Notes,
/// Supplementary Test Data, and Mathematical Observations", Color Res. Appl. 30(1), 21–30:
/// hue angles in 0–360°, and the mean hue and hue difference of a neutral colour taken as they say.
public static class Ciede2000
{
    private const double Pow25To7 = 6103515625.0;

    public static double Difference(CieLab one, CieLab two)
    {
        double c1 = Math.Sqrt(one.A * one.A + one.B * one.B), c2 = Math.Sqrt(two.A * two.A + two.B * two.B);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Pow25To7)));
        double a1 = (1 + g) * one.A, a2 = (1 + g) * two.A;
        double c1p = Math.Sqrt(a1 * a1 + one.B * one.B), c2p = Math.Sqrt(a2 * a2 + two.B * two.B);
        double h1p = Hue(one.B, a1), h2p = Hue(two.B, a2);

        double dL = two.L - one.L, dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2p - h1p;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2));

        double lMean = (one.L + two.L) / 2, cpMean = (c1p + c2p) / 2;
        double hMean = h1p + h2p;
        if (c1p * c2p != 0)
        {
            hMean = Math.Abs(h1p - h2p) <= 180 ? hMean / 2 : hMean < 360 ? (hMean + 360) / 2 : (hMean - 360) / 2;
        }
        double t = 1 - 0.17 * Math.Cos(Radians(hMean - 30)) + 0.24 * Math.Cos(Radians(2 * hMean))
            + 0.32 * Math.Cos(Radians(3 * hMean + 6)) - 0.20 * Math.Cos(Radians(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cpMean7 = Math.Pow(cpMean, 7);
        double rC = 2 * Math.Sqrt(cpMean7 / (cpMean7 + Pow25To7));
        double l50 = (lMean - 50) * (lMean - 50);
        double sL = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        double sC = 1 + 0.045 * cpMean;
        double sH = 1 + 0.015 * cpMean * t;
        double rT = -Math.Sin(Radians(2 * dTheta)) * rC;

        double l = dL / sL, c = dC / sC, h = dH / sH;
        return Math.Sqrt(l * l + c * c + h * h + rT * c * h);
    }

    public static double Difference(LinearRgb one, LinearRgb two) => Difference(CieLab.FromLinear(one), CieLab.FromLinear(two));

    private static double Hue(double b, double a)
    {
        if (b == 0 && a == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
