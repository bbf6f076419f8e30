using System.Collections.ObjectModel;

/// <summary>
/// One loaded table: its rows sorted ascending by <c>Id</c> (16-bit ids sign-extended), found by binary search.
/// Immutable once built.
/// </summary>
public sealed class ConfigTable
{
    private readonly int[] ids;
    private readonly ConfigRow[] rows;
    private readonly ReadOnlyCollection<ConfigRow> all;
    private object? typed;

    /// <param name="rows">A typed array (T[]) of the table's row type, parallel to <paramref name="ids"/>.</param>
    internal ConfigTable(Type rowType, int[] ids, ConfigRow[] rows)
    {
        RowType = rowType;
        this.ids = ids;
        this.rows = rows;
        all = new ReadOnlyCollection<ConfigRow>(rows);
    }

    public static ConfigTable Empty(Type rowType) => new(rowType, Array.Empty<int>(), Array.Empty<ConfigRow>());

    public Type RowType { get; }

    public int Count => rows.Length;

    /// <summary>The whole table in ascending <c>Id</c> order; the table's own list, not a copy.</summary>
    public IReadOnlyList<ConfigRow> Rows => all;

    public IReadOnlyList<T> RowsOf<T>() where T : ConfigRow
    {
        if (rows.Length == 0) return Array.Empty<T>();
        return (IReadOnlyList<T>)(typed ??= new ReadOnlyCollection<T>((T[])rows));
    }

    public ConfigRow? Find(int id)
    {
        int i = Array.BinarySearch(ids, id);
        return i >= 0 ? rows[i] : null;
    }
}
