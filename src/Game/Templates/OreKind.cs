using OreExpress.Engine.Mathematics;
using OreExpress.MasterData;

namespace OreExpress.Templates;

/// <summary>The shape family of an ore rock.</summary>
public enum RockShape
{
    Round,
    Blocky,
    Tall,
    Wide,
    Crystal,
}

/// <summary>
/// One ore kind as the rock templates build it: its look, and the values the ore table's import writes into its
/// template (pieces per hit, the speed its lock asks for). Templates read these when they are spawned, so an
/// import before or after registration both reach the rocks.
/// </summary>
public sealed class OreKind(string name, Color stone, Color ore, float gleam, RockShape shape, int seed) : IOreRockTemplate, ISpeedLock
{
    public string Name { get; } = name;

    public Color Stone { get; } = stone;

    public Color Ore { get; } = ore;

    /// <summary>How much the ore glows on its own (emission as a share of its colour).</summary>
    public float Gleam { get; } = gleam;

    public RockShape Shape { get; } = shape;

    public int Seed { get; } = seed;

    public int ResourceCount { get; private set; } = 5;

    /// <summary>The speed the rock's lock asks for; 0 until the ore table sets it.</summary>
    public float UnlockSpeed { get; private set; }

    /// <summary>Coins one ore piece of this kind is worth when recycled.</summary>
    public int ResourceCoin { get; set; } = 2;

    // The kind holds the speed for the lock its rocks carry, so the import always finds one.
    ISpeedLock? IOreRockTemplate.LockedObject => this;

    public void SetFromMasterData(int count) => ResourceCount = count;

    void ISpeedLock.SetFromMasterData(float unlockSpeed) => UnlockSpeed = unlockSpeed;
}
