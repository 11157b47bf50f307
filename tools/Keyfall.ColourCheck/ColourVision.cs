namespace Keyfall.ColourCheck;

/// <summary>How an eye sees a colour: normal vision or one of the three full dichromacies.</summary>
public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

/// <summary>A colour in CIELAB (D65), L* 0..100.</summary>
public readonly record struct Lab(double L, double A, double B);

/// <summary>
/// The colour maths behind the colour-vision check: sRGB to linear light and back, the dichromat
/// simulations, CIELAB and the CIEDE2000 difference. Colours are sRGB triples 0..1 as the screen
/// shows them.
/// </summary>
public static class ColourVision
{
    public static readonly Vision[] All = Enum.GetValues<Vision>();

    /// <summary>
    /// Below this CIEDE2000 difference two colours are hard to tell apart in play. A difference of
    /// about 1 is just visible with two large patches side by side; a piece here is a few dozen
    /// pixels across, shaded, seen among dozens of others, and has to be named at a glance, not
    /// compared. The shading of one colour between a crate's front and top already spans 5 to 25,
    /// so a smaller step would read as light, not as another colour.
    /// </summary>
    public const double HardToTell = 10.0;

    // Machado, Oliveira and Fernandes (2009), severity 1.0, for linear RGB. A single matrix per
    // deficiency is what makes a whole screenshot cheap to convert; their tritanopia is the least
    // certain of the three (the model was built for red-green losses), which we accept for a check
    // whose threshold leaves a wide margin.
    private static readonly double[,] s_protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };
    private static readonly double[,] s_deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };
    private static readonly double[,] s_tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    public static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static double ToSrgb(double l)
    {
        l = Math.Clamp(l, 0, 1);
        return l <= 0.0031308 ? l * 12.92 : 1.055 * Math.Pow(l, 1 / 2.4) - 0.055;
    }

    /// <summary>The sRGB colour a viewer with <paramref name="vision"/> sees in place of (r, g, b); clamped to the screen's gamut.</summary>
    public static (double R, double G, double B) Simulate(Vision vision, double r, double g, double b)
    {
        var m = vision switch
        {
            Vision.Protanopia => s_protan,
            Vision.Deuteranopia => s_deutan,
            Vision.Tritanopia => s_tritan,
            _ => null,
        };
        if (m is null) return (r, g, b);
        double lr = ToLinear(r), lg = ToLinear(g), lb = ToLinear(b);
        return (ToSrgb(m[0, 0] * lr + m[0, 1] * lg + m[0, 2] * lb),
                ToSrgb(m[1, 0] * lr + m[1, 1] * lg + m[1, 2] * lb),
                ToSrgb(m[2, 0] * lr + m[2, 1] * lg + m[2, 2] * lb));
    }

    /// <summary>CIELAB of an sRGB colour (D65 white, the sRGB primaries of IEC 61966-2-1).</summary>
    public static Lab ToLab(double r, double g, double b)
    {
        double lr = ToLinear(r), lg = ToLinear(g), lb = ToLinear(b);
        double x = (0.4124564 * lr + 0.3575761 * lg + 0.1804375 * lb) / 0.95047;
        double y = 0.2126729 * lr + 0.7151522 * lg + 0.0721750 * lb;
        double z = (0.0193339 * lr + 0.1191920 * lg + 0.9503041 * lb) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));

        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
    }

    /// <summary>The CIEDE2000 colour difference (kL = kC = kH = 1), as Sharma, Wu and Dalal (2005) set it out.</summary>
    public static double DeltaE00(Lab p, Lab q)
    {
        const double pow25to7 = 6103515625.0; // 25^7
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        double cMean7 = Math.Pow((c1 + c2) / 2, 7);
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + pow25to7)));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        double h1 = Hue(p.B, a1), h2 = Hue(q.B, a2);

        double dL = q.L - p.L, dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));

        double lMean = (p.L + q.L) / 2, cMeanP = (c1p + c2p) / 2;
        double hMean = h1 + h2;
        if (c1p * c2p != 0)
        {
            if (Math.Abs(h1 - h2) <= 180) hMean /= 2;
            else hMean = h1 + h2 < 360 ? (hMean + 360) / 2 : (hMean - 360) / 2;
        }
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
                 + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cMeanP7 = Math.Pow(cMeanP, 7);
        double rc = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + pow25to7));
        double l50 = (lMean - 50) * (lMean - 50);
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        double sc = 1 + 0.045 * cMeanP;
        double sh = 1 + 0.015 * cMeanP * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double tl = dL / sl, tc = dC / sc, th = dH / sh;
        return Math.Sqrt(tl * tl + tc * tc + th * th + rt * tc * th);

        static double Hue(double b, double a)
        {
            if (a == 0 && b == 0) return 0;
            double h = Math.Atan2(b, a) * 180 / Math.PI;
            return h < 0 ? h + 360 : h;
        }
        static double Rad(double deg) => deg * Math.PI / 180;
    }

    /// <summary>CIEDE2000 between two sRGB colours as seen with <paramref name="vision"/>.</summary>
    public static double DeltaE00(Vision vision, (double R, double G, double B) x, (double R, double G, double B) y)
    {
        var sx = Simulate(vision, x.R, x.G, x.B);
        var sy = Simulate(vision, y.R, y.G, y.B);
        return DeltaE00(ToLab(sx.R, sx.G, sx.B), ToLab(sy.R, sy.G, sy.B));
    }
}
