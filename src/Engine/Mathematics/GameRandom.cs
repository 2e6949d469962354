namespace OreExpress.Engine.Mathematics;

#pragma warning disable RS0030 // the one sanctioned wrapper around System.Random

/// <summary>
/// The host's uniform random numbers, seeded so that runs repeat. Integer ranges exclude the upper end;
/// float ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed)
    {
        random = new Random(seed);
        Seed = seed;
    }

    /// <summary>The seed the numbers started from (a recording keeps it to repeat the session).</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        random = new Random(seed);
        Seed = seed;
    }

    /// <summary>In [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>In [min, max], both ends possible.</summary>
    public float Range(float min, float max)
    {
        // NextDouble excludes 1; scaling by (2^53)/(2^53-1) would be exact but this is enough to make max reachable.
        var t = random.Next(0, 1 << 24 | 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>In [0, 1], both ends possible.</summary>
    public float Value => Range(0f, 1f);

    public double NextDouble() => random.NextDouble();

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        var angle = Range(0f, MathF.Tau);
        var radius = MathF.Sqrt(Value);
        return new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }

    public System.Numerics.Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            var len = v.Length();
            if (len > 1e-4f)
                return v / len;
        }
    }
}
#pragma warning restore RS0030
