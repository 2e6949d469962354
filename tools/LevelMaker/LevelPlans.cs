using OreExpress.Engine.Content;

namespace OreExpress.Tools.LevelMaker;

/// <summary>Every shipped level: the file under assets/levels and the plan that builds it.</summary>
internal static class LevelPlans
{
    public static IReadOnlyList<(string File, Func<LevelFile> Build)> All { get; } =
    [
        (Level01.File, Level01.Build),
        (Level02.File, Level02.Build),
        (Level03.File, Level03.Build),
    ];

    /// <summary>
    /// Levels made in the game's level editor (--edit FILE): they have no plan here; the editor saves them through
    /// the level writer, and the shipped-level test holds each to the writer's form (read and written back, the same bytes).
    /// </summary>
    public static IReadOnlyList<string> EditorMade { get; } = ["level04.json"];
}
