namespace OreExpress.MasterData;

/// <summary>The speed lock of a template, as the ore table's import sets it.</summary>
public interface ISpeedLock
{
    void SetFromMasterData(float unlockSpeed);
}
