namespace OreExpress.Game;

/// <summary>
/// A speed lock on a gate, rock or creature, as the train and the rammable objects see it: the train bounces off
/// below <see cref="AdjustedUnlockSpeed"/>, and a rock or creature that grows back re-initialises its lock.
/// </summary>
public interface ILockedObject
{
    /// <summary>The required speed less the 0.2 of slack the train is allowed.</summary>
    float AdjustedUnlockSpeed { get; }

    /// <summary>Gathers the lock's obstacles and freezes its child bodies again.</summary>
    void Init();
}
