namespace OreExpress.Util;

/// <summary>A distribution that can be sampled.</summary>
public interface IDistribution
{
    double Sample(Rand64 random);
}
