using System.Text;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Util;

/// <summary>
/// The gamma distribution with shape <see cref="k"/> and scale <see cref="theta"/>, normalised to unit area over
/// the range it was built for. Draws come from that same truncated range, so they match <see cref="Evaluate"/>.
/// </summary>
public sealed class GammaDistribution : IDistribution, IFunction
{
    private const int MaxRangeTries = 1000;

    public double k;
    public double theta;
    public double normalizeFactor;
    public double xMin;
    public double xMax;

    public GammaDistribution(double average, double variance, double xMin, double xMax, int division)
    {
        theta = variance / average;
        k = average / theta;
        this.xMin = xMin;
        this.xMax = xMax;
        normalizeFactor = 1;
        normalizeFactor = 1 / Statistics.Integrate(this, xMin, xMax, division);
    }

    public double Evaluate(double x) => normalizeFactor * Math.Pow(x, k - 1) * Math.Exp(-x / theta);

    /// <summary>
    /// A draw by the Marsaglia–Tsang method, redrawn until it falls inside [xMin, xMax]; a range that almost
    /// never receives a draw gives the last draw clamped to it after a bounded number of tries.
    /// </summary>
    public double Sample(Rand64 random)
    {
        var x = 0.0;
        for (var i = 0; i < MaxRangeTries; i++)
        {
            x = SampleUnbounded(random);
            if (x >= xMin && x <= xMax)
                return x;
        }
        return Math.Clamp(x, xMin, xMax);
    }

    public static void Test(double average, double variance, double xMin, double xMax, int division)
    {
        var d = new GammaDistribution(average, variance, xMin, xMax, division);
        var text = new StringBuilder("[GammaDistribution Test]\n");
        Statistics.AppendReport(text, d, d, ", ", xMin, xMax, 1 << 17, 1 << 17);
        Log.Info(text.ToString());
    }

    private double SampleUnbounded(Rand64 random)
    {
        if (k < 1)
        {
            // Boost the shape by one and scale back down: X(k) = X(k + 1) · U^(1/k).
            var boosted = Draw(k + 1, random);
            return boosted * Math.Pow(random.NextDouble(), 1 / k) * theta;
        }
        return Draw(k, random) * theta;
    }

    private static double Draw(double shape, Rand64 random)
    {
        var d = shape - 1.0 / 3.0;
        var c = 1 / Math.Sqrt(9 * d);
        while (true)
        {
            var z = NormalDistribution.SampleStandard(random);
            var v = 1 + c * z;
            if (v <= 0)
                continue;
            v = v * v * v;
            var u = random.NextDouble();
            if (Math.Log(u) < 0.5 * z * z + d - d * v + d * Math.Log(v))
                return d * v;
        }
    }
}
