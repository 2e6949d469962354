namespace OreExpress.MasterData;

/// <summary>The wrapper that an import's intermediate JSON text is read into.</summary>
public sealed class ListContainer<T>
{
    public List<T> list = [];
}
