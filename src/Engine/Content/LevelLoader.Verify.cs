using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Content;

public static partial class LevelLoader
{
    /// <summary>
    /// Checks that a parsed level can be played in <paramref name="scene"/>: it has a "Walkable" area for the
    /// train, every object builds (templates, parents, field overrides and references) and its nav mesh builds.
    /// The level is built once into an inactive holder and thrown away, so a file that would fail when the level
    /// is first shown fails at start with its <see cref="LevelFileException"/> instead.
    /// </summary>
    public static void Verify(Scene scene, string fileName, LevelFile level)
    {
        if (!level.Walkable.Exists(w => (string.IsNullOrEmpty(w.Area) ? NavMesh.WalkableArea : w.Area) == NavMesh.WalkableArea))
            throw new LevelFileException(fileName, $"no walkable polygon has the area \"{NavMesh.WalkableArea}\", so the train could not move");
        var holder = scene.CreateObject("__level_check__");
        holder.SetActive(false);
        try
        {
            Build(fileName, level, scene.CreateObject(level.Name, holder.Transform));
        }
        catch (Exception e) when (e is not (LevelFileException or OutOfMemoryException))
        {
            throw new LevelFileException(fileName, $"the level cannot be built ({e.GetType().Name}: {e.Message})", e);
        }
        finally
        {
            scene.DestroyNow(holder);
        }
        try
        {
            NavMesh.Build(ToPolygons(level));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new LevelFileException(fileName, $"the walkable polygons do not make a nav mesh ({e.Message})", e);
        }
    }
}
