namespace MemoGrid.ColourVision;

/// What a colour looks like under each <see cref="Vision"/>.
/// The dichromacies are Machado, Oliveira and Fernandes (2009), "A Physiologically-based Model
/// for Simulation of Color Vision Deficiency", IEEE TVCG 15(6), at severity 1.0: the authors'
/// precomputed matrices (supplementary material, inf.ufrgs.br/~oliveira/pubs_files/CVD_Simulation),
/// applied to linear RGB and clamped to the gamut. Checked against the table in qualpalr's
/// data-raw/gen-cvd-mats.R (rdrr.io), which lists the same rows to three decimals.
/// Grayscale is the luminance Y of the linear colour, in all three channels.
public static class VisionSimulation
{
    private static readonly double[] sProtanopia =
    [
        0.152286, 1.052583, -0.204868,
        0.114503, 0.786281, 0.099216,
        -0.003882, -0.048116, 1.051998,
    ];

    private static readonly double[] sDeuteranopia =
    [
        0.367322, 0.860646, -0.227968,
        0.280085, 0.672501, 0.047413,
        -0.011820, 0.042940, 0.968881,
    ];

    private static readonly double[] sTritanopia =
    [
        1.255528, -0.076749, -0.178779,
        -0.078411, 0.930809, 0.147602,
        0.004733, 0.691367, 0.303900,
    ];

    public static LinearRgb Simulate(LinearRgb c, Vision vision) => vision switch
    {
        Vision.Normal => c,
        Vision.Protanopia => Apply(sProtanopia, c),
        Vision.Deuteranopia => Apply(sDeuteranopia, c),
        Vision.Tritanopia => Apply(sTritanopia, c),
        Vision.Grayscale => Gray(c.Luminance),
        _ => throw new ArgumentOutOfRangeException(nameof(vision), vision, null),
    };

    private static LinearRgb Gray(double y) => new(y, y, y);

    private static LinearRgb Apply(double[] m, LinearRgb c) => new(
        Math.Clamp(m[0] * c.R + m[1] * c.G + m[2] * c.B, 0, 1),
        Math.Clamp(m[3] * c.R + m[4] * c.G + m[5] * c.B, 0, 1),
        Math.Clamp(m[6] * c.R + m[7] * c.G + m[8] * c.B, 0, 1));
}
