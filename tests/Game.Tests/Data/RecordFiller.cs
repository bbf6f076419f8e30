using System.Collections;
using System.Reflection;

namespace Game.Tests.Data;

/// <summary>
/// Fills a saved record's stored fields by reflection with seeded values that exercise the format: negative and
/// extreme numbers, local, UTC and unspecified dates, text beyond ASCII, missing, empty and filled maps and
/// lists, and nested records (with and without their own nested records). Works on the game's records and on
/// look-alikes of them, which get the same values for the same seed.
/// </summary>
public static class RecordFiller
{
    public static T Fill<T>(T record, int seed) where T : class
    {
        var random = new Random(seed);
        FillObject(record, random);
        return record;
    }

    /// <summary>The stored fields of a record class in declaration order, as the save format lists them.</summary>
    public static FieldInfo[] StoredFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
#pragma warning disable SYSLIB0050 // the marker the stored form honours
            .Where(f => !f.IsNotSerialized)
#pragma warning restore SYSLIB0050
            .OrderBy(f => f.MetadataToken)
            .ToArray();

    private static void FillObject(object record, Random random)
    {
        int n = 0;
        foreach (var field in StoredFields(record.GetType()))
        {
            n++;
            field.SetValue(record, Value(field.FieldType, random, n, optional: true));
        }
    }

    private static object? Value(Type type, Random random, int n, bool optional)
    {
        if (type == typeof(int)) return random.Next(5) switch { 0 => int.MinValue, 1 => -random.Next(1, 1000), 2 => int.MaxValue, _ => random.Next() };
        if (type == typeof(long)) return random.Next(3) == 0 ? long.MinValue + n : random.NextInt64(long.MinValue, long.MaxValue);
        if (type == typeof(double)) return random.Next(4) == 0 ? -0.0 : (random.NextDouble() - 0.5) * 1e15;
        if (type == typeof(float)) return random.Next(2) == 0 ? -1.5e-7f : (float)random.NextDouble();
        if (type == typeof(bool)) return random.Next(2) == 0;
        if (type == typeof(string)) return random.Next(7) == 0 ? "" : "Player_Name 玩家 " + random.Next();
        if (type == typeof(DateTime)) return Date(random, n);
        if (type.IsArray) return null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            int shape = random.Next(4);
            if (optional && shape == 3) return null;
            var list = (IList)Activator.CreateInstance(type)!;
            int count = shape == 0 ? 0 : 1 + random.Next(7);
            for (int i = 0; i < count; i++) list.Add(Value(type.GetGenericArguments()[0], random, n + i, optional: false));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            int shape = random.Next(5);
            if (optional && shape == 4) return null;
            var map = (IDictionary)Activator.CreateInstance(type)!;
            var args = type.GetGenericArguments();
            int count = shape == 0 ? 0 : 1 + random.Next(6);
            for (int i = 0; map.Count < count; i++)
            {
                object key = args[0] == typeof(long) ? (object)random.NextInt64(long.MinValue, long.MaxValue) : (object)random.Next(-100, 100);
                if (!map.Contains(key)) map.Add(key, Value(args[1], random, n + i, optional: false));
            }
            return map;
        }
        if (type.IsClass)
        {
            // A record held by a field is missing every other time; one held by a collection is always there.
            if (optional && random.Next(2) == 0) return null;
            var nested = Activator.CreateInstance(type, nonPublic: true)!;
            FillObject(nested, random);
            return nested;
        }
        throw new InvalidOperationException($"no sample for {type}");
    }

    private static DateTime Date(Random random, int n) =>
        new(random.NextInt64(DateTime.MaxValue.Ticks), (DateTimeKind)((n + random.Next(3)) % 3));
}
