using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The element-typed work on a List&lt;T&gt; or a T[]: one instance per element type, made once with its shape, so
/// that elements are written and read without boxing and primitive arrays move as one block.
/// </summary>
internal abstract class NrbfSequence
{
    public static NrbfSequence For(Type element) =>
        Common(element) ?? (NrbfSequence)Activator.CreateInstance(typeof(NrbfSequence<>).MakeGenericType(element))!;

    // The element types records usually hold, written out so that their code is compiled ahead of time; a type made
    // by reflection over a value type would be compiled at its first use, during start-up.
    private static NrbfSequence? Common(Type element)
    {
        if (element == typeof(int)) return new NrbfSequence<int>();
        if (element == typeof(long)) return new NrbfSequence<long>();
        if (element == typeof(short)) return new NrbfSequence<short>();
        if (element == typeof(bool)) return new NrbfSequence<bool>();
        if (element == typeof(float)) return new NrbfSequence<float>();
        if (element == typeof(byte)) return new NrbfSequence<byte>();
        if (element == typeof(string)) return new NrbfSequence<string>();
        return null;
    }

    /// <summary>Items of a list or elements of an array.</summary>
    public abstract int Count(object listOrArray);

    public abstract void WriteItems(NrbfWriteSession session, object listOrArray, NrbfShape element);

    /// <summary>Adds the first <paramref name="size"/> elements of a backing array to a list.</summary>
    public abstract void FillList(NrbfReadSession session, NrbfRawArray items, int size, NrbfShape element, object list, string where);

    public abstract Array NewArray(int length);

    public abstract void FillArray(NrbfReadSession session, NrbfRawArray items, NrbfShape element, Array target, string where);
}

internal sealed class NrbfSequence<T> : NrbfSequence
{
    public override int Count(object listOrArray) => listOrArray is T[] array ? array.Length : ((List<T>)listOrArray).Count;

    public override void WriteItems(NrbfWriteSession session, object listOrArray, NrbfShape element)
    {
        ReadOnlySpan<T> items = listOrArray is T[] array ? array : CollectionsMarshal.AsSpan((List<T>)listOrArray);
        if (NrbfValues.IsPrimitive<T>())
        {
            WritePrimitives(session.Output, items);
            return;
        }
        int nulls = 0;
        foreach (var item in items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            session.WriteNulls(nulls);
            nulls = 0;
            session.WriteValue(item, element);
        }
        session.WriteNulls(nulls);
    }

    private static void WritePrimitives(NrbfOutput o, ReadOnlySpan<T> items)
    {
        // Whole blocks where memory already holds the stream's bytes; booleans are bytes of 0 or 1 either way.
        if (typeof(T) == typeof(int)) o.Raw(As<int>(items));
        else if (typeof(T) == typeof(long)) o.Raw(As<long>(items));
        else if (typeof(T) == typeof(byte)) o.Bytes(As<byte>(items));
        else foreach (var item in items) NrbfValues.Write(o, item);
    }

    private static ReadOnlySpan<TTo> As<TTo>(ReadOnlySpan<T> items)
    {
        ref T first = ref MemoryMarshal.GetReference(items);
        return MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, TTo>(ref first), items.Length);
    }

    public override void FillList(NrbfReadSession session, NrbfRawArray items, int size, NrbfShape element, object list, string where)
    {
        var target = (List<T>)list;
        if (HoldsOwnPrimitives(items))
        {
            CollectionsMarshal.SetCount(target, size);
            NrbfValues.CopyTo(items.PrimitiveBytes[..(size * Unsafe.SizeOf<T>())], CollectionsMarshal.AsSpan(target));
            return;
        }
        target.EnsureCapacity(size);
        for (int i = 0; i < size; i++) target.Add(session.Item<T>(items.Slot(i), element, where));
    }

    /// <summary>A stored array of primitives of exactly this element type, which is copied as it lies.</summary>
    private static bool HoldsOwnPrimitives(NrbfRawArray items) =>
        items.IsPrimitive && NrbfValues.IsPrimitive<T>() && items.Code == NrbfValues.Code<T>();

    public override Array NewArray(int length) => length == 0 ? Array.Empty<T>() : new T[length];

    public override void FillArray(NrbfReadSession session, NrbfRawArray items, NrbfShape element, Array target, string where)
    {
        var array = (T[])target;
        if (HoldsOwnPrimitives(items))
        {
            NrbfValues.CopyTo(items.PrimitiveBytes, array.AsSpan());
            return;
        }
        for (int i = 0; i < array.Length; i++) array[i] = session.Item<T>(items.Slot(i), element, where);
    }
}
