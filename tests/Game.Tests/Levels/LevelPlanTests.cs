using OreExpress.Composition;
using OreExpress.Engine.Content;
using OreExpress.Engine.Resources;
using OreExpress.Tools.LevelMaker;

namespace OreExpress.Game.Tests.Levels;

/// <summary>Every shipped level is what its plan in tools/LevelMaker builds, byte for byte.</summary>
public sealed class LevelPlanTests
{
    private static string Folder => Path.Combine(ResourceStore.Default.Root, GameSetup.LevelsFolder);

    public static TheoryData<string> Plans() => [.. LevelPlans.All.Select(l => l.File)];

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_level_regenerated_from_its_plan_is_the_committed_file(string file)
    {
        var build = LevelPlans.All.Single(l => l.File == file).Build;
        // On a difference: `dotnet run --project tools/LevelMaker -c Release` rewrites the files from the plans.
        Assert.Equal(File.ReadAllText(Path.Combine(Folder, file)), LevelWriter.Write(build()));
    }

    [Fact]
    public void Every_level_file_has_a_plan_or_is_listed_as_made_in_the_editor()
    {
        // An editor-made level has no plan to regenerate it from; ShippedLevelTests holds it to the writer's bytes.
        var files = Directory.GetFiles(Folder, "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal);
        Assert.Empty(LevelPlans.All.Select(l => l.File).Intersect(LevelPlans.EditorMade));
        Assert.Equal(files, LevelPlans.All.Select(l => l.File).Concat(LevelPlans.EditorMade).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_plan_random_draws_what_the_plans_were_laid_out_with()
    {
        // Python's random.Random(2): random(), uniform(-0.12, 0.12), randint(0, 359), choice of four, randint(0, 359).
        var random = new PlanRandom(2);
        Assert.Equal(0.9560342718892494, random.Next());
        Assert.Equal(0.10747859689424386, random.Uniform(-0.12, 0.12));
        Assert.Equal(28, random.Between(0, 359));
        Assert.Equal("a", random.Pick(["a", "b", "c", "d"]));
        Assert.Equal(43, random.Between(0, 359));
        var five = new PlanRandom(5);
        Assert.Equal([318, 130, 183, 353, 333], Enumerable.Range(0, 5).Select(_ => five.Between(0, 359)));
    }

    [Theory]
    [InlineData(0.125, 0.12)]
    [InlineData(0.375, 0.38)]
    [InlineData(2.675, 2.67)]
    [InlineData(1.005, 1.0)]
    [InlineData(12.345, 12.35)]
    [InlineData(-12.345, -12.35)]
    [InlineData(123456.785, 123456.79)]
    [InlineData(-0.001, -0.0)]
    [InlineData(-2.5e-15, -0.0)]
    public void Two_decimals_round_the_exact_value_half_to_even(double x, double rounded)
    {
        var r = PlanMath.R2(x);
        Assert.Equal(rounded, r);
        Assert.Equal(double.IsNegative(rounded), double.IsNegative(r));
    }
}
