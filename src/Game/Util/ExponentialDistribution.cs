/*
 * Gives the density and random draws of an exponential distribution, and logs a report that sets
 * the two side by side.
 */
using System.Text;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Util;

/// <summary>The exponential distribution with mean <see cref="average"/>.</summary>
public sealed class ExponentialDistribution(double average) : IFunction, IDistribution
{
    public double average = average;

    public double Evaluate(double x) => 1 / average * Math.Exp(-x / average);

    /// <summary>
    /// Inverts the cumulative function 1 - exp(-x / average): with average 2, a uniform 0.5 gives
    /// about 1.386.
    /// </summary>
    public double Sample(Rand64 random) => -average * Math.Log(1 - random.NextDouble());

    public static void Test()
    {
        var d = new ExponentialDistribution(2);
        var text = new StringBuilder("[ExponentialDistribution Test]\n");
        Statistics.AppendReport(text, d, d, "\t", 0, 100, 1 << 17, 1 << 17);
        Log.Info(text.ToString());
    }
}
