namespace OreExpress.Game;

/// <summary>Coin arithmetic: a balance stays within 0 … int.MaxValue, so a credit near the top saturates instead of wrapping.</summary>
public static class CoinBalance
{
    public const int Max = int.MaxValue;

    /// <summary><paramref name="balance"/> + <paramref name="amount"/> (a negative amount spends), held within 0 … <see cref="Max"/>.</summary>
    public static int Add(int balance, long amount) => (int)Math.Clamp(balance + amount, 0L, Max);
}
