/*
 * Builds each planned level in memory and compares its text with the file on disk, so a normal run
 * saves only the levels whose text changed.
 */
using OreExpress.Engine.Content;
using OreExpress.Engine.Resources;
using OreExpress.Tools.LevelMaker;

// Writes every level under assets/levels from its plan; --check only compares and fails on a difference.
var check = args.Contains("--check");
var unknown = args.Where(a => a != "--check").ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown argument {unknown[0]}. Usage: LevelMaker [--check]");
    // Exit code 2 keeps a bad argument distinct from the 1 that reports differing levels.
    return 2;
}
var folder = Path.Combine(ResourceStore.Default.Root, "levels");
var differ = 0;
foreach (var (file, build) in LevelPlans.All)
{
    var path = Path.Combine(folder, file);
    var level = build();
    var text = LevelWriter.Write(level);
    // A missing file counts as different, and the existence test keeps the read from throwing.
    var same = File.Exists(path) && File.ReadAllText(path) == text;
    if (check)
    {
        Console.WriteLine($"{file}: {(same ? "matches its plan" : "differs from its plan")}");
        differ += same ? 0 : 1;
    }
    else if (same)
    {
        Console.WriteLine($"{file}: unchanged, {level.Objects.Count} objects");
    }
    else
    {
        LevelWriter.Save(level, path);
        Console.WriteLine($"{file}: written, {level.Objects.Count} objects");
    }
}
// Only --check raises the count, so a completed writing run returns 0.
return differ == 0 ? 0 : 1;
