/*
 * Checks what saving does to a level file and how a running game reacts when such a file changes.
 * The save tests wrap a level in a LevelDocument and hand it to LevelStartCheck.Save, which
 * returns null on success or a message naming the problem. The reload test builds a headless game
 * of its own on a copied asset tree and rewrites a level there, first with a valid change and then
 * with a broken one.
 */
using OreExpress.Composition;
using OreExpress.Editor;
using OreExpress.Engine.Content;
using OreExpress.Engine.Editing;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Editor;

/// <summary>Saving from the editor: the committed form, refusals that name the fault and leave the file alone, and the hot reload of changed files.</summary>
public sealed class EditorSaveTests() : EditorScene("ore-editor-save-")
{
    /// <summary>
    /// Ordinal sorting keeps the case order independent of the file system and the culture.
    /// </summary>
    public static TheoryData<string> Files() =>
        [.. Directory.GetFiles(Path.Combine(ResourceStore.Default.Root, "levels"), "*.json").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Files))]
    public void An_unchanged_shipped_level_saved_by_the_editor_is_the_same_bytes(string file)
    {
        var source = Path.Combine(ResourceStore.Default.Root, "levels", file);
        // The content comes from the shipped file but the document's path is in the temporary
        // folder, so the save leaves the source untouched and the two can be compared.
        var doc = new LevelDocument(Path.Combine(folder, file), LevelLoader.Read(source), LevelEditor.OutlineField);
        Assert.Null(LevelStartCheck.Save(host.Scene, doc));
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(doc.Path));
        Assert.False(doc.Dirty);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Pairs each fault with text the refusal must contain; where the quotes are escaped, the name
    /// has to appear in quotes.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "walkable", "\"Walkable\"" },
        { "reference", "\"nobody\"" },
        { "finish", "Complete" },
        { "train", "Train" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_level_that_would_not_start_is_not_saved_and_the_message_names_why(string fault, string named)
    {
        var path = Path.Combine(folder, "level.json");
        var doc = new LevelDocument(path, StarterLevel.Create("starter"), LevelEditor.OutlineField);
        // This save of the intact level must succeed: its text is what the file is compared with
        // after the refused one.
        Assert.Null(LevelStartCheck.Save(host.Scene, doc));
        var saved = File.ReadAllText(path);
        Action<LevelFile> breakIt = fault switch
        {
            "walkable" => l => l.Walkable[0].Area = "Water",
            "reference" => l => l.Root!.Fields["Level.player"] = LevelValue.Ref("nobody"),
            "finish" => l => l.Objects.RemoveAll(o => o.Template == TemplateNames.FinishStation),
            _ => l =>
            {
                // The root's two fields go along with the objects, so what remains to report is
                // the missing train, not a field naming an object that is gone, which is the
                // "reference" case.
                l.Objects.RemoveAll(o => o.Template is TemplateNames.Train or TemplateNames.GameplayCamera);
                l.Root!.Fields.Remove("Level.player");
                l.Root.Fields.Remove("Level.virtualCamera");
            },
        };
        // The check passed here answers null, so the faulty edit goes in and refusing it is left
        // to Save.
        doc.Checked("break", breakIt, _ => null);
        Assert.True(doc.Dirty);
        var problem = LevelStartCheck.Save(host.Scene, doc);
        Assert.NotNull(problem);
        Assert.Contains(named, problem);
        Assert.Equal(saved, File.ReadAllText(path));
        // A refused save keeps the document dirty, so the edit still counts as unsaved.
        Assert.True(doc.Dirty);
    }

    [Fact]
    public void A_changed_level_file_rebuilds_the_running_level_and_a_broken_one_keeps_it_with_the_error_shown()
    {
        // A copy of the assets, so the test can write the level the game watches.
        var assets = Path.Combine(folder, "assets");
        CopyTree(ResourceStore.Default.Root, assets);
        var scene = new HeadlessHost(assetsRoot: assets);
        var setup = GameSetup.Compose(scene.Scene, GameMasterData.Load(scene.Scene.Resources, OreRocks.Find), new ServiceSettings(), new GameOptions { Dev = true });
        var reload = LevelHotReload.Compose(setup);
        scene.RunFrames(30);
        var file = Path.Combine(assets, "levels", "level01.json");
        var level = LevelLoader.Read(file);
        var first = setup.Manager.CurrentLevel!;
        // Counts all direct children of the level, not only crates; the test relies just on the
        // difference of one.
        int Crates() => setup.Manager.CurrentLevel!.GameObject.Transform.ChildCount;
        var crates = Crates();

        level.Objects.Add(new LevelObject { Id = "added", Template = TemplateNames.Crate, Position = [1, 0, 1] });
        LevelWriter.Save(level, file);
        // Sets the write time ahead, so the change shows even if the file system's clock is too
        // coarse to tell the two writes apart. The broken file below gets 10 seconds, to differ
        // from this one's 5.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        scene.RunFrames(20);
        Assert.Equal(1, reload.Reloads);
        Assert.NotSame(first, setup.Manager.CurrentLevel);
        Assert.Equal(crates + 1, Crates());
        Assert.Null(reload.LastError);
        var second = setup.Manager.CurrentLevel;

        File.WriteAllText(file, "{ \"objects\": [ { \"template\": \"NoSuchThing\" } ], \"walkable\": [] }");
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(10));
        scene.RunFrames(20);
        // The same instance shows that the running level was kept, not rebuilt from the last good
        // data.
        Assert.Same(second, setup.Manager.CurrentLevel);
        Assert.NotNull(reload.LastError);
        Assert.Contains("level01.json", reload.LastError);
        foreach (var root in scene.Scene.Roots.ToList())
            scene.Scene.DestroyNow(root);
    }

    private static void CopyTree(string from, string to)
    {
        // Folders are made before the files because File.Copy does not create them; creating one
        // that already exists does nothing.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
