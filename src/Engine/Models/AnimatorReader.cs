/*
 * Builds an AnimatorGraph from JSON in one pass over parameters, states and transitions, then lets
 * the graph validate itself. Problems are gathered in the shared JsonFields and reading goes on
 * past them, so one run can report several; Read returns the graph only if it added none.
 * Behaviours are not made here: each state gets factories that look up the class and bind its
 * fields when called. Those failures therefore surface later, as a TemplateContentException from
 * Create.
 */
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Reads the animator section of a content file (format in content/models/README.md).</summary>
internal static class AnimatorReader
{
    /// <summary>
    /// The names Read accepts at the top level; "kind" is allowed but not read here.
    /// </summary>
    public static readonly string[] Keys = { "kind", "parameters", "defaultState", "states", "transitions" };

    public static AnimatorGraph? Read(JsonFields f, JsonElement obj, string path)
    {
        // The reader may already hold problems from elsewhere, so only growth counts: starting at
        // 2 and ending at 2 gives the graph, ending at 3 gives null.
        int before = f.Count;
        if (!f.IsObject(obj, path, Keys)) return null;
        // The empty fallback keeps the reading going so that later problems are found too.
        var graph = new AnimatorGraph(f.String(obj, "defaultState", path, true) ?? "");

        foreach (var (p, pp) in f.Items(obj, "parameters", path, false))
        {
            if (!f.IsObject(p, pp, "name", "type", "default")) continue;
            string name = f.String(p, "name", pp, true) ?? "";
            switch (f.String(p, "type", pp, true))
            {
                case "trigger":
                    if (f.TryGet(p, "default", out _)) f.Problem(JsonFields.Join(pp, "default"), "a trigger has no default");
                    graph.Trigger(name);
                    break;
                case "bool":
                    graph.Bool(name, f.Bool(p, "default", pp) ?? false);
                    break;
                case "int":
                    graph.Int(name, f.Int(p, "default", pp, false) ?? 0);
                    break;
                // No type text was read, so the message about allowed types is kept for a text
                // that is present but unknown.
                case null:
                    break;
                default:
                    f.Problem(JsonFields.Join(pp, "type"), "must be \"trigger\", \"bool\" or \"int\"");
                    break;
            }
        }

        foreach (var (s, sp) in f.Items(obj, "states", path, true))
        {
            if (!f.IsObject(s, sp, "name", "behaviours")) continue;
            var makers = new List<Func<StateBehaviour>>();
            foreach (var (b, bp) in f.Items(s, "behaviours", sp, false))
            {
                if (!f.IsObject(b, bp, "class", "fields")) continue;
                string? cls = f.String(b, "class", bp, true);
                JsonElement? fields = null;
                if (f.TryGet(b, "fields", out var fe))
                {
                    if (fe.ValueKind != JsonValueKind.Object) f.Problem(JsonFields.Join(bp, "fields"), "must be an object");
                    else fields = fe.Clone();
                }
                // Each entry has one spec behind its factory, so all behaviours made from that
                // entry share its cached type and values.
                if (cls != null) makers.Add(new BehaviourSpec(f.File, bp, cls, fields).Create);
            }
            graph.State(f.String(s, "name", sp, true) ?? "", makers.ToArray());
        }

        foreach (var (t, tp) in f.Items(obj, "transitions", path, false))
        {
            if (!f.IsObject(t, tp, "from", "to", "when")) continue;
            string? from = f.String(t, "from", tp, true);
            string? to = f.String(t, "to", tp, true);
            var conditions = new List<AnimatorCondition>();
            foreach (var (c, cp) in f.Items(t, "when", tp, false))
            {
                var cond = ReadCondition(f, c, cp);
                if (cond != null) conditions.Add(cond);
            }
            // "*" as the source is passed to the graph as null.
            if (from != null && to != null) graph.Transition(from == "*" ? null : from, to, conditions.ToArray());
        }

        // Must run after all sections are read and before the count is compared, since what it
        // finds also makes the result null.
        foreach (var (field, message) in graph.Validate()) f.Problem(JsonFields.Join(path, field), message);
        return f.Count == before ? graph : null;
    }

    /// <summary>
    /// Pairs each JSON key with its test. A new entry also needs its key in the IsObject list and
    /// the messages of ReadCondition.
    /// </summary>
    private static readonly (string Key, AnimatorTest Test)[] IntTests =
    {
        ("equals", AnimatorTest.Equals), ("notEquals", AnimatorTest.NotEquals), ("greater", AnimatorTest.Greater), ("less", AnimatorTest.Less),
    };

