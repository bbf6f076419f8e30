using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Reads and sets all primitive fields of a record class at once as the 64 bits the stream's values are kept in
/// (<see cref="NrbfValues.ToBits{T}"/>), indexed by field: a record's numbers then go to and from a save without a
/// box each. Made once per class; where the platform cannot compile code at run time there is none, and fields go
/// through reflection.
/// </summary>
internal sealed class NrbfPrimitiveFields
{
    public delegate void Copy(object record, long[] bits);

    private static readonly MethodInfo ToBits = typeof(NrbfValues).GetMethod(nameof(NrbfValues.ToBits))!;
    private static readonly MethodInfo FromBits = typeof(NrbfValues).GetMethod(nameof(NrbfValues.FromBits))!;

    private NrbfPrimitiveFields(Copy get, Copy set)
    {
        Get = get;
        Set = set;
    }

    /// <summary>Puts each primitive field's bits at its field index; other entries are left alone.</summary>
    public Copy Get { get; }

    /// <summary>Sets each primitive field from the bits at its field index.</summary>
    public Copy Set { get; }

    /// <summary>
    /// Compiles both copies now, on the calling thread, by running them on a blank record of
    /// <paramref name="type"/> that is thrown away: code made at run time is compiled at its first call, and a
    /// warm-up thread spares the first save or read that wait.
    /// </summary>
    public void Compile(Type type, int fieldCount)
    {
        if (type.IsAbstract) return;
        var blank = RuntimeHelpers.GetUninitializedObject(type);
        var bits = new long[fieldCount];
        Get(blank, bits);
        Set(blank, bits);
    }

    public static NrbfPrimitiveFields? For(Type type, NrbfField[] fields)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return null;
        bool any = false;
        foreach (var f in fields)
        {
            if (f.Shape.Kind != NrbfShapeKind.Primitive) continue;
            if (f.Info.IsInitOnly) return null;
            any = true;
        }
        if (!any) return null;
        return new NrbfPrimitiveFields(Emit(type, fields, get: true), Emit(type, fields, get: false));
    }

    private static Copy Emit(Type type, NrbfField[] fields, bool get)
    {
        var method = new DynamicMethod((get ? "GetPrimitives_" : "SetPrimitives_") + type.Name, null, [typeof(object), typeof(long[])], type, skipVisibility: true);
        var il = method.GetILGenerator();
        var record = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, record);
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.Shape.Kind != NrbfShapeKind.Primitive) continue;
            if (get)
            {
                // bits[i] = ToBits(record.f)
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldloc, record);
                il.Emit(OpCodes.Ldfld, f.Info);
                il.Emit(OpCodes.Call, ToBits.MakeGenericMethod(f.Info.FieldType));
                il.Emit(OpCodes.Stelem_I8);
            }
            else
            {
                // record.f = FromBits(bits[i])
                il.Emit(OpCodes.Ldloc, record);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldelem_I8);
                il.Emit(OpCodes.Call, FromBits.MakeGenericMethod(f.Info.FieldType));
                il.Emit(OpCodes.Stfld, f.Info);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Copy>();
    }
}
