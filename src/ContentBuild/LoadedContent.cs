namespace ContentBuild;

/// <summary>The tables of a compilation, read through the game's row views, for the checks across tables.</summary>
public sealed class LoadedContent
{
    private readonly Dictionary<Type, ConfigTable> tables;

    public LoadedContent(Dictionary<Type, ConfigTable> tables) => this.tables = tables;

    public IReadOnlyList<T> Rows<T>() where T : ConfigRow => tables[typeof(T)].RowsOf<T>();

    public T? Find<T>(int id) where T : ConfigRow => tables[typeof(T)].Find(id) as T;

    public bool Has<T>(int id) where T : ConfigRow => tables[typeof(T)].Find(id) != null;

    public IEnumerable<ConfigTable> All => tables.Values;
}
