
namespace Keyfall.Core;

public sealed partial class ToolMgr
{
    /// <summary>
    /// A short number text: below the threshold (1000 for three digits, else 10^unitCount) the
    /// number itself; above it, thousands divided out, floored to two decimals and followed by
    /// the unit suffix of the units table ("1.5K").
    /// </summary>
    public string ACNum(double num, bool getFloat, int unitCount)
    {
        double threshold = unitCount == 3 ? 1000d : Math.Pow(10d, unitCount);
        if (num < threshold) return num.ToString(getFloat ? "#0.#" : "#0", GameCulture.En);

        int k = 0;
        // Decimal arithmetic keeps 1150 / 1000 at exactly 1.15 (a double would floor it to 1.14).
        if (num < (double)decimal.MaxValue && threshold < (double)decimal.MaxValue)
        {
            decimal d = (decimal)num, t = (decimal)threshold;
            while (d >= t)
            {
                d /= 1000m;
                k++;
            }
            d = Math.Floor(d * 100m) / 100m;
            return d.ToString("#0.#", GameCulture.En) + GetUnit(k);
        }
        while (num >= threshold)
        {
            num /= 1000d;
            k++;
        }
        num = Math.Floor(num * 100d) / 100d;
        return num.ToString("#0.#", GameCulture.En) + GetUnit(k);
    }

    /// <summary>The suffix for k divisions by 1000: the units row k − 1, or nothing past the table.</summary>
    public string GetUnit(int k)
    {
        if (k < 1 || k >= RefUnits.cacheMap.Count) return string.Empty;
        return RefUnits.GetRef(k - 1)?.Part ?? string.Empty;
    }
}
