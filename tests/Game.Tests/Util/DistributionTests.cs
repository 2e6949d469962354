/*
 * Checks the random generator, numeric integration, probability densities and curve fit against
 * values worked out by hand. Closed-form results are compared to twelve digits, while integrated
 * and sampled moments get wider tolerances. The same moment calculation is first tried on a
 * constant, then relied on to judge the real densities.
 */
using OreExpress.Util;

namespace OreExpress.Game.Tests.Util;

public sealed class DistributionTests
{
    private sealed class Constant(double value) : IFunction
    {
        public double Evaluate(double x) => value;
    }

    [Fact]
    public void Generator_steps_seed_1_by_the_three_shifts()
    {
        var random = new Rand64(1);
        random.Update();
        // The value fits a left shift by 35 followed by a right shift by 4: 1 becomes 2^35 + 1,
        // then 2^35 + 2^31 + 1.
        Assert.Equal((1UL << 35) + (1UL << 31) + 1, random.x);

        var a = new Rand64(1);
        var b = new Rand64(1);
        a.Update();
        // Range steps once, then takes the remainder by the span, so the top is excluded. Here
        // 36507222017 % 10 + 5 = 12.
        Assert.Equal(a.x % 10 + 5, b.Range(5, 15));
        // Shifts and xors of zero stay zero, so a zero seed has to be replaced.
        Assert.NotEqual(0UL, new Rand64(0).x);
    }

    [Fact]
    public void Trapezoid_moments_of_a_constant_match_the_known_values()
    {
        Assert.Equal(1, Statistics.Integrate(new Constant(1), 0, 1, 11), 12);
        Assert.Equal(0, Statistics.Integrate(new Constant(1), 0, 1, 1));

        Statistics.CalcProbabilityDensityAmounts(out var area, out var mean, out var variance, new Constant(1), 0, 1, 11);
        Assert.Equal(1, area, 12);
        Assert.Equal(0.5, mean, 12);
        // The exact variance is 1/12. Eleven points give a step of 0.1, and the trapezoid rule
        // adds 0.1² / 6, making 0.085.
        Assert.Equal(0.085, variance, 12);
    }

    /// <summary>
    /// Columns are name, density, lower and upper bound, mean, variance. The log-normal starts just
    /// above 0, where the logarithm is undefined.
    /// </summary>
    public static TheoryData<string, IFunction, double, double, double, double> Densities => new()
    {
        { "normal(0, 4)", new NormalDistribution(0, 4), -20, 20, 0, 4 },
        { "exponential(2)", new ExponentialDistribution(2), 0, 100, 2, 4 },
        { "log-normal(1, 1)", new LogNormalDistribution(1, 1), Math.Pow(2, -20), 1000, 1, 1 },
        { "gamma(3, 2)", new GammaDistribution(3, 2, 0, 60, 1 << 16), 0, 60, 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Densities))]
    public void Densities_integrate_to_one_with_their_mean_and_variance(string name, IFunction density, double xMin, double xMax, double mean, double variance)
    {
        Statistics.CalcProbabilityDensityAmounts(out var area, out var m, out var v, density, xMin, xMax, 1 << 18);
        Assert.True(Math.Abs(area - 1) < 1e-3, $"{name}: area {area}");
        Assert.True(Math.Abs(m - mean) < 1e-2, $"{name}: mean {m}");
        Assert.True(Math.Abs(v - variance) < 2e-2, $"{name}: variance {v}");
    }

    [Fact]
    public void Known_values_of_the_parameters_and_densities()
    {
        Assert.Equal(1 / (2 * Math.Sqrt(2 * Math.PI)), new NormalDistribution(0, 4).Evaluate(0), 12);
        var logNormal = new LogNormalDistribution(1, 1);
        // With mean 1 and variance 1, sigma² = ln(1 + 1/1²) = ln 2 and mu = ln 1 − sigma²/2.
        Assert.Equal(Math.Sqrt(Math.Log(2)), logNormal.sigma, 12);
        Assert.Equal(-Math.Log(2) / 2, logNormal.mu, 12);
    }

    [Fact]
    public void Gamma_draws_have_the_moments_of_the_density()
    {
        // The shape is mean²/variance: 4.5 for the first pair and 0.25 for the second, whose
        // density grows without bound towards 0.
        foreach (var (mean, variance) in new[] { (3.0, 2.0), (0.5, 1.0) })
        {
            var gamma = new GammaDistribution(mean, variance, 0, 100, 1 << 16);
            Statistics.SampleProbabilityDensityAmounts(out var m, out var v, gamma, new Rand64(12345), 200_000);
            Assert.True(Math.Abs(m - mean) < 0.02 * mean + 0.01, $"mean {m} for ({mean}, {variance})");
            Assert.True(Math.Abs(v - variance) < 0.05 * variance + 0.01, $"variance {v} for ({mean}, {variance})");
        }
    }

    [Fact]
    public void Fit_returns_none_without_iterations_and_refuses_non_positive_parameters()
    {
        Assert.Null(ModifiedExponentialFunction.Approximate(2, 4, 0, 0.1, 50, 1000));
        Assert.NotNull(ModifiedExponentialFunction.Approximate(1, 1, 1, 0.1, 50, 1000));

        // Each triple spoils a different parameter, covering both zero and a negative value.
        foreach (var (a, b, c) in new[] { (0.0, 1.0, 1.0), (1.0, -1.0, 1.0), (1.0, 1.0, 0.0) })
        {
            var e = Assert.Throws<ArgumentException>(() => new ModifiedExponentialFunction(a, b, c));
            Assert.Equal("a, b, c must > 0", e.Message);
        }
    }
}
