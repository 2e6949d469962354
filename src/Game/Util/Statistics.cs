using System.Globalization;
using System.Text;

namespace OreExpress.Util;

/// <summary>Numerical integration and moments of density curves and of samples, on the trapezoid rule.</summary>
public static class Statistics
{
    /// <summary>Trapezoid integral over <paramref name="sampleCount"/> equally spaced points (0 for fewer than 2).</summary>
    public static double Integrate(IFunction func, double xMin, double xMax, int sampleCount)
    {
        if (sampleCount <= 1)
            return 0;
        var h = (xMax - xMin) / (sampleCount - 1);
        var sum = 0.0;
        var previous = func.Evaluate(xMin);
        for (var i = 1; i < sampleCount; i++)
        {
            var y = func.Evaluate(xMin + h * i);
            sum += h * (previous + y) / 2;
            previous = y;
        }
        return sum;
    }

    /// <summary>Area, mean and variance of a curve on the same points and trapezoids as <see cref="Integrate"/>.</summary>
    public static void CalcProbabilityDensityAmounts(out double area, out double xAverage, out double xVariance, IFunction func, double xMin, double xMax, int sampleCount)
    {
        var h = (xMax - xMin) / (sampleCount - 1);
        area = 0;
        var moment = 0.0;
        var x0 = xMin;
        var f0 = func.Evaluate(x0);
        for (var i = 1; i < sampleCount; i++)
        {
            var x1 = xMin + h * i;
            var f1 = func.Evaluate(x1);
            area += h * (f0 + f1) / 2;
            moment += h * (x0 * f0 + x1 * f1) / 2;
            x0 = x1;
            f0 = f1;
        }
        xAverage = moment / area;
        // A second pass once the mean is known.
        var spread = 0.0;
        x0 = xMin;
        f0 = func.Evaluate(x0);
        for (var i = 1; i < sampleCount; i++)
        {
            var x1 = xMin + h * i;
            var f1 = func.Evaluate(x1);
            var d0 = x0 - xAverage;
            var d1 = x1 - xAverage;
            spread += h * (f0 * d0 * d0 + f1 * d1 * d1) / 2;
            x0 = x1;
            f0 = f1;
        }
        xVariance = spread / area;
    }

    /// <summary>Mean and population variance of <paramref name="sampleCount"/> draws.</summary>
    public static void SampleProbabilityDensityAmounts(out double xAverage, out double xVariance, IDistribution dist, Rand64 random, int sampleCount)
    {
        var sum = 0.0;
        var sumSquares = 0.0;
        for (var i = 0; i < sampleCount; i++)
        {
            var s = dist.Sample(random);
            sum += s;
            sumSquares += s * s;
        }
        xAverage = sum / sampleCount;
        xVariance = sumSquares / sampleCount - xAverage * xAverage;
    }

    /// <summary>Mean and population variance of <paramref name="count"/> samples from <paramref name="offset"/> on, summed in double precision.</summary>
    public static void SampleProbabilityDensityAmounts(out double xAverage, out double xVariance, float[] samples, int offset, int count)
    {
        var sum = 0.0;
        var sumSquares = 0.0;
        for (var i = offset; i < offset + count; i++)
        {
            double s = samples[i];
            sum += s;
            sumSquares += s * s;
        }
        xAverage = sum / count;
        xVariance = sumSquares / count - xAverage * xAverage;
    }

    /// <summary>Writes x, f1(x), f2(x) for n points of [xMin, xMax] as CSV lines to <paramref name="fileName"/>, replacing it.</summary>
    public static void DumpFunctions(IFunction func1, IFunction func2, double xMin, double xMax, int n, string fileName)
    {
        var text = new StringBuilder();
        for (var i = 0; i < n; i++)
        {
            var x = (xMax - xMin) * i / (n - 1) + xMin;
            text.Append(Format(x)).Append(", ").Append(Format(func1.Evaluate(x))).Append(", ").Append(Format(func2.Evaluate(x))).Append('\n');
        }
        File.WriteAllText(fileName, text.ToString());
    }

    internal static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The body of a distribution's diagnostic: a density table, then its moments by integration and by sampling.</summary>
    internal static void AppendReport(StringBuilder text, IFunction func, IDistribution dist, string separator, double xMin, double xMax, int points, int draws)
    {
        for (var i = 1; i <= 100; i++)
        {
            var x = i / 10.0;
            text.Append(i).Append(separator).Append(Format(x)).Append(separator).Append(Format(func.Evaluate(x))).Append('\n');
        }
        CalcProbabilityDensityAmounts(out var area, out var average, out var variance, func, xMin, xMax, points);
        text.Append("[Integration]\n")
            .Append("area: ").Append(Format(area)).Append('\n')
            .Append("xAverage: ").Append(Format(average)).Append('\n')
            .Append("xVariance: ").Append(Format(variance)).Append('\n');
        SampleProbabilityDensityAmounts(out var sampledAverage, out var sampledVariance, dist, new Rand64(), draws);
        text.Append("[Sampling]\n")
            .Append("xAverage: ").Append(Format(sampledAverage)).Append('\n')
            .Append("xVariance: ").Append(Format(sampledVariance)).Append('\n');
    }
}
