namespace OreExpress.MasterData;

/// <summary>What an importer needs of any table: filling it from rows of text cells, header row first.</summary>
public interface IMasterDataAsset
{
    void Import(string[][] values);
}
