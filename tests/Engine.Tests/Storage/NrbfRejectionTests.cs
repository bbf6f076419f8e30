/*
 * Holds the reader and writer to refusing what they cannot handle, with a few valid streams beside
 * the broken ones to show that the refusals have the stated cause. Streams come from
 * NrbfStreamBuilder record by record, either through Craft, which bends one valid stream by a
 * Shape, or through Root and the rows of BrokenRecords. The reader must answer bad bytes with
 * NrbfFormatException, an unusable allow list with ArgumentException, and the writer must answer
 * an unstorable type with NotSupportedException.
 */
using static Engine.Tests.Storage.NrbfStreamBuilder;

namespace Engine.Tests.Storage;

public sealed class NrbfRejectionTests
{
    /// <summary>
    /// Maps the class name found in a stream to the type to create; Crafted is the sole record
    /// class it accepts, and its limits are the defaults.
    /// </summary>
    private static readonly NrbfReader CraftedReader = new(new Dictionary<string, Type> { [typeof(Crafted).FullName!] = typeof(Crafted) });

    /// <summary>What may vary in a hand-made stream of <see cref="Crafted"/>; the defaults give a valid one.</summary>
    public sealed record Shape
    {
        public string RootName { get; init; } = typeof(Crafted).FullName!;
        public string ListName { get; init; } = IntList;
        public string PairName { get; init; } = IntPair;
        /// <summary>
        /// The _size stored for list a, whose backing array, record 7, holds the four ints 1, 2,
        /// 99, 99. Sizes from 0 to 4 fit it.
        /// </summary>
        public int ASize { get; init; } = 2;
        /// <summary>
        /// Points list b at list a's filled array instead of the empty array 8.
        /// </summary>
        public bool ShareFilledArray { get; init; }
        /// <summary>
        /// Key of the map's second pair; the first has key 1, so 1 here makes a duplicate.
        /// </summary>
        public int SecondKey { get; init; } = -2;
        /// <summary>
        /// When false, _size is missing from the list layout, and its value from all three lists,
        /// so the records after them stay aligned.
        /// </summary>
        public bool WithSize { get; init; } = true;
        /// <summary>
        /// Declares n as a string and stores one, where Crafted holds an int.
        /// </summary>
        public bool CountAsString { get; init; }
        /// <summary>
        /// A name here puts a record of that class, with id 20, into the extra member; with none
        /// the member is null.
        /// </summary>
        public string ExtraClass { get; init; } = "";
    }

