/*
 * Turns JSON values into typed .NET values and writes them into an object by reflection. Bind
 * takes each key in turn: FindMember resolves it to a member type and a setter, Convert produces a
 * value of that type, and the setter stores it. Convert calls itself through Items for list
 * elements and goes back to Bind for nested plain objects, so the field path grows with the depth.
 * The first mismatch throws through Fail, which leaves the members bound before it already set on
 * the target.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Sets the fields (or settable properties) of a component, behaviour or plain object from a JSON object, by exact
/// name. Values: numbers, texts, true/false, enum names or numbers, vectors and colours as lists of numbers, lists and
/// arrays, colours (<see cref="Rgba"/>) as lists of 3 or 4 numbers, nested plain objects, materials, skeletal animations by name, and objects and components of the template
/// by path from its root ("" is the root). Any mismatch is a <see cref="ModelContentException"/> naming the field.
/// </summary>
internal sealed class FieldBinder(string file, Node? root, SkeletonData? skeleton)
{
    /// <summary>
    /// DeclaredOnly limits each lookup to one class; FindMember walks the base classes itself,
    /// because reflection on a derived type does not return the private fields of its bases. Static
    /// members are not matched.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public void Bind(object target, JsonElement fields, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
        // Members are set in the order the JSON gives them, so a property setter with side effects
        // sees only the earlier ones. A key written twice is set twice, and the last value stays.
        foreach (var p in fields.EnumerateObject())
        {
            string field = JsonFields.Join(path, p.Name);
            var (type, set) = FindMember(target.GetType(), p.Name, field);
            set(target, Convert(p.Value, type, field));
        }
    }

    /// <summary>
    /// Returns the member's declared type, which steers Convert, along with the action that stores
    /// the converted value.
    /// </summary>
    private (Type, Action<object, object?>) FindMember(Type type, string name, string field)
    {
        // Goes from the most derived class upwards, so a member that hides a base member of the
        // same name wins. The walk stops before Component and StateBehaviour, which keeps the
        // members those classes declare out of reach of content.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(StateBehaviour); t = t.BaseType)
        {
            var f = t.GetField(name, Members);
            if (f != null)
            {
                if (f.IsInitOnly) throw Fail(field, $"{type.Name}.{name} is read-only");
                return (f.FieldType, f.SetValue);
            }
            var prop = t.GetProperty(name, Members);
            if (prop != null)
            {
                // A private setter is enough. A property with no setter fails here at once,
                // without a search of the base classes for another member of that name.
                var setter = prop.GetSetMethod(nonPublic: true);
                if (setter == null || prop.GetIndexParameters().Length > 0) throw Fail(field, $"{type.Name}.{name} cannot be set");
                return (prop.PropertyType, (o, v) => prop.SetValue(o, v));
            }
        }
        throw Fail(field, $"{type.Name} has no field '{name}'");
    }

    /// <summary>
    /// The member's type, not the JSON, decides which form is accepted. Results are boxed for the
    /// reflection setters, and a type that no case takes ends in the Fail at the bottom.
    /// </summary>
    private object? Convert(JsonElement v, Type type, string field)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for reference types and nullable value types only: an int field
            // refuses it, while an int? or a list becomes null.
            if (type.IsValueType && under == null) throw Fail(field, $"cannot be null ({type.Name})");
            return null;
        }
        // From here a float? is handled as a float; reflection accepts the boxed float for the
        // nullable member.
        if (under != null) type = under;

        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail(field, "must be a text");
        if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail(field, "must be true or false");
        if (type.IsEnum) return ToEnum(v, type, field);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (v.ValueKind != JsonValueKind.Number) throw Fail(field, "must be a number");
            return type == typeof(float) ? v.GetSingle() : type == typeof(double) ? v.GetDouble() : v.GetDecimal();
        }
        // Bool, float and double were handled above, so the integer types remain. Char is shut out
        // here and ends as a type that cannot be set.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw Fail(field, "must be a whole number");
            // The number is read as a long first and then narrowed with a range check: 300 for a
            // byte overflows and is reported as "300 does not fit in Byte".
            try { return System.Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw Fail(field, $"{n} does not fit in {type.Name}"); }
        }
        if (type == typeof(Vector2)) { var a = Numbers(v, field, 2, 2, 0f); return new Vector2(a[0], a[1]); }
        // A list of two leaves z at the fill value, so [1, 2] gives (1, 2, 0).
        if (type == typeof(Vector3)) { var a = Numbers(v, field, 2, 3, 0f); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector4)) { var a = Numbers(v, field, 3, 4, 1f); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Rgba)) { var a = Numbers(v, field, 3, 4, 1f); return new Rgba(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Node)) return FindNode(v, field);
        // Must stay ahead of the IsPlainObject case, which would accept a component class with a
        // public parameterless constructor and create a loose instance instead of referring to the
        // one on the node.
        if (typeof(Component).IsAssignableFrom(type))
        {
            var node = FindNode(v, field);
            return node.GetComponent(type) ?? throw Fail(field, $"'{node.PathFromRoot}' has no {type.Name}");
        }
        if (type == typeof(Material)) return ToMaterial(v, field);
        if (type == typeof(SkeletalAnimation))
        {
            if (v.ValueKind != JsonValueKind.String) throw Fail(field, "must be the name of an animation");
            if (skeleton == null) throw Fail(field, "this file has no skeleton to take an animation from");
            return skeleton.FindAnimation(v.GetString()!) ?? throw Fail(field, $"skeleton '{skeleton.Name}' has no animation '{v.GetString()}'");
        }
        // Jagged arrays work through recursion, as the element type is then an array itself;
        // arrays of higher rank are refused at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = Items(v, type.GetElementType()!, field);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && ListLike(type.GetGenericTypeDefinition()))
        {
            var element = type.GetGenericArguments()[0];
            // A List of the element type is built even when the member is declared as an
            // interface, since List implements each interface ListLike admits.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in Items(v, element, field)) list.Add(item);
            return list;
        }
        if (IsPlainObject(type))
        {
            // A struct is boxed here, and Bind fills that same box through reflection, so its
            // fields are kept when the box is returned.
            var obj = Activator.CreateInstance(type)!;
            Bind(obj, v, field);
            return obj;
        }
        throw Fail(field, $"a {type.Name} cannot be set from content");
    }

    private static bool ListLike(Type generic) =>
        generic == typeof(List<>) || generic == typeof(IList<>) || generic == typeof(IReadOnlyList<>) ||
        generic == typeof(IEnumerable<>) || generic == typeof(ICollection<>) || generic == typeof(IReadOnlyCollection<>);

    /// <summary>
    /// Types in System namespaces are kept out, so a Dictionary is refused rather than filled
    /// member by member. Classes need a public parameterless constructor; structs can be created
    /// without one.
    /// </summary>
    private static bool IsPlainObject(Type t) =>
        !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true &&
        (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    private List<object?> Items(JsonElement v, Type element, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list");
        var items = new List<object?>();
        int i = 0;
        // The index goes into the path, so a bad third element of "waves" is reported at
        // "waves[2]".
        foreach (var item in v.EnumerateArray()) items.Add(Convert(item, element, $"{field}[{i++}]"));
        return items;
    }

    private object ToEnum(JsonElement v, Type type, string field)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string name = v.GetString()!;
            // The name is checked first because Enum.Parse alone would also take digits in a text
            // or several names joined by commas.
            if (Enum.GetNames(type).Contains(name, StringComparer.Ordinal)) return Enum.Parse(type, name);
            throw Fail(field, $"'{name}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        // A number is not compared with the declared members, so flags worth 1 and 2 can be
        // combined as 3.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return Enum.ToObject(type, n);
        throw Fail(field, $"must be one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private float[] Numbers(JsonElement v, string field, int min, int max, float fill)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Fail(field, min == max ? $"must be a list of {min} numbers" : $"must be a list of {min} to {max} numbers");
        // The result has max entries whatever the list's length, so callers can index it without a
        // check: [0.5, 1, 0] with max 4 and fill 1 becomes 0.5, 1, 0, 1.
        var result = Enumerable.Repeat(fill, max).ToArray();
        int i = 0;
        foreach (var n in v.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number) throw Fail($"{field}[{i}]", "must be a number");
            result[i++] = n.GetSingle();
        }
        return result;
    }

    private Node FindNode(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.String) throw Fail(field, "must be the path of an object of this template");
        // Without a root there is nothing to resolve a path against, so even a well-formed path is
        // refused.
        if (root == null) throw Fail(field, "cannot refer to objects here");
        string path = v.GetString()!;
        var node = path is "" or "." ? root : root.Find(path);
        return node ?? throw Fail(field, $"no object at '{path}' in this template");
    }

    private Material ToMaterial(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Fail(field, "must be an object with name, floats and colors");
        Material? m = null;
        // Floats and colours are collected first and applied after the loop, because "name", which
        // creates the material, may come after them in the JSON.
        var floats = new List<(string, float)>();
        var colors = new List<(string, Rgba)>();
        foreach (var p in v.EnumerateObject())
        {
            string pf = JsonFields.Join(field, p.Name);
            switch (p.Name)
            {
                case "name":
                    m = new Material(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Fail(pf, "must be a text"));
                    break;
                case "floats":
                    // An explicit null is refused here too; to have no floats, leave the key out.
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(pf, "must be an object of property names to numbers");
                    foreach (var q in p.Value.EnumerateObject())
                        floats.Add((q.Name, q.Value.ValueKind == JsonValueKind.Number ? q.Value.GetSingle() : throw Fail(JsonFields.Join(pf, q.Name), "must be a number")));
                    break;
                case "colors":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(pf, "must be an object of property names to colours");
                    foreach (var q in p.Value.EnumerateObject())
                    {
                        var c = Numbers(q.Value, JsonFields.Join(pf, q.Name), 3, 4, 1f);
                        colors.Add((q.Name, new Rgba(c[0], c[1], c[2], c[3])));
                    }
                    break;
                default:
                    throw Fail(pf, "unknown field");
            }
        }
        if (m == null) throw Fail(JsonFields.Join(field, "name"), "missing");
        foreach (var (k, x) in floats) m.SetFloat(k, x);
        foreach (var (k, x) in colors) m.SetColor(k, x);
        return m;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions.
    /// </summary>
    private ModelContentException Fail(string field, string message) => new(file, field, message);
}
