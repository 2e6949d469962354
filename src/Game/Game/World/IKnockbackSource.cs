using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>Something that throws a too-slow train back, away from its own position, by <see cref="KnockbackDistance"/>.</summary>
public interface IKnockbackSource
{
    float KnockbackDistance { get; }

    Transform Transform { get; }

    /// <summary>It has just bumped <paramref name="player"/> (whether or not the train was thrown): time to give it room.</summary>
    void BackOff(Player player)
    {
    }
}