    // Written the way the platform's serializer writes: every object after the one that references it, a shared
    // empty backing array, a backing array longer than its list, an unknown library and comparer.
    private static byte[] Craft(Shape s)
    {
        // The values written for lists 3, 4 and 5 below must follow this choice, as the stream
        // holds them in member order without names.
        var listMembers = s.WithSize
            ? new[] { Member.IntArray("_items"), Member.Int32("_size"), Member.Int32("_version") }
            : new[] { Member.IntArray("_items"), Member.Int32("_version") };
        // Root record 1 refers forward to lists 3, 4 and 5 and map 6, then come the values of
        // extra and n. The calls after Class must match its members in number and order, or
        // everything behind them is misread.
        var b = new NrbfStreamBuilder()
            .Header()
            .Library(2, "Somebody.Else, Version=9.9.9.9, Culture=neutral, PublicKeyToken=null")
            .Class(1, s.RootName, 2,
                Member.System("a", s.ListName), Member.System("b", s.ListName), Member.System("c", s.ListName),
                Member.System("map", IntMap), Member.Object("extra"),
                s.CountAsString ? Member.String("n") : Member.Int32("n"))
            .Ref(3).Ref(4).Ref(5).Ref(6);
        if (s.ExtraClass.Length > 0) b.Ref(20); else b.Null();
        if (s.CountAsString) b.String(21, "nine"); else b.Int(9);

        // List a, with _items in record 7 and _version 11. It is the one list that spells out its
        // layout; lists 4 and 5 borrow it through its id.
        b.SystemClass(3, s.ListName, listMembers).Ref(7);
        if (s.WithSize) b.Int(s.ASize);
        b.Int(11);
        b.ClassWithId(4, 3).Ref(s.ShareFilledArray ? 7 : 8);
        if (s.WithSize) b.Int(0);
        b.Int(0);
        // List c shares the empty array 8 with list b.
        b.ClassWithId(5, 3).Ref(8);
        if (s.WithSize) b.Int(0);
        b.Int(0);
        // The map has Version 2, comparer record 9, HashSize 3 and pairs record 10. Its two pairs
        // are 1 to 10 and SecondKey to 20, and the second takes its layout from the first through
        // the id -11.
        b.SystemClass(6, IntMap,
                Member.Int32("Version"), Member.System("Comparer", "Somebody.Else.OrdinalComparer"),
                Member.Int32("HashSize"), Member.System("KeyValuePairs", s.PairName + "[]"))
            .Int(2).Ref(9).Int(3).Ref(10)
            .IntArray(7, 1, 2, 99, 99)
            .IntArray(8)
            .SystemClass(9, "Somebody.Else.OrdinalComparer")
            .SystemClassArray(10, s.PairName, 2)
            .SystemClass(-11, s.PairName, Member.Int32("key"), Member.Int32("value")).Int(1).Int(10)
            .ClassWithId(-12, -11).Int(s.SecondKey).Int(20);
        // Written last, to resolve the forward reference to 20 made in the root.
        if (s.ExtraClass.Length > 0) b.Class(20, s.ExtraClass, 2, Member.Int32("x")).Int(1);
        return b.End().ToArray();
    }

    [Fact]
    public void AcceptsWhatOtherWritersWrite()
    {
        var read = CraftedReader.Read<Crafted>(Craft(new Shape()));

        // The two 99s lie beyond _size and must not show up in the list.
        Assert.Equal([1, 2], read.a);
        Assert.Empty(read.b!);
        Assert.Empty(read.c!);
        // One stored empty array must still give two separate lists.
        Assert.NotSame(read.b, read.c);
        Assert.Equal(new Dictionary<int, int> { [1] = 10, [-2] = 20 }, read.map);
        Assert.Null(read.extra);
        Assert.Equal(9, read.n);
    }

    /// <summary>
    /// Each row changes one property of the valid Shape, so the refusal can be laid to that change.
    /// A size of 5, for example, goes past the four ints stored, and 4 would have fitted.
    /// </summary>
    public static TheoryData<string, Shape> BrokenShapes() => new()
    {
        { "list longer than its array", new Shape { ASize = 5 } },
        { "negative list size", new Shape { ASize = -1 } },
        { "two lists share a filled array", new Shape { ShareFilledArray = true } },
        { "a key twice", new Shape { SecondKey = 1 } },
        { "pairs of other types", new Shape { PairName = IntPair.Replace("System.Int32", "System.Int64") } },
        { "list of another element type", new Shape { ListName = IntList.Replace("System.Int32", "System.String") } },
        { "list without _size", new Shape { WithSize = false } },
        { "root class not allowed", new Shape { RootName = "Somebody.Else.Crafted" } },
        { "object member of a class not allowed", new Shape { ExtraClass = "System.Diagnostics.Process" } },
        { "int member stored as a string", new Shape { CountAsString = true } },
    };

    [Theory]
    [MemberData(nameof(BrokenShapes))]
    public void RefusesBrokenOrForeignStreams(string name, Shape shape)
    {
        // The name serves to label the case in test output; the discard keeps the parameter from
        // counting as unused.
        _ = name;
        Assert.Throws<NrbfFormatException>(() => CraftedReader.Read<Crafted>(Craft(shape)));
    }

    private static readonly string CraftedName = typeof(Crafted).FullName!;

    /// <summary>
    /// Opens a stream whose root is a Crafted record with id 1. The caller must append one value
    /// per member, in order, and then close it with End.
    /// </summary>
    private static NrbfStreamBuilder Root(params Member[] members) => new NrbfStreamBuilder().Header().Library(2, "Game").Class(1, CraftedName, 2, members);

