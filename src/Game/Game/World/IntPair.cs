namespace OreExpress.Game;

/// <summary>An inclusive range of whole numbers, as a designer sets it ({"x": 2, "y": 4} in a level file).</summary>
public struct IntPair(int x, int y)
{
    public int x = x;
    public int y = y;

    public override readonly string ToString() => $"({x}, {y})";
}
