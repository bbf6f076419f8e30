using System.Text;

namespace Engine.Tests.Storage;

/// <summary>
/// Writes records one by one, by hand, to make streams the engine's writer never makes but other writers do
/// (forward references, shared empty arrays, long backing arrays, other names) and broken ones.
/// </summary>
public sealed class NrbfStreamBuilder
{
    public const string Int32Name = "System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string IntList = "System.Collections.Generic.List`1[[" + Int32Name + "]]";
    public const string IntMap = "System.Collections.Generic.Dictionary`2[[" + Int32Name + "],[" + Int32Name + "]]";
    public const string IntPair = "System.Collections.Generic.KeyValuePair`2[[" + Int32Name + "],[" + Int32Name + "]]";

    private readonly MemoryStream bytes = new();
    private readonly BinaryWriter w;

    public NrbfStreamBuilder() => w = new BinaryWriter(bytes, Encoding.UTF8);

    /// <summary>A member type: binary type code and what follows it in the type list.</summary>
    public readonly record struct Member(string Name, byte Code, Action<BinaryWriter>? Extra)
    {
        public static Member Int32(string name) => new(name, 0, w => w.Write((byte)8));
        public static Member String(string name) => new(name, 1, null);
        public static Member Object(string name) => new(name, 2, null);
        public static Member System(string name, string type) => new(name, 3, w => w.Write(type));
        public static Member Class(string name, string type, int library) => new(name, 4, w => { w.Write(type); w.Write(library); });
        public static Member ObjectArray(string name) => new(name, 5, null);
        public static Member IntArray(string name) => new(name, 7, w => w.Write((byte)8));
    }

    public NrbfStreamBuilder Header(int rootId = 1) => Put(w => { w.Write((byte)0); w.Write(rootId); w.Write(-1); w.Write(1); w.Write(0); });

    public NrbfStreamBuilder Library(int id, string name) => Put(w => { w.Write((byte)12); w.Write(id); w.Write(name); });

    public NrbfStreamBuilder Class(int id, string name, int library, params Member[] members) =>
        Put(w => { w.Write((byte)5); ClassInfo(id, name, members); w.Write(library); });

    public NrbfStreamBuilder SystemClass(int id, string name, params Member[] members) =>
        Put(w => { w.Write((byte)4); ClassInfo(id, name, members); });

    /// <summary>A class record without member types: every value is a record of its own.</summary>
    public NrbfStreamBuilder UntypedClass(int id, string name, int library, params string[] members) => Put(w =>
    {
        w.Write((byte)3);
        w.Write(id);
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members) w.Write(m);
        w.Write(library);
    });

    /// <summary>An int in a record of its own (MemberPrimitiveTyped).</summary>
    public NrbfStreamBuilder TypedInt(int value) => Put(w => { w.Write((byte)8); w.Write((byte)8); w.Write(value); });

    /// <summary>Bytes as they are, for records no method here makes.</summary>
    public NrbfStreamBuilder Bytes(params byte[] bytes) => Put(w => w.Write(bytes));

    public NrbfStreamBuilder ClassWithId(int id, int metadataId) => Put(w => { w.Write((byte)1); w.Write(id); w.Write(metadataId); });

    public NrbfStreamBuilder Int(int value) => Put(w => w.Write(value));

    public NrbfStreamBuilder Ref(int id) => Put(w => { w.Write((byte)9); w.Write(id); });

    public NrbfStreamBuilder Null() => Put(w => w.Write((byte)10));

    public NrbfStreamBuilder String(int id, string value) => Put(w => { w.Write((byte)6); w.Write(id); w.Write(value); });

    public NrbfStreamBuilder IntArray(int id, params int[] values) => Put(w =>
    {
        w.Write((byte)15);
        w.Write(id);
        w.Write(values.Length);
        w.Write((byte)8);
        foreach (var v in values) w.Write(v);
    });

    /// <summary>An object array holding only nulls, written as one run.</summary>
    public NrbfStreamBuilder NullObjectArray(int id, int length) => Put(w =>
    {
        w.Write((byte)16);
        w.Write(id);
        w.Write(length);
        w.Write((byte)14);
        w.Write(length);
    });

    /// <summary>The header of an array of inline records of a system class; the elements follow.</summary>
    public NrbfStreamBuilder SystemClassArray(int id, string elementType, int length) => Put(w =>
    {
        w.Write((byte)7);
        w.Write(id);
        w.Write((byte)0);
        w.Write(1);
        w.Write(length);
        w.Write((byte)3);
        w.Write(elementType);
    });

    public NrbfStreamBuilder End() => Put(w => w.Write((byte)11));

    public byte[] ToArray() => bytes.ToArray();

    private void ClassInfo(int id, string name, Member[] members)
    {
        w.Write(id);
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members) w.Write(m.Name);
        foreach (var m in members) w.Write(m.Code);
        foreach (var m in members) m.Extra?.Invoke(w);
    }

    private NrbfStreamBuilder Put(Action<BinaryWriter> write)
    {
        write(w);
        return this;
    }
}
