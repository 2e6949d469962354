using OreExpress.Game;

namespace OreExpress.Content;

/// <summary>Hands a level its share of the interface and the economy's parts: the upgrade panel and rows, the coin spawner, the recycle target.</summary>
public static class EconomySetup
{
    /// <summary>How hard a reward coin springs out of its burst before it flies to the counter.</summary>
    public const float CoinBurstForce = 7f;

    public static void Attach(Level level, Hud hud, UpgradePanelView panel)
    {
        var templates = level.Scene.Templates;
        level.upgradePanel = panel.Panel;
        level.upgradeItemRoot = panel.Rows;
        level.upgradeItemPrefab = templates.Get(UpgradePanelView.RowTemplate);
        level.coinManager = level.GameObject.AddComponent<CoinManager>(c =>
        {
            c.coinPrefab = templates.Get(EconomyTemplates.Coin);
            c.coinIcon = hud.CoinIcon;
            c.uiRoot = hud.Canvas.Rect;
            c.coinForce = CoinBurstForce;
            c.updateIconPosition = true;
        });
        if (level.recycleTarget == null && level.GameObject.GetComponentInChildren<RecyclePoint>(includeInactive: true) is { } point)
            level.recycleTarget = point.Target;
    }
}
