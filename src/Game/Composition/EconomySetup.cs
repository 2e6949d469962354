using OreExpress.Game;
using OreExpress.Hud;
using OreExpress.Templates;

namespace OreExpress.Composition;

/// <summary>
/// Hands a level its share of the interface and the economy's parts: the upgrade panel and rows, the coin
/// spawner, the recycle target, and the edge indicators' targets (its recycle machine and workshop).
/// </summary>
public static class EconomySetup
{
    /// <summary>How hard a reward coin springs out of its burst before it flies to the counter.</summary>
    public const float CoinBurstForce = 7f;

    public static void Compose(Level level, GameHud hud, UpgradePanelView panel, HudWidgets widgets)
    {
        var templates = level.Scene.Templates;
        level.upgradePanel = panel.Panel;
        level.upgradeItemRoot = panel.Rows;
        level.upgradeItemPrefab = templates.Get(UpgradePanelView.RowTemplate);
        level.coinManager = level.GameObject.AddComponent<CoinManager>(c =>
        {
            c.coinPrefab = templates.Get(TemplateNames.Coin);
            c.coinIcon = hud.CoinIcon;
            c.uiRoot = hud.Canvas.Rect;
            c.coinForce = CoinBurstForce;
            c.updateIconPosition = true;
        });
        var point = level.GameObject.GetComponentInChildren<RecyclePoint>(includeInactive: true);
        if (level.recycleTarget == null && point != null)
            level.recycleTarget = point.Target;
        widgets.RecycleIndicator.target = point?.Transform;
        widgets.WorkshopIndicator.target = level.GameObject.GetComponentInChildren<UpgradeStation>(includeInactive: true)?.Transform;
    }
}
