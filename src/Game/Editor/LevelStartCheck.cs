using OreExpress.Engine;
using OreExpress.Engine.Content;
using OreExpress.Engine.Editing;
using OreExpress.Templates;

namespace OreExpress.Editor;

/// <summary>
/// What the editor asks of a level before it is saved or played: what the game's start-up verification asks (a
/// "Walkable" area, every object built with its fields, references and wirings, a nav mesh), and what a level of this
/// game needs to be finished — a train and a finish wired to the level's Complete. The message names what is wrong.
/// </summary>
public static class LevelStartCheck
{
    public static string? Problem(Scene scene, string path, LevelFile level)
    {
        if (BuildProblem(scene, path, level) is { } problem)
            return problem;
        if (!level.Objects.Exists(o => o.Template == TemplateNames.Train))
            return $"Level file {path}: there is no {TemplateNames.Train}, so nothing could play it";
        if (!level.Objects.Exists(o => o.Events.Exists(e => e.Method == "Complete" && e.Call?.Ref == "root")))
            return $"Level file {path}: no finish is wired to the level's Complete (an \"onVolumeEnter\" calling \"root\" \"Complete\"), so it could never be finished";
        return null;
    }

    /// <summary>The loader's verification alone: what a field edit must pass.</summary>
    public static string? BuildProblem(Scene scene, string path, LevelFile level)
    {
        try
        {
            LevelLoader.Verify(scene, path, level);
            return null;
        }
        catch (LevelFileException e)
        {
            return e.Message;
        }
    }

    /// <summary>Saves the document atomically once it passes <see cref="Problem"/>; the refusal's message otherwise, and the file is left as it was.</summary>
    public static string? Save(Scene scene, LevelDocument document)
    {
        if (Problem(scene, document.Path, document.Level) is { } problem)
            return problem;
        try
        {
            LevelWriter.Save(document.Level, document.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Level file {document.Path}: cannot be written ({e.Message})";
        }
        document.MarkSaved();
        return null;
    }
}
