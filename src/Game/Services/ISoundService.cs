namespace Tavrio.HyperCasual;

/// <summary>What start-up and the per-frame update need of the sound manager.</summary>
public interface ISoundService
{
    void ManualStart();

    /// <summary>Called every frame with the unscaled frame duration, capped at the clock's maximum.</summary>
    void ManualUpdate(float deltaTime);
}
