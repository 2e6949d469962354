using OreExpress.Engine;

namespace Halvern.Sketchplay;

/// <summary>Base of one playable world; receives the main button's pointer input, which it ignores unless overridden.</summary>
public class Level : Component
{
}
