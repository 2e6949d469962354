namespace OreExpress.MasterData;

/// <summary>
/// What the ore table's import needs of an ore-rock template: its name, the piece count of its container, and the
/// speed lock on its object when it carries one. The rock's container and lock components implement these.
/// </summary>
public interface IOreRockTemplate
{
    string Name { get; }

    /// <summary>The speed lock on the template's object, or null when it has none.</summary>
    ISpeedLock? LockedObject { get; }

    /// <summary>Both bounds of the pieces thrown per hit become <paramref name="count"/>.</summary>
    void SetFromMasterData(int count);
}
