namespace OreExpress.Fracture;

/// <summary>What the loose debris of a break shares: its fragments lie where they fall until they shrink away.</summary>
public static class Debris
{
    /// <summary>
    /// Seconds of rest before a fragment sleeps: soon after it lands, so a floor of settled fragments costs
    /// the solver nothing; a train, a creature or another body hitting it wakes it.
    /// </summary>
    public const float SleepAfter = 0.3f;
}
