/*
 * Supplies the bell curve and the normal draws, for its own instances and for
 * LogNormalDistribution, which calls the static Evaluate and SampleStandard with its own
 * parameters. Instance calls only add the stored mu and sigma.
 */
using System.Text;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Util;

/// <summary>The normal distribution with mean <see cref="mu"/> and standard deviation <see cref="sigma"/>.</summary>
public sealed class NormalDistribution : IDistribution, IFunction
{
    private static readonly double SqrtTwoPi = Math.Sqrt(2 * Math.PI);

    public double mu;
    public double sigma;

    public NormalDistribution(double average, double variance) => CalcParameters(out mu, out sigma, average, variance);

    public static void CalcParameters(out double mu, out double sigma, double average, double variance)
    {
        mu = average;
        sigma = Math.Sqrt(variance);
    }

    public static double Evaluate(double x, double mu, double sigma)
    {
        var z = (x - mu) / sigma;
        return Math.Exp(-z * z / 2) / (sigma * SqrtTwoPi);
    }

    public double Evaluate(double x) => Evaluate(x, mu, sigma);

    /// <summary>A standard normal draw by the Box–Muller transform (two uniforms, in order).</summary>
    public static double SampleStandard(Rand64 random)
    {
        // NextDouble can return 0, whose logarithm is minus infinity. The smallest positive double
        // takes its place and limits the result to about 38.6 in size.
        var u1 = random.NextDouble();
        var u2 = random.NextDouble();
        if (u1 == 0)
            u1 = double.Epsilon;
        // The cosine partner of this value is dropped, so nothing carries over between calls and
        // each draw uses exactly two uniforms.
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Sin(2 * Math.PI * u2);
    }

    public double Sample(Rand64 random) => SampleStandard(random) * sigma + mu;

    public static void Test()
    {
        var d = new NormalDistribution(0, 1);
        var text = new StringBuilder("[NormalDistribution Test]\n");
        text.Append("mu=").Append(Statistics.Format(d.mu)).Append(" sigma=").Append(Statistics.Format(d.sigma)).Append('\n');
        // Ten standard deviations on each side leave out almost nothing of the area.
        Statistics.AppendReport(text, d, d, "\t", -10, 10, 1 << 17, 1 << 17);
        Log.Info(text.ToString());
    }
}