    /// <summary>
    /// The first key found, in the order trigger, bool, int, decides the kind, and the object is
    /// then checked against the keys of that kind only. Null means no usable condition, and the
    /// caller leaves it out.
    /// </summary>
    private static AnimatorCondition? ReadCondition(JsonFields f, JsonElement c, string cp)
    {
        // TryGetProperty throws on anything but an object, so this test has to come first.
        if (c.ValueKind != JsonValueKind.Object) { f.Problem(cp, "must be an object"); return null; }
        if (c.TryGetProperty("trigger", out _))
        {
            if (!f.IsObject(c, cp, "trigger")) return null;
            var name = f.String(c, "trigger", cp, true);
            return name == null ? null : AnimatorCondition.TriggerSet(name);
        }
        if (c.TryGetProperty("bool", out _))
        {
            if (!f.IsObject(c, cp, "bool", "is")) return null;
            var name = f.String(c, "bool", cp, true);
            bool? value = f.Bool(c, "is", cp);
            // Null covers both an absent and an unusable value, so "missing" is reported only when
            // the key really is absent.
            if (value == null) { if (!f.TryGet(c, "is", out _)) f.Problem(JsonFields.Join(cp, "is"), "missing"); return null; }
            return name == null ? null : AnimatorCondition.BoolIs(name, value.Value);
        }
        if (c.TryGetProperty("int", out _))
        {
            if (!f.IsObject(c, cp, "int", "equals", "notEquals", "greater", "less")) return null;
            var name = f.String(c, "int", cp, true);
            // {"int": "hp", "greater": 3} leaves one entry and tests hp with Greater and 3. With
            // both "greater" and "less" there are two, and with neither there are none; both cases
            // are refused, which also makes present[0] valid below.
            var present = IntTests.Where(x => c.TryGetProperty(x.Key, out _)).ToArray();
            if (present.Length != 1) { f.Problem(cp, "an int test needs exactly one of equals, notEquals, greater, less"); return null; }
            int? value = f.Int(c, present[0].Key, cp, true);
            return name == null || value == null ? null : new AnimatorCondition(name, present[0].Test, value.Value);
        }
        f.Problem(cp, "a condition is {\"trigger\": name}, {\"bool\": name, \"is\": value} or {\"int\": name, \"equals\"|\"notEquals\"|\"greater\"|\"less\": number}");
        return null;
    }

    /// <summary>Makes one state behaviour: finds its class when first asked and sets its fields from the content.</summary>
    private sealed class BehaviourSpec(string file, string path, string className, JsonElement? fields)
    {
        private Type? type;

        // Every animator made from the graph makes its behaviours anew, many times a battle: once the content bound
        // cleanly and gave only plain values (numbers, texts, flags, enums, vectors, colours), later behaviours are
        // set from those values, in the content's order, without reading the content again. Empty when the content
        // holds anything else; it is then bound each time.
        private (FieldInfo Field, object? Value)[]? plain;

        public StateBehaviour Create()
        {
            type ??= TypeFinder.Find(className, typeof(StateBehaviour))
                ?? throw new TemplateContentException(file, JsonFields.Join(path, "class"), $"no state behaviour class named '{className}'");
            var behaviour = (StateBehaviour)Activator.CreateInstance(type)!;
            if (fields is not { } values) return behaviour;
            // Null means not yet bound and empty means not cacheable; both go on to a full bind.
            if (plain is { Length: > 0 } known)
            {
                foreach (var (field, value) in known) field.SetValue(behaviour, value);
                return behaviour;
            }
            // A fresh list, so that only this bind's problems are thrown. The throw comes before
            // the cache is filled, so a failed bind is never cached.
            var problems = new List<ContentProblem>();
            var bound = new TemplateFieldBinder(new JsonFields(file, problems), null, null, null).Bind(behaviour, values, JsonFields.Join(path, "fields"));
            if (problems.Count > 0) throw new TemplateContentException(problems);
            plain ??= PlainValues(behaviour, values, bound);
            return behaviour;
        }

        /// <summary>
        /// Reads the values back from the behaviour just bound, so they are already converted to
        /// the field types. It is all or nothing: one name that was not bound, or one field that is
        /// not plain, gives an empty result, because a partial list would leave later behaviours
        /// without the rest.
        /// </summary>
        private static (FieldInfo, object?)[] PlainValues(StateBehaviour behaviour, JsonElement values, HashSet<string> bound)
        {
            var found = new List<(FieldInfo, object?)>();
            foreach (var p in values.EnumerateObject())
            {
                if (!bound.Contains(p.Name)) return [];
                var field = FieldOf(behaviour.GetType(), p.Name);
                if (field == null || !IsPlain(Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType)) return [];
                found.Add((field, field.GetValue(behaviour)));
            }
            return found.ToArray();
        }

        // The field the binder sets for a name: the most derived one declared below StateBehaviour.
        private static FieldInfo? FieldOf(Type type, string name)
        {
            // DeclaredOnly makes each lookup see one class, so the walk can reach private fields
            // of base classes and stop at the most derived match.
            const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (var t = type; t != null && t != typeof(object) && t != typeof(StateBehaviour); t = t.BaseType)
            {
                if (t.GetField(name, Members) is { } fi) return fi;
                // A property of that name hides any base field, so no field is given and the
                // content is bound each time.
                if (t.GetProperty(name, Members) != null) return null;
            }
            return null;
        }

        /// <summary>
        /// The cached value is handed to every later behaviour, so a type added here must not let
        /// one behaviour change another's value, as a shared list would. Nullable types are
        /// unwrapped by the caller.
        /// </summary>
        private static bool IsPlain(Type t) =>
            t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
            || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Rgba);
    }
}
