namespace OreExpress.Engine.UI;

/// <summary>The side an <see cref="Image"/> with a fill below 1 fills from.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
