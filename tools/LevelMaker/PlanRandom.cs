namespace OreExpress.Tools.LevelMaker;

/// <summary>
/// The Mersenne Twister draws the level plans were first laid out with (Python's <c>random.Random(seed)</c>, for
/// a small non-negative seed): a plan's seed keeps placing its trees and rocks where they have always stood.
/// </summary>
internal sealed class PlanRandom
{
    private const int N = 624;
    private const int M = 397;
    private readonly uint[] mt = new uint[N];
    private int index = N;

    public PlanRandom(uint seed)
    {
        // Seeding by an array of one 32-bit word, as Python does for an int below 2^32.
        mt[0] = 19650218u;
        for (var i = 1; i < N; i++)
            mt[i] = (1812433253u * (mt[i - 1] ^ (mt[i - 1] >> 30))) + (uint)i;
        int j = 0, k = 1;
        for (var n = N; n > 0; n--)
        {
            mt[k] = (mt[k] ^ ((mt[k - 1] ^ (mt[k - 1] >> 30)) * 1664525u)) + seed + (uint)j;
            k++;
            j = 0;
            if (k >= N)
            {
                mt[0] = mt[N - 1];
                k = 1;
            }
        }
        for (var n = N - 1; n > 0; n--)
        {
            mt[k] = (mt[k] ^ ((mt[k - 1] ^ (mt[k - 1] >> 30)) * 1566083941u)) - (uint)k;
            k++;
            if (k >= N)
            {
                mt[0] = mt[N - 1];
                k = 1;
            }
        }
        mt[0] = 0x80000000u;
    }

    /// <summary>A double in [0, 1) from 53 random bits.</summary>
    public double Next()
    {
        var a = NextUInt() >> 5;
        var b = NextUInt() >> 6;
        return ((a * 67108864.0) + b) * (1.0 / 9007199254740992.0);
    }

    public double Uniform(double a, double b) => a + ((b - a) * Next());

    /// <summary>An integer in [a, b], both ends included.</summary>
    public int Between(int a, int b) => a + Below(b - a + 1);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];

    private int Below(int n)
    {
        var bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)n);
        uint r;
        do
            r = NextUInt() >> (32 - bits);
        while (r >= n);
        return (int)r;
    }

    private uint NextUInt()
    {
        if (index >= N)
        {
            for (var i = 0; i < N; i++)
            {
                var y = (mt[i] & 0x80000000u) | (mt[(i + 1) % N] & 0x7fffffffu);
                mt[i] = mt[(i + M) % N] ^ (y >> 1) ^ ((y & 1) != 0 ? 0x9908b0dfu : 0u);
            }
            index = 0;
        }
        var x = mt[index++];
        x ^= x >> 11;
        x ^= (x << 7) & 0x9d2c5680u;
        x ^= (x << 15) & 0xefc60000u;
        x ^= x >> 18;
        return x;
    }
}
