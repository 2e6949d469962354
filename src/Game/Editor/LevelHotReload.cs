using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.MasterData;
using OreExpress.Templates;

namespace OreExpress.Editor;

/// <summary>
/// With --dev: watches the sequence's level files (and the one the editor has open) and the master-data tables.
/// A changed level file that loads and verifies replaces its level in the sequence, and the level being played is
/// rebuilt in place at once (the camera blends on from where it was); a changed table is imported again and the
/// level rebuilt with it. A file that fails leaves everything running as it was and shows its error on screen.
/// Files are looked at four times a second, on the unscaled clock, so a paused game reloads too.
/// </summary>
public sealed class LevelHotReload : Component
{
    public const float Interval = 0.25f;
    private const float ErrorSeconds = 10f;

    private GameSetup game = null!;
    private LevelEditor? editor;
    private readonly Dictionary<string, (DateTime Written, long Length)> seen = new(StringComparer.Ordinal);
    private float wait;
    private float errorLeft;
    private GlyphLabel? errorLabel;

    /// <summary>The last file that failed to load, and why; null once one loads.</summary>
    public string? LastError { get; private set; }

    public int Reloads { get; private set; }

    public static LevelHotReload Compose(GameSetup game, LevelEditor? editor = null)
    {
        var go = game.Scene.CreateObject("LevelHotReload");
        return go.AddComponent<LevelHotReload>(h =>
        {
            h.game = game;
            h.editor = editor;
            h.errorLabel = ErrorBanner(game.Scene);
        });
    }

    protected override void OnCreated()
    {
        foreach (var file in Watched())
            seen[file] = Stamp(file);
    }

    private static GlyphLabel ErrorBanner(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "HotReloadCanvas", new Vector2(1280, 720), 0.5f, sortOrder: 250);
        var label = UiFactory.CreateLabel(canvas.Transform, "Error", "", 18f, TextAlignment.Center);
        label.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(1200, 60), new Vector2(0.5f, 0));
        label.Color = new Color(1f, 0.45f, 0.35f);
        return label;
    }

    private IEnumerable<string> Watched()
    {
        var root = Scene.Resources.Root;
        foreach (var file in game.LevelFiles)
            yield return Path.GetFullPath(Path.Combine(root, file));
        if (editor?.Document is { } doc)
            yield return Path.GetFullPath(doc.Path);
        var tables = Path.Combine(root, GameMasterData.Folder);
        if (Directory.Exists(tables))
        {
            foreach (var csv in Directory.GetFiles(tables, "*.csv"))
                yield return Path.GetFullPath(csv);
        }
    }

    private static (DateTime, long) Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (IOException)
        {
            return (DateTime.MinValue, -1);
        }
    }

    protected override void OnFrame(float dt)
    {
        var real = Clock.UnscaledFrameDuration;
        if (errorLeft > 0 && (errorLeft -= real) <= 0 && errorLabel != null)
            errorLabel.Text = "";
        if ((wait -= real) > 0)
            return;
        wait = Interval;
        Poll();
    }

    /// <summary>Looks at the files now; what changed since the last look is reloaded.</summary>
    public void Poll()
    {
        var changed = new List<string>();
        foreach (var file in Watched().Distinct(StringComparer.Ordinal))
        {
            var stamp = Stamp(file);
            if (seen.TryGetValue(file, out var before) && before == stamp)
                continue;
            var known = seen.ContainsKey(file);
            seen[file] = stamp;
            if (known)
                changed.Add(file);
        }
        if (changed.Count == 0)
            return;
        var tables = changed.Where(f => f.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)).ToList();
        if (tables.Count > 0 && !ReloadTables(tables[0]))
            return;
        var rebuildCurrent = tables.Count > 0;
        foreach (var file in changed.Except(tables))
            rebuildCurrent |= ReloadLevel(file);
        if (rebuildCurrent && editor is not { IsEditing: true } && game.Manager.GameObject.ActiveSelf)
        {
            game.Manager.StartLevelNow(game.Manager.levels, game.Manager.levelIndex);
            Log.Info($"Hot reload: level {game.Manager.levelIndex + 1} rebuilt in place");
        }
    }

    private bool ReloadTables(string file)
    {
        // The import writes into the ore kinds the rock templates read, so the rebuilt rocks take the new values.
        var master = GameMasterData.TryLoad(Scene.Resources, OreRocks.Find);
        if (master == null)
        {
            Fail(file, "the master data do not load (see the log)");
            return false;
        }
        game.Upgrades = GameSetup.UpgradesOf(master);
        Reloaded(file);
        return true;
    }

    /// <summary>Reloads one level file; true when it is the level being played.</summary>
    private bool ReloadLevel(string file)
    {
        LevelFile level;
        try
        {
            level = LevelLoader.Read(file);
            LevelLoader.Verify(Scene, file, level);
        }
        catch (LevelFileException e)
        {
            Fail(file, e.Problem);
            return false;
        }
        Reloaded(file);
        if (editor?.Document is { } doc && Path.GetFullPath(doc.Path) == file)
            editor.TakeFromDisk(level);
        var root = Path.GetFullPath(Scene.Resources.Root);
        for (var i = 0; i < game.LevelFiles.Count; i++)
        {
            if (Path.GetFullPath(Path.Combine(root, game.LevelFiles[i])) != file || i >= game.Manager.levels.Length)
                continue;
            game.Manager.levels[i] = game.LevelTemplate(game.LevelFiles[i], level);
            if (i == game.Manager.levelIndex)
                return true;
        }
        return false;
    }

    private void Reloaded(string file)
    {
        Reloads++;
        LastError = null;
        errorLeft = 0;
        if (errorLabel != null)
            errorLabel.Text = "";
        Log.Info($"Hot reload: {file} changed and was reloaded");
    }

    private void Fail(string file, string problem)
    {
        LastError = $"{Path.GetFileName(file)}: {problem}";
        Log.Warning($"Hot reload: {file} was not reloaded, the running level stays: {problem}");
        if (errorLabel != null)
            errorLabel.Text = $"Not reloaded, {LastError}";
        errorLeft = ErrorSeconds;
    }
}
