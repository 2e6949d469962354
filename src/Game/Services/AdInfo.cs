namespace Tavrio.HyperCasual;

/// <summary>What an ad SDK says about one ad in its callbacks; the revenue is in US dollars.</summary>
public sealed record AdInfo(string AdUnitId, string AdFormat, string NetworkName, string Placement, double Revenue);
