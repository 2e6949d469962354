using OreExpress.Engine;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.UI;
using OreExpress.Game;
using OreExpress.Templates;

namespace OreExpress.Hud;

/// <summary>
/// The mark of the ore last loaded, beside the cargo gauge: the kind's shape in its colour, so the kinds read apart
/// without telling colours apart. Hidden while the wagons are empty.
/// </summary>
public sealed class CargoMark : Component
{
    public Image? icon;

    private Manager? manager;
    private Template? shown;
    private readonly Dictionary<Template, (OreKind? Kind, Texture? Icon)> looks = [];

    // Every kind's icon is painted at start, not the first time a kind comes aboard in the middle of play.
    protected override void OnStarted()
    {
        for (var i = 0; i < OreRocks.All.Count; i++)
        {
            if (Scene.Templates.TryGet(RockTemplates.OrePiece(OreRocks.All[i]), out var piece))
                LookOf(piece);
        }
    }

    protected override void OnFrame(float dt)
    {
        if (icon == null)
            return;
        manager ??= Scene.FindComponent<Manager>();
        var cargo = manager?.CurrentLevel?.player?.CurrentResources;
        var last = cargo is { Count: > 0 } ? cargo[^1].template : null;
        if (last == shown)
            return;
        shown = last;
        var (kind, texture) = last == null ? (null, null) : LookOf(last);
        icon.Enabled = kind != null;
        if (kind == null)
            return;
        icon.Texture = texture;
        icon.Color = kind.Ore;
    }

    // Each piece template's kind and icon, found once: the mark changes with every other piece landing.
    private (OreKind? Kind, Texture? Icon) LookOf(Template piece)
    {
        if (!looks.TryGetValue(piece, out var look))
        {
            var kind = KindOf(piece);
            looks[piece] = look = (kind, kind == null ? null : Icons.For(Scene).ForOre(kind.Mark));
        }
        return look;
    }

    // A loop, not a lambda: a lambda capturing the template would cost its closure on every frame, changed or not.
    private static OreKind? KindOf(Template piece)
    {
        for (var i = 0; i < OreRocks.All.Count; i++)
        {
            if (RockTemplates.OrePiece(OreRocks.All[i]) == piece.Name)
                return OreRocks.All[i];
        }
        return null;
    }
}
