using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;
using OreExpress.MasterData;

namespace OreExpress.Game;

/// <summary>
/// One row of the upgrade panel: the type's icon, title and description, its value now and after the next
/// level, the price, and either the buy button or a notice of what unlocks it. The level's texts are rebuilt
/// only when the level changes, so a refresh on every coin change allocates nothing.
/// </summary>
public sealed class SwordUpgradeItem : Component
{
    public Image? icon;
    public GlyphLabel? title;
    public GlyphLabel? description;
    public GlyphLabel? currentValue;
    public GlyphLabel? nextValue;
    public GlyphLabel? goldNeed;
    public Button? upgradeButton;
    public GlyphLabel? disableText;
    public Template? upgradeEffect;
    public UpgradeMasterData.Type type;
    public UpgradeMasterData? masterData;

    /// <summary>Finds the picture for a table's icon name; set by whoever builds the row.</summary>
    public Func<string?, Texture?>? iconLookup;

    private Func<UpgradeMasterData.Type, bool>? onClick;
    private int shownLevel = -1;
    private bool shownLocked;

    public UpgradeMasterData.Type Type => type;

    /// <summary>Binds the row to its table; the button then buys through <paramref name="click"/>.</summary>
    public void Init(Func<UpgradeMasterData.Type, bool> click, UpgradeMasterData? data)
    {
        if (data == null)
        {
            Log.Error("SwordUpgradeItem.Init: masterData is null");
            return;
        }
        masterData = data;
        type = data.type;
        if (icon != null)
            icon.Texture = iconLookup?.Invoke(data.icon);
        if (title != null)
            title.Text = data.title ?? type.ToString();
        if (description != null)
            description.Text = data.description ?? "";
        if (upgradeButton != null && onClick == null)
            upgradeButton.Clicked += OnButton;
        onClick = click;
    }

    /// <summary>Shows <paramref name="level"/> against the balance; true when the next level can be bought now.</summary>
    public bool UpdateInfo(int level, int currentCoin, IReadOnlyDictionary<UpgradeMasterData.Type, int> upgradeLevels)
    {
        var data = masterData;
        if (data == null)
            return false;
        var next = data.GetLevelData(level + 1);
        var locked = level <= 1 && (!upgradeLevels.TryGetValue(data.unlockType, out var other) || other < data.unlockLevel);
        if (level != shownLevel || locked != shownLocked)
            ShowLevel(data, level, locked);
        if (locked)
        {
            SetButton(false);
            return false;
        }
        if (data.IsMaxLevel(level))
        {
            SetButton(false);
            return false;
        }
        var affordable = currentCoin >= next.GoldNeed;
        if (upgradeButton != null)
            upgradeButton.Interactable = affordable;
        disableText?.GameObject.SetActive(false);
        SetButton(true);
        return affordable;
    }

    protected override void OnDestroyed()
    {
        if (upgradeButton != null)
            upgradeButton.Clicked -= OnButton;
    }

    private void ShowLevel(UpgradeMasterData data, int level, bool locked)
    {
        shownLevel = level;
        shownLocked = locked;
        var culture = CultureInfo.CurrentCulture;
        var cur = data.GetLevelData(level);
        var next = data.GetLevelData(level + 1);
        if (title != null)
            title.Text = string.Format(culture, "{0} Lv{1}", data.title, level);
        if (currentValue != null)
            currentValue.Text = string.Format(culture, data.valueFormat, cur.Status);
        if (goldNeed != null)
            goldNeed.Text = next.GoldNeed.ToString(culture);
        if (nextValue != null)
            nextValue.Text = data.IsMaxLevel(level) && !locked ? "MAX" : string.Format(culture, data.valueFormat, next.Status);
        if (disableText != null)
        {
            disableText.Text = string.Format(culture, "REQUIRE\n{0} LV{1}", data.unlockType, data.unlockLevel);
            disableText.GameObject.SetActive(locked);
        }
    }

    private void SetButton(bool on)
    {
        if (upgradeButton != null && upgradeButton.GameObject.ActiveSelf != on)
            upgradeButton.GameObject.SetActive(on);
    }

    private void OnButton()
    {
        if (onClick == null || !onClick(type) || upgradeEffect == null || icon == null)
            return;
        var effect = Scene.Spawn(upgradeEffect, icon.Transform);
        effect.SetActive(true);
        Scene.Tweens.DelayedCall(2f, () => Scene.Destroy(effect)).LinkTo(effect);
    }
}
