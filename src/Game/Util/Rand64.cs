using System.Globalization;
using System.Text;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Util;

/// <summary>
/// A 64-bit xorshift generator (shifts 21, 35, 4). A state of 0 would stay 0, so a zero seed is replaced by
/// the wall-clock ticks. Not for sharing between threads.
/// </summary>
public sealed class Rand64
{
    private const double TwoPowMinus64 = 1.0 / 18446744073709551616.0;

    public ulong x;

    public Rand64()
        : this(0)
    {
    }

    public Rand64(ulong seed) => x = seed != 0 ? seed : WallClockSeed();

    public void Update()
    {
        x ^= x >> 21;
        x ^= x << 35;
        x ^= x >> 4;
    }

    /// <summary>A value in [min, maxExclusive); the range must not be empty.</summary>
    public ulong Range(ulong min, ulong maxExclusive)
    {
        if (maxExclusive <= min)
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, $"the range [{min}, {maxExclusive}) is empty");
        Update();
        return min + x % (maxExclusive - min);
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble()
    {
        Update();
        var r = (double)(x - 1) * TwoPowMinus64;
        if (r >= 1.0)
            throw new InvalidOperationException("Rand64.NextDouble() : BAKANA: x=" + x.ToString(CultureInfo.InvariantCulture) + " r=" + r.ToString(CultureInfo.InvariantCulture));
        return r;
    }

    /// <summary>Logs the mean of 100000 draws and how many of 100000 equal buckets of [0, 1) they filled.</summary>
    public static void Test()
    {
        const int n = 100000;
        var random = new Rand64();
        var buckets = new bool[n];
        var sum = 0.0;
        for (var i = 0; i < n; i++)
        {
            var r = random.NextDouble();
            sum += r;
            buckets[Math.Min(n - 1, (int)(r * n))] = true;
        }
        var filled = buckets.Count(b => b);
        var text = new StringBuilder().Append("Average: ").Append(Statistics.Format(sum / n)).Append(" filled=").Append(filled.ToString(CultureInfo.InvariantCulture));
        Log.Info(text.ToString());
    }

    private static ulong WallClockSeed()
    {
        var ticks = (ulong)DateTime.UtcNow.Ticks;
        return ticks != 0 ? ticks : 1;
    }
}
