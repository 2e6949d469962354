using System.Text;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Util;

/// <summary>The curve c · exp(−a · x^b), with every parameter above zero.</summary>
public sealed class ModifiedExponentialFunction : IFunction
{
    public double a;
    public double b;
    public double c;

    public ModifiedExponentialFunction(double a, double b, double c)
    {
        if (a <= 0 || b <= 0 || c <= 0)
            throw new ArgumentException("a, b, c must > 0");
        this.a = a;
        this.b = b;
        this.c = c;
    }

    public double Evaluate(double x) => c * Math.Exp(-a * Math.Pow(x, b));

    /// <summary>
    /// Fits a and b (with c = 1) so that the curve's mean and standard deviation over [0, xMax] approach the
    /// given ones, stepping each parameter by its error times <paramref name="k"/>; logs one line per iteration.
    /// Null for no iterations; a step that drives a or b to zero or below fails at the next construction.
    /// </summary>
    public static ModifiedExponentialFunction? Approximate(double average, double variance, int iteration, double k, double xMax, int sampleCount)
    {
        if (iteration <= 0)
            return null;
        var a = 1 / average;
        var b = 1.0;
        var sd = Math.Sqrt(variance);
        ModifiedExponentialFunction? curve = null;
        for (var i = 0; i < iteration; i++)
        {
            curve = new ModifiedExponentialFunction(a, b, 1);
            Statistics.CalcProbabilityDensityAmounts(out _, out var avg1, out var variance1, curve, 0, xMax, sampleCount);
            var sd1 = Math.Sqrt(variance1);
            var e = Math.Sqrt((average - avg1) * (average - avg1) + (sd - sd1) * (sd - sd1));
            var line = new StringBuilder()
                .Append(i).Append("\tsd1=").Append(Statistics.Format(sd1)).Append(" avg1=").Append(Statistics.Format(avg1))
                .Append(" sd=").Append(Statistics.Format(sd)).Append(" avg=").Append(Statistics.Format(average))
                .Append("\ta=").Append(Statistics.Format(a)).Append(" b=").Append(Statistics.Format(b)).Append(" E=").Append(Statistics.Format(e));
            Log.Info(line.ToString());
            b *= (sd - sd1) * k;
            a *= (average - avg1) * k;
        }
        return curve;
    }
}
