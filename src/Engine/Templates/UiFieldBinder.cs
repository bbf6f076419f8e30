/*
 * Fills the members of a component from JSON through reflection. For each name, Bind asks
 * FindMember for the matching field or property, has TryConvert build a value of that type, and
 * sets the member only if both succeeded. TryConvert hands lists to TryItems, which calls it back
 * for each element, and looks up objects and components from the template's root, so the node tree
 * must be built before binding. A false or null result from a helper means the problem is already
 * noted in f, and Bind moves on to the next name.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Sets the fields (or settable properties) of a template's components from a JSON object, by exact name. Values:
/// texts, true/false, numbers, enum names or numbers, vectors and colours as lists of numbers, sprites by resource
/// path, objects and components of the template by path from its root ("" is the root; a component is found by the
/// field's type on that object), and lists or arrays of these. Every mismatch is noted with the file and the field,
/// and the field is left as it was.
/// </summary>
internal sealed class UiFieldBinder(JsonFields f, Node root, ResourceRegistry resources)
{
    /// <summary>
    /// One class is searched at a time, because a lookup on a derived type does not return the
    /// private fields of its base classes; FindMember does the climbing.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Binds every member of <paramref name="fields"/>; gives the names it could set.</summary>
    public HashSet<string> Bind(object target, JsonElement fields, string path)
    {
        var bound = new HashSet<string>(StringComparer.Ordinal);
        // The fields value must be a JSON object, as EnumerateObject throws on other kinds. A
        // repeated name is set again, so its last accepted value stays.
        foreach (var p in fields.EnumerateObject())
        {
            string field = JsonFields.Join(path, p.Name);
            var member = FindMember(target.GetType(), p.Name, field);
            if (member == null) continue;
            var (type, set) = member.Value;
            if (!TryConvert(p.Value, type, field, out var value)) continue;
            // Reflection wraps what a setter throws, so the inner message is reported when there
            // is one. ArgumentException covers a value whose type the member does not accept.
            // After either, the name stays out of this round's result and the next one is tried.
            try { set(target, value); }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException)
            {
                f.Problem(field, $"{target.GetType().Name} refused the value: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                continue;
            }
            bound.Add(p.Name);
        }
        return bound;
    }

    /// <summary>
    /// Gives the member's type, which steers the conversion, and a delegate that writes it. Null
    /// means a problem is noted, naming the target's own type even when the search went up to its
    /// bases.
    /// </summary>
    private (Type, Action<object, object?>)? FindMember(Type type, string name, string field)
    {
        // The nearest class wins when a name is declared twice. Members declared by Component
        // itself are out of reach of a template, because the climb ends before it.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            var fi = t.GetField(name, Members);
            if (fi != null)
            {
                if (fi.IsInitOnly || fi.IsLiteral) { f.Problem(field, $"{type.Name}.{name} is read-only"); return null; }
                return (fi.FieldType, fi.SetValue);
            }
            var prop = t.GetProperty(name, Members);
            if (prop != null)
            {
                // A non-public setter is enough, so a property with a private setter can be bound.
                // Indexers are refused, as there is no index to give.
                var setter = prop.GetSetMethod(nonPublic: true);
                if (setter == null || prop.GetIndexParameters().Length > 0) { f.Problem(field, $"{type.Name}.{name} cannot be set"); return null; }
                return (prop.PropertyType, (o, v) => prop.SetValue(o, v));
            }
        }
        f.Problem(field, $"{type.Name} has no field '{name}'");
        return null;
    }

    /// <summary>
    /// Tries the supported types in turn and ends with a refusal, so a type without a case here,
    /// such as decimal or Vector4, is reported and not guessed at. The value may be used only when
    /// the result is true.
    /// </summary>
    private bool TryConvert(JsonElement v, Type type, string field, out object? value)
    {
        value = null;
        var under = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // A string, a component or an int? may be cleared with null; a plain int or bool may
            // not.
            if (type.IsValueType && under == null) return Fail(field, $"cannot be null ({type.Name})");
            return true;
        }
        if (under != null) type = under;

        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return Fail(field, "must be a text");
            value = v.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(field, "must be true or false");
            value = v.GetBoolean();
            return true;
        }
        if (type.IsEnum) return TryEnum(v, type, field, out value);
        if (type == typeof(float) || type == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number) return Fail(field, "must be a number");
            // The cast to object keeps the float a float. Without it both branches would become
            // double, and a float field refuses a boxed double.
            value = type == typeof(float) ? (object)v.GetSingle() : v.GetDouble();
            return true;
        }
        // What remains here is the integer types. The number is read as a long and narrowed to the
        // field's type: -1 for a uint overflows and is reported, not wrapped round.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) return Fail(field, "must be a whole number");
            try { value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { return Fail(field, $"{n} does not fit in {type.Name}"); }
            return true;
        }
        if (type == typeof(Vector2))
        {
            if (!TryNumbers(v, field, 2, 2, out var a)) return false;
            value = new Vector2(a[0], a[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!TryNumbers(v, field, 2, 3, out var a)) return false;
            // A two-number position such as [4, 5] gets z 0. TryNumbers returns only as many
            // entries as the JSON had, so the length must be tested before reading the third.
            value = new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0f);
            return true;
        }
        if (type == typeof(Rgba))
        {
            if (!TryNumbers(v, field, 3, 4, out var a)) return false;
            // Three numbers give an opaque colour: [1, 0.5, 0] gets alpha 1.
            value = new Rgba(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
            return true;
        }
        if (type == typeof(Sprite))
        {
            if (v.ValueKind != JsonValueKind.String) return Fail(field, "must be the resource path of a sprite");
            // A sprite that is not registered leaves the picture empty; the registry logs the path.
            value = resources.LoadSprite(v.GetString()!);
            return true;
        }
        if (type == typeof(Node))
        {
            value = FindNode(v, field);
            return value != null;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            var node = FindNode(v, field);
            if (node == null) return false;
            // The path names only the object; the component is chosen by the declared type of the
            // field, or of the list element when this is called from TryItems.
            value = node.GetComponent(type);
            return value != null || Fail(field, $"the object '{RelativePath(node)}' has no {type.Name}");
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            if (!TryItems(v, element, field, out var items)) return false;
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
            return true;
        }
        // Only List itself is accepted, not its interfaces, so the field's own type can be created
        // directly below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!TryItems(v, type.GetGenericArguments()[0], field, out var items)) return false;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        return Fail(field, $"a {type.Name} cannot be set from a template");
    }

    /// <summary>
    /// A bad element does not end the loop, so each one is reported with its own index. The items
    /// are complete only when the result is true; after a failure they are shorter than the JSON
    /// list.
    /// </summary>
    private bool TryItems(JsonElement v, Type element, string field, out List<object?> items)
    {
        items = new List<object?>();
        if (v.ValueKind != JsonValueKind.Array) return Fail(field, "must be a list");
        int i = 0;
        bool ok = true;
        foreach (var item in v.EnumerateArray())
        {
            if (TryConvert(item, element, $"{field}[{i}]", out var x)) items.Add(x);
            else ok = false;
            i++;
        }
        return ok;
    }

    private bool TryEnum(JsonElement v, Type type, string field, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            string name = v.GetString()!;
            // The exact, case-sensitive comparison comes before Enum.Parse, which would also
            // accept digits or several names separated by commas.
            if (Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
            {
                value = Enum.Parse(type, name);
                return true;
            }
            return Fail(field, $"'{name}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n))
        {
            value = Enum.ToObject(type, n);
            return true;
        }
        return Fail(field, $"must be one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Accepts min to max finite numbers and returns them at their own count, without padding. The
    /// kind is tested before the length because GetArrayLength throws on anything but an array.
    /// </summary>
    private bool TryNumbers(JsonElement v, string field, int min, int max, out float[] numbers)
    {
        numbers = Array.Empty<float>();
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            return Fail(field, min == max ? $"must be a list of {min} numbers" : $"must be a list of {min} to {max} numbers");
        var result = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var n in v.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle())) return Fail($"{field}[{i}]", "must be a number");
            result[i++] = n.GetSingle();
        }
        // Handed over only after the whole list has passed, so a failed call leaves the empty
        // array set at the start.
        numbers = result;
        return true;
    }

    private Node? FindNode(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.String) { Fail(field, "must be the path of an object of this template"); return null; }
        string path = v.GetString()!;
        var node = path.Length == 0 ? root : root.Find(path);
        if (node == null) Fail(field, $"no object at '{path}' in this template");
        return node;
    }

    /// <summary>
    /// Names an object in messages by its path below the root: an Icon inside a Panel gives
    /// "Panel/Icon", the root an empty text.
    /// </summary>
    private string RelativePath(Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null && n != root; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Returns false in every case, so a conversion can report and fail in a single return
    /// statement.
    /// </summary>
    private bool Fail(string field, string message)
    {
        f.Problem(field, message);
        return false;
    }
}
