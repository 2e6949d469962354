using OreExpress.Engine.Content;
using OreExpress.Templates;

namespace OreExpress.Editor;

/// <summary>
/// What a new level starts from in the editor: the least a level needs to start and be finished — the root's
/// references, a look, music, water, one round island with its walkable area, the train and its cameras, the
/// recycle point, the workshop and a finish wired to the level's Complete. The rest is the author's.
/// </summary>
public static class StarterLevel
{
    private const double Radius = 24;

    public static LevelFile Create(string name) => new()
    {
        Name = name,
        Root = new LevelObject { Template = TemplateNames.LevelRoot }
            .With("Level.virtualCamera", LevelValue.Ref("camera"))
            .With("Level.player", LevelValue.Ref("train"))
            .With("Level.recycleTarget", LevelValue.Ref("recycle", "Target"))
            .With("Level.navigationCamera", LevelValue.Ref("navigationCamera")),
        Objects =
        [
            new LevelObject { Id = "water", Template = TemplateNames.Water },
            new LevelObject { Id = "look", Template = TemplateNames.LevelLook },
            new LevelObject { Id = "music", Template = TemplateNames.LevelMusic }.With("LevelMusic.clip", LevelValue.Text("music_loop_1")),
            new LevelObject { Id = "island", Template = TemplateNames.Island, Position = [0, 0, 0] }
                .With("IslandShape.outline", LevelValue.Points(Circle(Radius, 16))),
            new LevelObject { Id = "train", Template = TemplateNames.Train, Position = [0, 0, -9], Rotation = [0, 90, 0] },
            new LevelObject { Id = "camera", Template = TemplateNames.GameplayCamera }
                .With("VirtualCamera.Follow", LevelValue.Ref("train", "Locomotive"))
                .With("VirtualCamera.LookAt", LevelValue.Ref("train", "Locomotive")),
            new LevelObject { Id = "navigationCamera", Template = TemplateNames.NavigationCamera, Active = false },
            new LevelObject { Id = "recycle", Template = TemplateNames.RecyclePoint, Position = [-3, 0, -17] }
                .On("onVolumeEnter", "root", "RecycleResources")
                .On("onVolumeStay", "root", "RecycleResources"),
            new LevelObject { Id = "workshop", Template = TemplateNames.UpgradeStation, Position = [11, 0, 11], Rotation = [0, 180, 0] }
                .On("onVolumeEnter", "workshop", "TrainEntered")
                .On("onVolumeExit", "workshop", "TrainLeft"),
            new LevelObject { Id = "finish", Template = TemplateNames.FinishStation, Position = [-10, 0, 12], Rotation = [0, 180, 0] }
                .On("onVolumeEnter", "root", "Complete"),
        ],
        Walkable = [new WalkablePolygon { Outer = [.. Circle(Radius - 3, 16).Select(p => new[] { (float)p.X, 0f, (float)p.Z })] }],
    };

    /// <summary>
    /// What an object placed from the palette starts with, so it works where it lands: an island gets a round
    /// outline in the level's colours, stations and the finish their wirings (and ids to wire to).
    /// </summary>
    public static void PlacementDefaults(LevelFile level, LevelObject placed)
    {
        switch (placed.Template)
        {
            case TemplateNames.Island:
                placed.With("IslandShape.outline", LevelValue.Points(Circle(12, 16)));
                var like = level.Objects.FirstOrDefault(o => o.Template == TemplateNames.Island && o.Fields.ContainsKey("IslandShape.grassColor"));
                foreach (var key in new[] { "IslandShape.grassColor", "IslandShape.sandColor" })
                {
                    if (like != null && like.Fields.TryGetValue(key, out var colour))
                        placed.With(key, colour.Clone());
                }
                break;
            case TemplateNames.FinishStation:
                placed.Id = Engine.Editing.LevelDocument.FreeId(level, "finish");
                placed.Rotation = [0, 180, 0];
                placed.On("onVolumeEnter", "root", "Complete");
                break;
            case TemplateNames.RecyclePoint:
                placed.Id = Engine.Editing.LevelDocument.FreeId(level, "recycle");
                placed.On("onVolumeEnter", "root", "RecycleResources").On("onVolumeStay", "root", "RecycleResources");
                break;
            case TemplateNames.UpgradeStation:
                placed.Id = Engine.Editing.LevelDocument.FreeId(level, "workshop");
                placed.On("onVolumeEnter", placed.Id, "TrainEntered").On("onVolumeExit", placed.Id, "TrainLeft");
                break;
        }
    }

    private static IEnumerable<(double X, double Z)> Circle(double radius, int points) =>
        Enumerable.Range(0, points).Select(i =>
        {
            var a = 2 * Math.PI * i / points;
            return (Math.Round(radius * Math.Cos(a), 2), Math.Round(radius * Math.Sin(a), 2));
        });
}
