/*
 * Turns the wanted mean and variance of X into the parameters of ln X, then leaves the bell curve
 * and the random draws to NormalDistribution, crossing between the two scales with a logarithm or
 * an exponential.
 */
using System.Text;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Util;

/// <summary>The distribution of X when ln X is normal with <see cref="mu"/> and <see cref="sigma"/>.</summary>
public sealed class LogNormalDistribution : IDistribution, IFunction
{
    public double mu;
    public double sigma;

    /// <summary>From the mean and variance of X itself.</summary>
    public LogNormalDistribution(double average, double variance) => CalcParameters(out mu, out sigma, average, variance);

    /// <summary>
    /// For average 1 and variance 1, mu is ln(1/√2) ≈ -0.347 and sigma is √(ln 2) ≈ 0.833.
    /// </summary>
    public static void CalcParameters(out double mu, out double sigma, double average, double variance)
    {
        var m2 = average * average;
        mu = Math.Log(m2 / Math.Sqrt(m2 + variance));
        sigma = Math.Sqrt(Math.Log(variance / m2 + 1));
    }

    /// <summary>
    /// The division by x comes from the change of variable from ln x to x. At x = 0 it would be
    /// 0/0, which is NaN, so x must be above zero.
    /// </summary>
    public double Evaluate(double x) => NormalDistribution.Evaluate(Math.Log(x), mu, sigma) / x;

    public double Sample(Rand64 random) => Math.Exp(NormalDistribution.SampleStandard(random) * sigma + mu);

    public static void Test()
    {
        var d = new LogNormalDistribution(1, 1);
        var text = new StringBuilder("[LogNormalDistribution Test]\n");
        text.Append("mu=").Append(Statistics.Format(d.mu)).Append(" sigma=").Append(Statistics.Format(d.sigma)).Append('\n');
        Statistics.AppendReport(text, d, d, ", ", Math.Pow(2, -20), 1000, 1 << 18, 1 << 17);
        Log.Info(text.ToString());
    }
}
