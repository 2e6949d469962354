using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>A stretch of a label's visible text in one colour; <see cref="Color"/> null means the label's own colour.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color);
