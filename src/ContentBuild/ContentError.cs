namespace ContentBuild;

/// <summary>One reason to refuse the content: the table, the row (its Id, or its place when it has none), the field.</summary>
public sealed record ContentError(string Table, string Row, string Field, string Message)
{
    public override string ToString()
    {
        var where = Table + ".json";
        if (Row.Length > 0) where += ", row " + Row;
        if (Field.Length > 0) where += ", field " + Field;
        return where + ": " + Message;
    }
}
