using System.Globalization;
using System.Numerics;

namespace OreExpress.Tools.LevelMaker;

internal static class PlanMath
{
    /// <summary>
    /// <paramref name="x"/> to two decimals, the exact binary value rounded half to even (Python's <c>round(x, 2)</c>,
    /// which laid out the plans; <see cref="Math.Round(double, int)"/> scales first and rounds some values the other way).
    /// </summary>
    public static double R2(double x)
    {
        if (!double.IsFinite(x))
            return x;
        var bits = BitConverter.DoubleToInt64Bits(x);
        var exponent = (int)((bits >> 52) & 0x7FF);
        var mantissa = bits & 0xF_FFFF_FFFF_FFFFL;
        if (exponent == 0)
            exponent = 1;
        else
            mantissa |= 1L << 52;
        var shift = exponent - 1075; // x = mantissa * 2^shift
        var hundredths = new BigInteger(mantissa) * 100;
        if (shift >= 0)
        {
            hundredths <<= shift;
        }
        else
        {
            var whole = hundredths >> -shift;
            var rest = hundredths - (whole << -shift);
            var half = BigInteger.One << (-shift - 1);
            if (rest > half || (rest == half && !whole.IsEven))
                whole += 1;
            hundredths = whole;
        }
        var rounded = (double)hundredths / 100.0;
        return x < 0 || (x == 0 && double.IsNegative(x)) ? -rounded : rounded;
    }

    /// <summary>The float a level file's loader reads for <paramref name="x"/> written out: its shortest text, parsed.</summary>
    public static float F(double x) =>
        float.Parse(x.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
}
