using OreExpress.MasterData;

namespace OreExpress.Templates;

/// <summary>
/// What one load of the ore table sets for an ore kind's rock template: pieces per hit, the speed its lock asks
/// for, the coins a piece is worth. Each load has its own, so games (and tests) loaded side by side never see each
/// other's tables; the rock templates of a scene read the values of the tables it was composed with.
/// </summary>
public sealed class OreRockValues(OreKind kind) : IOreRockTemplate, ISpeedLock
{
    public OreKind Kind { get; } = kind;

    public string Name => Kind.Name;

    public int ResourceCount { get; set; } = 5;

    /// <summary>The speed the rock's lock asks for; 0 until the ore table sets it.</summary>
    public float UnlockSpeed { get; set; }

    /// <summary>Coins one ore piece of this kind is worth when recycled.</summary>
    public int ResourceCoin { get; set; } = 2;

    // The values hold the speed for the lock the kind's rocks carry, so the import always finds one.
    ISpeedLock? IOreRockTemplate.LockedObject => this;

    public void SetFromMasterData(int count) => ResourceCount = count;

    void ISpeedLock.SetFromMasterData(float unlockSpeed) => UnlockSpeed = unlockSpeed;
}