    /// <summary>
    /// Spelled out from raw parts: the member's name, its type byte 0 and the byte 13 that marks a
    /// date.
    /// </summary>
    private static Member DateMember(string name) => new(name, 0, w => w.Write((byte)13));

    /// <summary>
    /// Expects a root whose single member is extra. With three levels, records 10, 11 and 12 each
    /// fill the extra of the one before, and the closing null fills the extra of 12.
    /// </summary>
    private static NrbfStreamBuilder Nested(NrbfStreamBuilder b, int levels)
    {
        // Each one is a record of the root's class in place of the one before's object member.
        for (int i = 0; i < levels; i++) b.ClassWithId(10 + i, 1);
        return b.Null();
    }

    /// <summary>
    /// Rows keep the stream well formed up to one flaw. The late date has all 62 tick bits set,
    /// about 4.6e18, where DateTime ends near 3.16e18. The overlong string claims 16,777,215 bytes,
    /// seven bits per length byte with the lowest first, and one byte follows. The overlong null
    /// run covers 5 items of an array of 2. Flaws in arrays that no member refers to must be
    /// refused as well, so a reader cannot skip over records it does not need.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenRecords() => new()
    {
        { "ClassWithId with a metadata id never defined", new NrbfStreamBuilder().Header().Library(2, "Game").ClassWithId(1, 7).Int(9).End().ToArray() },
        { "ClassWithId taking a string's id as metadata", new NrbfStreamBuilder().Header().Library(2, "Game").String(5, "n").ClassWithId(1, 5).Int(9).End().ToArray() },
        { "ClassWithId taking an array's id as metadata", new NrbfStreamBuilder().Header().Library(2, "Game").IntArray(5, 1).ClassWithId(1, 5).Int(9).End().ToArray() },
        { "ClassWithId before the metadata it takes", new NrbfStreamBuilder().Header().Library(2, "Game").ClassWithId(1, 3).Int(9).Class(3, CraftedName, 2, Member.Int32("n")).Int(9).End().ToArray() },
        { "ClassWithId taking the root's metadata for a list", Root(Member.Int32("n"), Member.System("a", IntList)).Int(9).Ref(3).ClassWithId(3, 1).Int(1).Null().End().ToArray() },
        { "ClassWithId taking a list's metadata for a map", Root(Member.System("a", IntList), Member.System("map", IntMap)).Ref(3).Ref(4)
            .SystemClass(3, IntList, Member.IntArray("_items"), Member.Int32("_size"), Member.Int32("_version")).Ref(5).Int(1).Int(0)
            .ClassWithId(4, 3).Ref(6).Int(1).Int(0).IntArray(5, 1).IntArray(6, 2).End().ToArray() },
        { "two records with one id", Root(Member.Int32("n")).Int(9).String(1, "again").End().ToArray() },
        { "a reference to an id the stream lacks", Root(Member.System("a", IntList)).Ref(42).End().ToArray() },
        { "a library used before it is defined", new NrbfStreamBuilder().Header().Class(1, CraftedName, 2, Member.Int32("n")).Int(9).End().ToArray() },
        { "a member type of a library never defined", new NrbfStreamBuilder().Header().Library(2, "Game").Class(1, CraftedName, 2, Member.Class("extra", "X", 9)).Null().End().ToArray() },
        { "records nested deeper than the limit", Nested(Root(Member.Object("extra")), 40).End().ToArray() },
        { "a null run longer than its array", Root(Member.Int32("n")).Int(9).Bytes(16).Int(5).Int(2).Bytes(13, 5).End().ToArray() },
        { "a null run of none", Root(Member.Int32("n")).Int(9).Bytes(16).Int(5).Int(2).Bytes(14).Int(0).Null().Null().End().ToArray() },
        { "a negative array length", Root(Member.Int32("n")).Int(9).Bytes(15).Int(5).Int(-1).Bytes(8).End().ToArray() },
        { "a primitive array longer than the stream", Root(Member.Int32("n")).Int(9).Bytes(15).Int(5).Int(1000).Bytes(8).Int(1).End().ToArray() },
        { "an array of rank two", Root(Member.Int32("n")).Int(9).Bytes(7).Int(5).Bytes(2).Int(2).Int(1).Int(1).Bytes(0, 8).Int(0).End().ToArray() },
        { "a jagged array", Root(Member.Int32("n")).Int(9).Bytes(7).Int(5).Bytes(1).Int(1).Int(0).Bytes(7, 8).End().ToArray() },
        { "a date past the last day", Root(DateMember("n")).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F).End().ToArray() },
        { "a decimal member", Root(new Member("n", 0, w => w.Write((byte)5))).Bytes(1, (byte)'1').End().ToArray() },
        { "a member type that does not exist", Root(new Member("n", 9, null)).Int(9).End().ToArray() },
        { "a string longer than the stream", Root(Member.String("mName")).Bytes(6).Int(5).Bytes(0xFF, 0xFF, 0xFF, 0x07, (byte)'x').End().ToArray() },
        { "a string length of six bytes", Root(Member.String("mName")).Bytes(6).Int(5).Bytes(0x80, 0x80, 0x80, 0x80, 0x80, 0x01).End().ToArray() },
        { "a typed primitive where a string is stored", Root(Member.String("mName")).TypedInt(3).End().ToArray() },
        { "a null run where a member is stored", Root(Member.Object("extra")).Bytes(13, 2).End().ToArray() },
        { "a record kind that does not exist", Root(Member.Int32("n")).Int(9).Bytes(99).End().ToArray() },
        { "a reference between objects", Root(Member.Int32("n")).Int(9).Ref(1).End().ToArray() },
        { "version 2 of the format", new NrbfStreamBuilder().Bytes(0).Int(1).Int(-1).Int(2).Int(0).Library(2, "Game").Class(1, CraftedName, 2, Member.Int32("n")).Int(9).End().ToArray() },
        { "no end", Root(Member.Int32("n")).Int(9).ToArray() },
        { "a class claiming more members than the stream holds", new NrbfStreamBuilder().Header().Library(2, "Game").Bytes(5).Int(1).Bytes(1, (byte)'X').Int(1_000_000).Bytes(1, (byte)'n', 0, 8).End().ToArray() },
        { "a class without member types", new NrbfStreamBuilder().Header().Library(2, "Game").UntypedClass(1, CraftedName, 2, "n").TypedInt(12).End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void RefusesBrokenRecords(string name, byte[] bytes)
    {
        _ = name;
        Assert.Throws<NrbfFormatException>(() => CraftedReader.Read<Crafted>(bytes));
    }

    [Fact]
    public void TheBrokenRecordsAreBrokenOnlyWhereTheySay()
    {
        // The cases above start from this stream; it must load, or they would prove nothing.
        var read = CraftedReader.Read<Crafted>(Root(Member.Int32("n"), Member.System("a", IntList), Member.Object("extra")).Int(9).Ref(3).Null()
            .SystemClass(3, IntList, Member.IntArray("_items"), Member.Int32("_size"), Member.Int32("_version")).Ref(5).Int(1).Int(0)
            .IntArray(5, 4).End().ToArray());
        Assert.Equal((9, 4), (read.n, read.a![0]));
        var nested = CraftedReader.Read<Crafted>(Nested(Root(Member.Object("extra")), 3).End().ToArray());
        // Three steps through extra reach the innermost record, which shows that nesting as such
        // loads and that the row with 40 levels fails for its depth.
        Assert.Null(((Crafted)((Crafted)((Crafted)nested.extra!).extra!).extra!).extra);
    }

    [Fact]
    public void OlderLayoutKeepsNewFieldsAtTheirInitialValueAndIgnoresDroppedOnes()
    {
        // The stored name of Old.Profile is mapped to New.Profile, which stands for a class whose
        // fields changed after the save was made.
        var bytes = Samples.Writer().Write(new Old.Profile { coins = -40, dropped = 3, mName = "n" });
        var reader = new NrbfReader(new Dictionary<string, Type> { [typeof(Old.Profile).FullName!] = typeof(New.Profile) });

        var read = reader.Read<New.Profile>(bytes);

        // The stream supplies coins and mName; added must still have the 7 that New.Profile starts
        // with, and the stored dropped has no field to go to.
        Assert.Equal((-40, "n", 7), (read.coins, read.mName, read.added));
        Assert.Equal([1], read.unlocked);
    }

    [Fact]
    public void MemberOfAnotherPrimitiveTypeIsRefused()
    {
        var bytes = Samples.Writer().Write(new Old.Profile { coins = 1 });
        var reader = new NrbfReader(new Dictionary<string, Type> { [typeof(Old.Profile).FullName!] = typeof(New.WideProfile) });

        var error = Assert.Throws<NrbfFormatException>(() => reader.Read<New.WideProfile>(bytes));
        // The message has to name the member, so that a refused save can be traced to its field.
        Assert.Contains("coins", error.Message);
    }

    /// <summary>
    /// The bytes are valid and the class is one the reader knows; the refusal must come from
    /// comparing the root with the type the caller asked for.
    /// </summary>
    [Theory]
    [InlineData(typeof(SampleRecord), typeof(SampleItem))]
    [InlineData(typeof(SampleItem), typeof(SampleRecord))]
    [InlineData(typeof(SampleSettings), typeof(List<int>))]
    [InlineData(typeof(SampleSettings), typeof(Dictionary<int, SampleSettings>))]
    [InlineData(typeof(SampleSettings), typeof(SampleSettings[]))]
    public void RootOfAnotherTypeIsRefused(Type written, Type expected)
    {
        var bytes = Samples.Writer().Write(Activator.CreateInstance(written)!);
        Assert.Throws<NrbfFormatException>(() => Samples.Reader().Read(bytes, expected));
    }

    /// <summary>
    /// Each row tightens one limit and leaves the others at their defaults. The byte limit is taken
    /// from the real size less one, so it stays just too small when the sample grows.
    /// </summary>
    public static TheoryData<string, NrbfLimits> TightLimits()
    {
        int size = Samples.Writer().Write(Samples.Full()).Length;
        return new()
        {
            { "bytes", new NrbfLimits { MaxBytes = size - 1 } },
            { "records", new NrbfLimits { MaxRecords = 10 } },
            { "array length", new NrbfLimits { MaxArrayLength = 4 } },
            { "all elements", new NrbfLimits { MaxElements = 20 } },
            { "string length", new NrbfLimits { MaxStringLength = 5 } },
        };
    }

    [Theory]
    [MemberData(nameof(TightLimits))]
    public void LimitsAreEnforced(string name, NrbfLimits limits)
    {
        var bytes = Samples.Writer().Write(Samples.Full());
        var error = Assert.Throws<NrbfFormatException>(() => Samples.Reader(limits).Read<SampleRecord>(bytes));
        // No row's name contains the word looked for, so the match has to come from the message;
        // the name is added to show the case when the assertion fails.
        Assert.Contains("limit", error.Message + name, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ArraysOfNullsStopAtTheElementLimit()
    {
        // Five arrays of 900 000 nulls take a few bytes each in the stream but megabytes each in memory.
        const string objects = "System.Object[], mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
        const string map = "System.Collections.Generic.Dictionary`2[[" + Int32Name + "],[" + objects + "]]";
        const string pair = "System.Collections.Generic.KeyValuePair`2[[" + Int32Name + "],[" + objects + "]]";
        // Root 1 holds map 3, whose comparer is record 4 and whose pairs are array 5. The first
        // pair, -6, has key 0 and refers to array 10, and it lends its layout to the other four.
        var b = new NrbfStreamBuilder().Header().Library(2, "Game")
            .Class(1, typeof(Crafted).FullName!, 2, Member.System("arrays", map)).Ref(3)
            .SystemClass(3, map, Member.Int32("Version"), Member.System("Comparer", "X"), Member.Int32("HashSize"), Member.System("KeyValuePairs", pair + "[]"))
            .Int(0).Ref(4).Int(7).Ref(5)
            .SystemClass(4, "X")
            .SystemClassArray(5, pair, 5)
            .SystemClass(-6, pair, Member.Int32("key"), Member.ObjectArray("value")).Int(0).Ref(10);
        // Pairs -7 to -10 get the keys 1 to 4 and refer to arrays 11 to 14.
        for (int k = 1; k < 5; k++) b.ClassWithId(-6 - k, -6).Int(k).Ref(10 + k);
        // Together the arrays claim 4,500,000 elements, so the limit has to count across arrays
        // and not for each one alone.
        for (int k = 0; k < 5; k++) b.NullObjectArray(10 + k, 900_000);
        var bytes = b.End().ToArray();

        // Shows that a cap on the stream's size would not have stopped this one.
        Assert.True(bytes.Length < 2000);
        var error = Assert.Throws<NrbfFormatException>(() => CraftedReader.Read<Crafted>(bytes));
        // Makes sure it was the element count that refused the stream, and not some slip in its
        // making.
        Assert.Contains("elements", error.Message);
    }

    /// <summary>
    /// Covers input that ends before a root is found. In the last row the header names record 5 as
    /// the root, and the stream has no such record.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage() => new()
    {
        { "empty", [] },
        { "one byte", [0] },
        { "text", "not a save file"u8.ToArray() },
        { "header only", new NrbfStreamBuilder().Header().ToArray() },
        { "header and end", new NrbfStreamBuilder().Header().End().ToArray() },
        { "root reference to nothing", new NrbfStreamBuilder().Header(5).Library(2, "x").End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void GarbageIsRefused(string name, byte[] bytes)
    {
        _ = name;
        Assert.Throws<NrbfFormatException>(() => Samples.Reader().Read<SampleRecord>(bytes));
    }

    public static TheoryData<string, Type> UnstorableTypes() => new()
    {
        { "enum field", typeof(WithEnum) },
        { "string keys", typeof(WithStringKeys) },
        { "jagged array", typeof(WithJagged) },
        { "derived class", typeof(DerivedItem) },
    };

    [Theory]
    [MemberData(nameof(UnstorableTypes))]
    public void WriterRefusesTypesItCannotStore(string name, Type type)
    {
        _ = name;
        Assert.Throws<NotSupportedException>(() => Samples.Writer().Write(Activator.CreateInstance(type)!));
        // Prepare must refuse the same types, so that a class that cannot be stored shows up
        // before there is anything to save.
        Assert.Throws<NotSupportedException>(() => Samples.Writer().Prepare(type));
    }

    [Fact]
    public void WriterRefusesADerivedObjectInABaseField()
    {
        // The field's declared type is storable; the refusal depends on the runtime type of the
        // object in it.
        Assert.Throws<NotSupportedException>(() => Samples.Writer().Write(new HoldsBase { item = new DerivedItem() }));
    }

    [Fact]
    public void WriterRefusesACollectionInAnObjectMember()
    {
        // Nothing would tell a reader the list's element type.
        Assert.Throws<NotSupportedException>(() => Samples.Writer().Write(new SampleRecord { misc = [new List<int>()] }));
    }

    /// <summary>
    /// The first row lists SampleItem without the class of its jewelData member, which a reader
    /// would meet while filling an item.
    /// </summary>
    public static TheoryData<string, Dictionary<string, Type>> BadAllowLists() => new()
    {
        { "reachable class missing", new() { [typeof(SampleItem).FullName!] = typeof(SampleItem) } },
        { "no parameterless constructor", new() { ["x"] = typeof(NoDefaultConstructor) } },
        { "not a record class", new() { ["x"] = typeof(List<int>) } },
    };

    [Theory]
    [MemberData(nameof(BadAllowLists))]
    public void ReaderRefusesAnAllowListItCannotHonour(string name, Dictionary<string, Type> classes)
    {
        _ = name;
        // The check belongs to the constructor, so a bad list fails at setup and not on the first
        // stream that needs the missing class.
        Assert.Throws<ArgumentException>(() => new NrbfReader(classes));
    }
}
