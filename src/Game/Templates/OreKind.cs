using OreExpress.Engine.Mathematics;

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
/// The shape an ore kind's veins and pieces take, so kinds differ by more than colour: a player who cannot tell the
/// colours apart still tells a bar from a ring.
/// </summary>
public enum OreMark
{
    Nugget,
    Bar,
    Ring,
    Disc,
    Spike,
}

/// <summary>
/// One ore kind as the rock templates build it: its name and its look. Fixed by the game; what the ore table sets
/// for a kind lives in <see cref="OreRockValues"/>, one per load of the table.
/// </summary>
public sealed class OreKind(string name, Color stone, Color ore, float gleam, RockShape shape, int seed, OreMark mark = OreMark.Nugget)
{
    public OreMark Mark { get; } = mark;

    public string Name { get; } = name;

    public Color Stone { get; } = stone;

    public Color Ore { get; } = ore;

    /// <summary>How much the ore glows on its own (emission as a share of its colour).</summary>
    public float Gleam { get; } = gleam;

    public RockShape Shape { get; } = shape;

    public int Seed { get; } = seed;
}
