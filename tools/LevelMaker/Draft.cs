using OreExpress.Engine.Content;
using OreExpress.Templates;
using static OreExpress.Tools.LevelMaker.PlanMath;

namespace OreExpress.Tools.LevelMaker;

/// <summary>Shorthands for laying out a level in code: objects on the ground plane and walkable rings of (x, z) points.</summary>
internal static class Draft
{
    /// <summary>A level whose root links the camera, the train, the recycle point and the navigation camera by id.</summary>
    public static LevelFile NewLevel(string name, float agentRadius = 0) => new()
    {
        Name = name,
        AgentRadius = agentRadius,
        Root = new LevelObject { Template = TemplateNames.LevelRoot }
            .With("Level.virtualCamera", LevelValue.Ref("camera"))
            .With("Level.player", LevelValue.Ref("train"))
            .With("Level.recycleTarget", LevelValue.Ref("recycle", "Target"))
            .With("Level.navigationCamera", LevelValue.Ref("navigationCamera")),
    };

    public static LevelObject Add(this LevelFile level, string template, string? id = null)
    {
        var o = new LevelObject { Id = id, Template = template };
        level.Objects.Add(o);
        return o;
    }

    /// <summary>An object standing at (x, 0, z), turned by <paramref name="yaw"/> degrees when one is given.</summary>
    public static LevelObject Place(this LevelFile level, string template, double x, double z, double? yaw = null, string? id = null)
    {
        var o = level.Add(template, id);
        o.Position = [F(x), 0, F(z)];
        if (yaw is { } y)
            o.Rotation = [0, F(y), 0];
        return o;
    }

    public static LevelObject Named(this LevelObject o, string name)
    {
        o.Name = name;
        return o;
    }

    public static LevelObject Scaled(this LevelObject o, double x, double y, double z)
    {
        o.Scale = [F(x), F(y), F(z)];
        return o;
    }

    public static LevelObject Inactive(this LevelObject o)
    {
        o.Active = false;
        return o;
    }

    public static LevelObject Locked(this LevelObject o, int speed) => o.With("LockedObject.unlockSpeed", LevelValue.Number(speed));

    /// <summary>A walkable area on the ground: an outer ring and holes, each of (x, z) points.</summary>
    public static void Walk(this LevelFile level, IEnumerable<(double X, double Z)> outer, params IEnumerable<IEnumerable<(double X, double Z)>> holes) =>
        level.Walkable.Add(new WalkablePolygon { Outer = Ring(outer), Holes = [.. holes.Select(Ring)] });

    private static List<float[]> Ring(IEnumerable<(double X, double Z)> points) => [.. points.Select(p => new[] { F(p.X), 0f, F(p.Z) })];
}
