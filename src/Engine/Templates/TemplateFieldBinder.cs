/*
 * Turns JSON values into typed .NET values and writes them through reflection. Bind walks a JSON
 * object; for each name FindMember picks the field or property, TryConvert builds a value of its
 * type, and only then is the member set. TryConvert calls itself through TryItems for list
 * elements and goes back into Bind for nested objects, so the field path in a message grows with
 * the depth. The helpers share one convention: a false or null result means the problem is already
 * noted in f, and the caller passes it on without a second message. The growing problem count of f
 * also tells a nested object whether anything inside it failed.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The one binder of every template (windows, models, effects, state behaviours): sets the fields (or settable
/// properties) of a component, behaviour or plain object from a JSON object, by exact name. Values: texts,
/// true/false, numbers, enum names or numbers, vectors and colours as lists of numbers, sprites by resource path,
/// materials, skeletal animations by name, nested plain objects, objects and components of the template by path from
/// its root ("" or "." is the root; a component is found by the field's type on that object), and lists or arrays of
/// these. Every mismatch is noted with the file and the field, the field is left as it was, and binding goes on, so
/// one pass reports every problem.
/// </summary>
internal sealed class TemplateFieldBinder(JsonFields f, Node? root, ResourceRegistry? resources, SkeletonData? skeleton)
{
    /// <summary>
    /// DeclaredOnly limits a lookup to one class, because FindMember climbs the base classes
    /// itself: reflection on a derived type does not return the private fields of its bases. Static
    /// members are left out, so a template cannot reach them.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Binds every member of <paramref name="fields"/>; gives the names it could set.</summary>
    public HashSet<string> Bind(object target, JsonElement fields, string path)
    {
        var bound = new HashSet<string>(StringComparer.Ordinal);
        // EnumerateObject throws on any other kind of value, so this test comes first. The caller
        // then gets an empty set, not null.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Fail(path, "must be an object");
            return bound;
        }
        // A name repeated in the JSON comes up each time: the last value that converts and is
        // accepted stays in the member, and the name is in the result once.
        foreach (var p in fields.EnumerateObject())
        {
            string field = JsonFields.Join(path, p.Name);
            var member = FindMember(target.GetType(), p.Name, field);
            if (member == null) continue;
            var (type, set) = member.Value;
            if (!TryConvert(p.Value, type, field, out var value)) continue;
            // An exception from a property setter arrives wrapped in TargetInvocationException,
            // and its inner message is the one worth reporting. ArgumentException is reflection
            // refusing a value of the wrong type. Other exceptions are not caught here and end the
            // pass.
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
    /// Finds the member for a JSON name and gives its type with a delegate that sets it, so Bind
    /// treats fields and properties alike. Null means a problem has been noted.
    /// </summary>
    private (Type, Action<object, object?>)? FindMember(Type type, string name, string field)
    {
        // Goes from the most derived class upwards, so a member that hides one of the same name in
        // a base class wins. The climb stops before the engine's own base classes: what Component
        // and StateBehaviour declare is reported as an unknown field.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(StateBehaviour); t = t.BaseType)
        {
            var fi = t.GetField(name, Members);
            if (fi != null)
            {
                // A read-only match ends the search; a member of the same name further up is not
                // tried instead.
                if (fi.IsInitOnly || fi.IsLiteral) { f.Problem(field, $"{type.Name}.{name} is read-only"); return null; }
                return (fi.FieldType, fi.SetValue);
            }
            var prop = t.GetProperty(name, Members);
            if (prop != null)
            {
                // Private, protected and init setters count as settable. A property without a
                // setter is refused, and so is an indexer, which would need an index as well as a
                // value.
                var setter = prop.GetSetMethod(nonPublic: true);
                if (setter == null || prop.GetIndexParameters().Length > 0) { f.Problem(field, $"{type.Name}.{name} cannot be set"); return null; }
                return (prop.PropertyType, (o, v) => prop.SetValue(o, v));
            }
        }
        f.Problem(field, $"{type.Name} has no field '{name}'");
        return null;
    }

    /// <summary>
    /// Builds the value for one JSON element; the first case that fits the type decides. The cases
    /// for particular types must stay ahead of the plain-object case, which takes nearly any
    /// struct, or class with a public parameterless constructor, outside the System namespaces.
    /// When the result is false, the value must not be used.
    /// </summary>
    private bool TryConvert(JsonElement v, Type type, string field, out object? value)
    {
        value = null;
        var under = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable value types: a string or an int? is set to
            // null, while an int is refused.
            if (type.IsValueType && under == null) return Fail(field, $"cannot be null ({type.Name})");
            return true;
        }
        // From here int? is handled as int; reflection accepts a boxed int for an int? member.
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
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (v.ValueKind != JsonValueKind.Number) return Fail(field, "must be a number");
            // The three results have no common type, so each is boxed as its own type. With only
            // float and double here, the float would widen to double, and a float field refuses a
            // boxed double.
            value = type == typeof(float) ? v.GetSingle() : type == typeof(double) ? v.GetDouble() : v.GetDecimal();
            return true;
        }
        // Only the integer types get this far, as bool, float and double are handled above. The
        // value is read as a long first and then narrowed: 300 for a byte overflows and is
        // reported as not fitting, while 12.5 is already refused as not whole.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) return Fail(field, "must be a whole number");
            try { value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { return Fail(field, $"{n} does not fit in {type.Name}"); }
            return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Rgba))
            return TryVector(v, type, field, out value);
        if (type == typeof(Sprite))
        {
            if (v.ValueKind != JsonValueKind.String) return Fail(field, "must be the resource path of a sprite");
            // A binder made without a registry can still bind everything else; only a sprite value
            // becomes a problem.
            if (resources == null) return Fail(field, "sprites cannot be set here");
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
            // The field's own type selects the component, so the JSON gives just the object's
            // path, and a field of a base type asks for that base type.
            value = node.GetComponent(type);
            return value != null || Fail(field, $"the object '{RelativePath(node)}' has no {type.Name}");
        }
        if (type == typeof(Material)) return TryMaterial(v, field, out value);
        if (type == typeof(SkeletalAnimation))
        {
            if (v.ValueKind != JsonValueKind.String) return Fail(field, "must be the name of an animation");
            if (skeleton == null) return Fail(field, "this file has no skeleton to take an animation from");
            value = skeleton.FindAnimation(v.GetString()!);
            return value != null || Fail(field, $"skeleton '{skeleton.Name}' has no animation '{v.GetString()}'");
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            if (!TryItems(v, element, field, out var items)) return false;
            var array = Array.CreateInstance(element, items.Count);
            // The array has the field's exact element type, and SetValue unboxes each item into
            // it. TryItems has converted the items to that type already.
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
            return true;
        }
        if (type.IsGenericType && ListLike(type.GetGenericTypeDefinition()))
        {
            var element = type.GetGenericArguments()[0];
            if (!TryItems(v, element, field, out var items)) return false;
            // An interface cannot be created, so a List of the element type is built for each
            // accepted shape; it can be assigned to all of them.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        if (IsPlainObject(type))
        {
            if (v.ValueKind != JsonValueKind.Object) return Fail(field, "must be an object");
            // The count is compared after the nested Bind: one problem at any depth refuses the
            // whole nested object, and the outer field keeps its old value instead of getting a
            // half-filled one.
            int before = f.Count;
            // A new object replaces the field's present value and is not merged with it, so
            // members the JSON leaves out have the values of a new instance. A struct is held
            // boxed here, which lets Bind's reflection calls change this very copy.
            var obj = Activator.CreateInstance(type)!;
            Bind(obj, v, field);
            value = obj;
            return f.Count == before;
        }
        return Fail(field, $"a {type.Name} cannot be set from a template");
    }

    /// <summary>
    /// Generic shapes that a List can be assigned to. A type added here must also be one that List
    /// implements, or setting the member would fail.
    /// </summary>
    private static bool ListLike(Type generic) =>
        generic == typeof(List<>) || generic == typeof(IList<>) || generic == typeof(IReadOnlyList<>) ||
        generic == typeof(IEnumerable<>) || generic == typeof(ICollection<>) || generic == typeof(IReadOnlyCollection<>);

    /// <summary>
    /// Decides which types may be created and filled member by member. The namespace test keeps out
    /// framework types such as DateTime or a dictionary, whose inner fields are not meant for
    /// templates. A class needs a public parameterless constructor; a struct can be created without
    /// one.
    /// </summary>
    private static bool IsPlainObject(Type t) =>
        !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t)
        && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// Converts each element and goes on after a bad one, so a single pass reports them all. For
    /// whole numbers, [1, "x", 3] notes a problem at index 1, leaves 1 and 3 in items and returns
    /// false; the shortened list must then be dropped.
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
            // Counts failed elements too, so the index in a message is the position in the JSON
            // and not in items.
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
            // Enum.Parse alone would also take texts such as "2" or "A, B"; comparing with the
            // names first allows exactly one name, in its exact case.
            if (Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
            {
                value = Enum.Parse(type, name);
                return true;
            }
            return Fail(field, $"'{name}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n))
        {
            // A number is not compared with the defined names, so combined flags can be given as
            // their sum.
            value = Enum.ToObject(type, n);
            return true;
        }
        return Fail(field, $"must be one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private bool TryVector(JsonElement v, Type type, string field, out object? value)
    {
        value = null;
        // Missing coordinates: z of a position is 0; the fourth of a vector 4 and the alpha of a colour are 1.
        var (min, max, fill) = type == typeof(Vector2) ? (2, 2, 0f) : type == typeof(Vector3) ? (2, 3, 0f) : (3, 4, 1f);
        if (!TryNumbers(v, field, min, max, fill, out var a)) return false;
        value = type == typeof(Vector2) ? new Vector2(a[0], a[1])
            : type == typeof(Vector3) ? new Vector3(a[0], a[1], a[2])
            : type == typeof(Vector4) ? new Vector4(a[0], a[1], a[2], a[3])
            : new Rgba(a[0], a[1], a[2], a[3]);
        return true;
    }

    /// <summary>
    /// On success the array has exactly max entries, with fill in those the JSON leaves out; on
    /// failure it is empty. Unlike TryItems, it stops at the first bad number.
    /// </summary>
    private bool TryNumbers(JsonElement v, string field, int min, int max, float fill, out float[] numbers)
    {
        numbers = Array.Empty<float>();
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            return Fail(field, min == max ? $"must be a list of {min} numbers" : $"must be a list of {min} to {max} numbers");
        var result = Enumerable.Repeat(fill, max).ToArray();
        int i = 0;
        foreach (var n in v.EnumerateArray())
        {
            // A number too large for a float, such as 1e39, reads as infinity and is refused here.
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle())) return Fail($"{field}[{i}]", "must be a number");
            result[i++] = n.GetSingle();
        }
        numbers = result;
        return true;
    }

    /// <summary>
    /// Collects the parts first and builds the material at the end, since the members may come in
    /// any order and "name", which creates it, may be last. Once ok is false it stays so, but
    /// reading goes on to report the other problems.
    /// </summary>
    private bool TryMaterial(JsonElement v, string field, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Object) return Fail(field, "must be an object with name, floats and colors");
        Material? m = null;
        var floats = new List<(string, float)>();
        var colors = new List<(string, Rgba)>();
        bool ok = true;
        foreach (var p in v.EnumerateObject())
        {
            string pf = JsonFields.Join(field, p.Name);
            switch (p.Name)
            {
                case "name":
                    if (p.Value.ValueKind == JsonValueKind.String) m = new Material(p.Value.GetString()!);
                    else ok = Fail(pf, "must be a text");
                    break;
                case "floats":
                    if (p.Value.ValueKind != JsonValueKind.Object) { ok = Fail(pf, "must be an object of property names to numbers"); break; }
                    foreach (var q in p.Value.EnumerateObject())
                    {
                        if (q.Value.ValueKind == JsonValueKind.Number) floats.Add((q.Name, q.Value.GetSingle()));
                        else ok = Fail(JsonFields.Join(pf, q.Name), "must be a number");
                    }
                    break;
                case "colors":
                    if (p.Value.ValueKind != JsonValueKind.Object) { ok = Fail(pf, "must be an object of property names to colours"); break; }
                    foreach (var q in p.Value.EnumerateObject())
                    {
                        if (TryNumbers(q.Value, JsonFields.Join(pf, q.Name), 3, 4, 1f, out var c)) colors.Add((q.Name, new Rgba(c[0], c[1], c[2], c[3])));
                        else ok = false;
                    }
                    break;
                default:
                    ok = Fail(pf, "unknown field");
                    break;
            }
        }
        if (m == null) return Fail(JsonFields.Join(field, "name"), "missing");
        if (!ok) return false;
        // Reached only when every part was valid, so a refused material is never handed out partly
        // set.
        foreach (var (k, x) in floats) m.SetFloat(k, x);
        foreach (var (k, x) in colors) m.SetColor(k, x);
        value = m;
        return true;
    }

    private Node? FindNode(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.String) { Fail(field, "must be the path of an object of this template"); return null; }
        if (root == null) { Fail(field, "cannot refer to objects here"); return null; }
        string path = v.GetString()!;
        var node = path is "" or "." ? root : root.Find(path);
        if (node == null) Fail(field, $"no object at '{path}' in this template");
        return node;
    }

    /// <summary>
    /// Climbs from the object to the root and reverses the names, giving "Panel/Icon" for an Icon
    /// inside a Panel. The root itself gives an empty text.
    /// </summary>
    private string RelativePath(Node node)
    {
        var names = new List<string>();
        for (var n = node; n != null && n != root; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// The constant false lets a caller note a problem and give up in one expression, as in "return
    /// Fail(...)" or "value != null || Fail(...)".
    /// </summary>
    private bool Fail(string field, string message)
    {
        f.Problem(field, message);
        return false;
    }
}
