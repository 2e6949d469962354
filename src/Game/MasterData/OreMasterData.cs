using OreExpress.Engine.Diagnostics;

namespace OreExpress.MasterData;

/// <summary>
/// The ore rocks' table. Its import writes each row's piece count and needed speed into the row's template;
/// nothing reads the table during play.
/// </summary>
public sealed class OreMasterData : MasterDataAsset<OreData>
{
    /// <summary>
    /// Binds a row's <see cref="OreData.PrefabName"/> to its template after each import (the templates are not in
    /// the text); null leaves every row without a template.
    /// </summary>
    public Func<string, IOreRockTemplate?>? prefabLookup;

    public override void Import(string[][] values)
    {
        base.Import(values);
        foreach (var data in list)
        {
            if (prefabLookup != null)
                data.prefab = prefabLookup(data.PrefabName);
            if (data.Id < 1 || data.prefab == null)
                continue;
            var prefab = data.prefab;
            prefab.SetFromMasterData(data.ResourceCount);
            var locked = prefab.LockedObject;
            if (locked != null)
                locked.SetFromMasterData(data.NeedSpeed);
            else
                Log.Warning("Prefab " + prefab.Name + " does not have a LockedObject component.", prefab);
        }
        UpdateDisplayName();
    }

    public void UpdateDisplayName()
    {
        foreach (var data in list)
            data.UpdateDisplayName();
    }
}
