using System.Text.RegularExpressions;

namespace ContentBuild;

/// <summary>The kinds of field the table schema uses.</summary>
public enum FieldKind { Short, Int, Float, String, Table, ShortVector, IntVector, FloatVector, StringVector, TableVector }

/// <summary>One field of a schema table, at its slot.</summary>
public sealed record SchemaField(string Name, int Slot, FieldKind Kind, string? TableType)
{
    public bool IsVector => Kind >= FieldKind.ShortVector;
}

/// <summary>One table of the schema, its fields in slot order.</summary>
public sealed class SchemaTable
{
    private readonly Dictionary<string, SchemaField> byName = new(StringComparer.Ordinal);

    public SchemaTable(string name, IReadOnlyList<SchemaField> fields)
    {
        Name = name;
        Fields = fields;
        foreach (var f in fields) byName.Add(f.Name, f);
    }

    public string Name { get; }

    public IReadOnlyList<SchemaField> Fields { get; }

    public SchemaField? Find(string name) => byName.GetValueOrDefault(name);
}

/// <summary>
/// The subset of the FlatBuffers schema language the configuration schema uses: tables of short, int, float,
/// string, other tables and vectors of those, in slot order, with line comments and a root_type line.
/// </summary>
public sealed class Schema
{
    private static readonly Regex TableRegex = new(@"\btable\s+(\w+)\s*\{([^}]*)\}", RegexOptions.Compiled);
    private static readonly Regex FieldRegex = new(@"^\s*(\w+)\s*:\s*(\[\s*\w+\s*\]|\w+)\s*;\s*$", RegexOptions.Compiled);

    private readonly Dictionary<string, SchemaTable> tables;

    private Schema(Dictionary<string, SchemaTable> tables) => this.tables = tables;

    public IReadOnlyCollection<SchemaTable> Tables => tables.Values;

    public SchemaTable? Find(string name) => tables.GetValueOrDefault(name);

    /// <summary>The root table of a table file: <c>{file}Table</c>, whose slot 0 holds the rows.</summary>
    public static string RootName(string fileName) => fileName + "Table";

    /// <exception cref="FormatException">The text uses something this reader does not know.</exception>
    public static Schema Parse(string text)
    {
        var noComments = Regex.Replace(text, @"//[^\n]*", "");
        var declared = new Dictionary<string, List<(string Name, string Type)>>(StringComparer.Ordinal);
        foreach (Match m in TableRegex.Matches(noComments))
        {
            var fields = new List<(string, string)>();
            foreach (var line in m.Groups[2].Value.Split('\n'))
            {
                if (line.Trim().Length == 0) continue;
                var f = FieldRegex.Match(line);
                if (!f.Success) throw new FormatException($"schema: table {m.Groups[1].Value}: cannot read the field \"{line.Trim()}\"");
                fields.Add((f.Groups[1].Value, Regex.Replace(f.Groups[2].Value, @"\s", "")));
            }
            if (!declared.TryAdd(m.Groups[1].Value, fields)) throw new FormatException($"schema: table {m.Groups[1].Value} is declared twice");
        }

        var rest = TableRegex.Replace(noComments, "");
        rest = Regex.Replace(rest, @"\broot_type\s+\w+\s*;", "");
        if (rest.Trim().Length != 0) throw new FormatException($"schema: cannot read \"{rest.Trim()}\"");

        var result = new Dictionary<string, SchemaTable>(StringComparer.Ordinal);
        foreach (var (name, fields) in declared)
        {
            var list = new List<SchemaField>();
            for (int slot = 0; slot < fields.Count; slot++)
            {
                var (fieldName, type) = fields[slot];
                list.Add(Field(name, fieldName, slot, type, declared));
            }
            result.Add(name, new SchemaTable(name, list));
        }
        return new Schema(result);
    }

    private static SchemaField Field(string table, string name, int slot, string type, Dictionary<string, List<(string, string)>> declared)
    {
        bool vector = type.StartsWith('[');
        string element = vector ? type[1..^1] : type;
        FieldKind kind = element switch
        {
            "short" => vector ? FieldKind.ShortVector : FieldKind.Short,
            "int" => vector ? FieldKind.IntVector : FieldKind.Int,
            "float" => vector ? FieldKind.FloatVector : FieldKind.Float,
            "string" => vector ? FieldKind.StringVector : FieldKind.String,
            _ when declared.ContainsKey(element) => vector ? FieldKind.TableVector : FieldKind.Table,
            _ => throw new FormatException($"schema: {table}.{name}: unknown type {type}"),
        };
        return new SchemaField(name, slot, kind, kind is FieldKind.Table or FieldKind.TableVector ? element : null);
    }
}
