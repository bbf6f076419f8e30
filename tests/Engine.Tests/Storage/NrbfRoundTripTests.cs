/*
 * Shows that what the writer stores comes back unchanged, and that its bytes have the layout the
 * platform's own serializer uses. Most tests send a sample through RoundTrip and compare the
 * result with GraphAssert. The layout tests decode the bytes with the platform's NrbfDecoder
 * instead, because a mistake shared by this writer and this reader would cancel out in a round
 * trip. Others cover prepared writers and readers, a stored stream of the earlier writer, and what
 * is written once and referenced after.
 */
using System.Formats.Nrbf;

namespace Engine.Tests.Storage;

public sealed class NrbfRoundTripTests
{
    /// <summary>
    /// T is also the root type asked of the reader, so a collection can be passed as well as a
    /// record class.
    /// </summary>
    private static T RoundTrip<T>(T value) where T : class => Samples.Reader().Read<T>(Samples.Writer().Write(value));

    [Fact]
    public void FullRecordComesBackFieldForField()
    {
        var record = Samples.Full();
        var back = RoundTrip(record);

        GraphAssert.Same(record, back);
        // These spell out the sharing the sample holds: a record that refers to itself, an item
        // that is both a field and a map value, and one that stands twice in a list and again in
        // an object array.
        Assert.Same(back, back.self);
        Assert.Same(back.favourite, back.allEquipItems[-8_000_000_000L]);
        Assert.Same(back.items[0], back.items[3]);
        Assert.Same(back.items[0], back.misc![6]);
        Assert.Null(back.allEquipItems[42].jewelData);
    }

    /// <summary>
    /// Preparing may save work but must not change a single byte, for a full record or an empty
    /// one.
    /// </summary>
    [Fact]
    public void APreparedWriterWritesWhatAnyWriterWrites()
    {
        var prepared = Samples.Writer();
        foreach (var type in Samples.Classes.Values) prepared.Prepare(type);
        Assert.Equal(Samples.Writer().Write(Samples.Full()), prepared.Write(Samples.Full()));
        Assert.Equal(Samples.Writer().Write(new SampleRecord()), prepared.Write(new SampleRecord()));
    }

    [Fact]
    public void APreparedReaderReadsStreamsOfItsWriterAndOfAnyOther()
    {
        var reader = Samples.Reader();
        var writer = Samples.Writer();
        // The reader is prepared against this very writer, so that it can know the names that
        // writer uses.
        foreach (var type in Samples.Classes.Values) reader.Prepare(type, writer);
        // Another writer names the collections of record classes with another library; those names are parsed as before.
        var other = new NrbfWriter("Elsewhere, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null");
        // The foreign stream stands between two of the prepared writer's, to show that reading it
        // leaves the prepared state usable.
        foreach (var image in new[] { writer.Write(Samples.Full()), other.Write(Samples.Full()), writer.Write(Samples.Full()) })
            GraphAssert.Same(Samples.Full(), reader.Read<SampleRecord>(image));
    }

    /// <summary>
    /// Includes both ends of the range and a tick count that is not a whole second, so any rounding
    /// would show.
    /// </summary>
    public static TheoryData<DateTime> Dates() => new()
    {
        new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Local),
        new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Unspecified),
        DateTime.MinValue,
        DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
        new DateTime(638_000_000_123_456_789L, DateTimeKind.Local),
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void DatesKeepTicksAndKind(DateTime date)
    {
        // The date goes in as a field and as a map value, two places where a date is stored
        // differently.
        var back = RoundTrip(new SampleRecord { leaveTime = date, taskCollectTime = { [1] = date } });

        // Kind is compared on its own because DateTime equality leaves it out.
        Assert.Equal((date.Ticks, date.Kind), (back.leaveTime.Ticks, back.leaveTime.Kind));
        Assert.Equal((date.Ticks, date.Kind), (back.taskCollectTime[1].Ticks, back.taskCollectTime[1].Kind));
    }

    /// <summary>
    /// The -0.0 and NaN rows pass if the bits survive, since GraphAssert compares floating-point
    /// numbers by their bits.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, long.MinValue, -0.0, float.NegativeInfinity)]
    [InlineData(-1, -1L, -1e-300, -1.5f)]
    [InlineData(0, 0L, 0.0, 0f)]
    [InlineData(int.MaxValue, long.MaxValue, double.MaxValue, float.Epsilon)]
    [InlineData(7, 7L, double.NaN, float.NaN)]
    public void NumbersKeepTheirBits(int i, long l, double d, float f)
    {
        // The int is stored as a field, an array item, a map key and a map value, so each row
        // tries all four.
        var record = new SampleRecord { enterGame = i, hp = l, diamond = d, scale = f, grid = [i], battleCount = { [i] = i } };
        GraphAssert.Same(record, RoundTrip(record));
    }

    /// <summary>
    /// The braces without new, as in battleCount = { [1] = 1 }, add to the collection the record
    /// already has, while null! replaces it. Unused, emptied and null collections are separate rows
    /// because each is a different state to store.
    /// </summary>
    public static TheoryData<string, SampleRecord> Collections() => new()
    {
        { "all empty, maps never used", new SampleRecord() },
        { "map emptied after use", Emptied() },
        { "null collections", new SampleRecord { battleCount = null!, skillWeapIds = null!, taskCollectTime = null!, grid = null! } },
        { "one of each", new SampleRecord { battleCount = { [1] = 1 }, skillWeapIds = { 1 }, rankNpc = { [1] = [1] }, grid = [1] } },
        { "many entries", Many() },
        { "nested object without its child", new SampleRecord { favourite = Samples.Item(1, 2, jewel: false) } },
        { "nested object with its child", new SampleRecord { favourite = Samples.Item(1, 2, jewel: true) } },
        { "list of nulls", new SampleRecord { items = { null, null, null }, names = { null } } },
        { "array with long null runs", new SampleRecord { slots = new SampleItem?[300], texts = new string?[2], misc = new object?[1] } },
    };

    /// <summary>
    /// A map keeps its table after its last entry is removed, so it is not in the same state as one
    /// that was never used.
    /// </summary>
    private static SampleRecord Emptied()
    {
        var record = new SampleRecord();
        record.battleCount[1] = 1;
        record.battleCount.Remove(1);
        return record;
    }

    /// <summary>
    /// Makes 1000 entries with negative and positive keys. The long keys reach about 500 billion
    /// either way, well past the range of an int, and every third item has a jewel.
    /// </summary>
    private static SampleRecord Many()
    {
        var record = new SampleRecord();
        for (int i = -500; i < 500; i++)
        {
            record.battleCount[i * 3] = -i;
            record.skillWeapIds.Add(i);
            record.allEquipItems[i * 1_000_000_007L] = Samples.Item(i * 1_000_000_007L, i, jewel: i % 3 == 0);
        }
        return record;
    }

    [Theory]
    [MemberData(nameof(Collections))]
    public void CollectionsComeBackAsWritten(string name, SampleRecord record)
    {
        _ = name;
        GraphAssert.Same(record, RoundTrip(record));
    }

    [Fact]
    public void NonSerializedFieldsAreNotStoredAndKeepTheirInitialValue()
    {
        var item = Samples.Item(5, 6, jewel: false);
        // The item refers to itself through a field that is not stored; were it written, chipData
        // would come back set.
        item.chipData = item;
        var back = RoundTrip(new SampleRecord { derived = 1234, favourite = item });

        // The 1234 must be lost: 99 is what a new SampleRecord starts with.
        Assert.Equal(99, back.derived);
        Assert.Null(back.favourite!.chipData);
    }

    [Fact]
    public void RootsMayBeCollections()
    {
        var list = new List<SampleItem> { Samples.Item(1, 2, jewel: true) };
        // No record class surrounds the list here, so the root record is itself a collection.
        GraphAssert.Same(list, RoundTrip(list));
        var map = new Dictionary<long, SampleItem> { [3] = Samples.Item(3, 4, jewel: false) };
        GraphAssert.Same(map, RoundTrip(map));
    }

    [Fact]
    public void StreamNamesClassesAndMembersAsThePlatformDoes()
    {
        var record = Samples.Full();
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Samples.Writer().Write(record)));

        Assert.Equal(typeof(SampleRecord).FullName, root.TypeName.FullName);
        Assert.Equal(Samples.Library, root.TypeName.AssemblyName!.FullName);
        // The fields are compared in declaration order, without derived, which is not serialized.
        // A new field in SampleRecord is covered without a change here.
        var declared = typeof(SampleRecord).GetFields().Where(f => f.Name != nameof(SampleRecord.derived)).Select(f => f.Name);
        Assert.Equal(declared, root.MemberNames);

        var item = root.GetClassRecord(nameof(SampleRecord.favourite))!;
        Assert.Equal(["uid", "configId", "level", "jewelData", "isEquiped", "count"], item.MemberNames);
        Assert.Equal(["data", "basicPropertyPecent"], item.GetClassRecord("jewelData")!.MemberNames);

        var list = root.GetClassRecord(nameof(SampleRecord.skillWeapIds))!;
        Assert.Equal("System.Collections.Generic.List`1", list.TypeName.GetGenericTypeDefinition().FullName);
        // The member names are the private field names of the platform's List, and loading
        // elsewhere depends on them.
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(3, list.GetInt32("_size"));
        // The stored array is just as long as _size, with no spare slots behind the three values.
        Assert.Equal(new[] { 3, -3, 0 }, ((SZArrayRecord<int>)list.GetArrayRecord("_items")!).GetArray());

        var fresh = root.GetClassRecord(nameof(SampleRecord.battleCount))!;
        // A map that has held entries has four members; the one in the next test, which never did,
        // has three.
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], fresh.MemberNames);
        var pairs = ((SZArrayRecord<SerializationRecord>)fresh.GetArrayRecord("KeyValuePairs")!).GetArray();
        // The second pair, so the check also covers a pair after the one that comes first in the
        // array.
        var pair = (ClassRecord)pairs[1]!;
        Assert.Equal("System.Collections.Generic.KeyValuePair`2", pair.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal((-2, -4), (pair.GetInt32("key"), pair.GetInt32("value")));
        Assert.Equal("System.Collections.Generic.GenericEqualityComparer`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]",
            fresh.GetClassRecord("Comparer")!.TypeName.FullName);

        Assert.Equal(record.leaveTime.Kind, root.GetDateTime(nameof(SampleRecord.leaveTime)).Kind);
    }

    [Fact]
    public void MapThatNeverHeldAnEntryIsStoredWithoutPairs()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Samples.Writer().Write(new SampleRecord())));

        var fresh = root.GetClassRecord(nameof(SampleRecord.battleCount))!;
        // The pairs member is left out altogether, not stored as null or as an empty array.
        Assert.Equal(["Version", "Comparer", "HashSize"], fresh.MemberNames);
        Assert.Equal(0, fresh.GetInt32("HashSize"));
        // Made with a capacity, a map has its table and is stored with an empty array of pairs.
        var sized = root.GetClassRecord(nameof(SampleRecord.usedSmithNums))!;
        // The table is at least as large as the capacity asked for, since a Dictionary may round
        // it up.
        Assert.True(sized.GetInt32("HashSize") >= 8);
        Assert.Equal(0, sized.GetArrayRecord("KeyValuePairs")!.Lengths[0]);
    }

    /// <summary>The full sample as the writer of earlier builds wrote it: every map with its own class metadata.</summary>
    public static byte[] EarlierWriterFull() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Storage", "EarlierWriterFull.nrbf"));

    [Fact]
    public void StreamsOfTheEarlierWriterStillLoad()
    {
        var earlier = EarlierWriterFull();
        var back = Samples.Reader().Read<SampleRecord>(earlier);

        // The expected graph is built afresh by Samples.Full, so a change to that sample breaks
        // this test until it matches the stored stream again.
        GraphAssert.Same(Samples.Full(), back);
        Assert.Same(back, back.self);
        Assert.Same(back.favourite, back.allEquipItems[-8_000_000_000L]);
        // What the earlier writer repeated, this one writes once.
        Assert.True(Samples.Writer().Write(Samples.Full()).Length < earlier.Length);
    }

    [Fact]
    public void EachClassLayoutIsDescribedOnceAndReferencedAfter()
    {
        var record = Samples.Full();
        // Adds more maps, lists and arrays of types the record already holds, so that layouts
        // repeat and have something to refer back to.
        for (int i = 0; i < 5; i++) record.rankNpc[10 + i] = [i];
        record.taskState = new Dictionary<int, int>(4);
        record.usedCodeType = new List<int>();
        NrbfDecoder.Decode(new MemoryStream(Samples.Writer().Write(record)), out var all);

        // Grouped by type name and member names together, because one map type has two layouts,
        // with and without KeyValuePairs, and each may be described once.
        var described = all.Values.OfType<ClassRecord>()
            .Where(r => r.RecordType is SerializationRecordType.ClassWithMembersAndTypes or SerializationRecordType.SystemClassWithMembersAndTypes)
            .GroupBy(r => $"{r.TypeName.FullName}: {string.Join(", ", r.MemberNames)}")
            .ToArray();
        Assert.All(described, layout => Assert.Single(layout));
        // These records carry no layout but the id of one described before. The three checks below
        // want at least one for lists, for maps and for a record class.
        var referenced = all.Values.Where(r => r.RecordType == SerializationRecordType.ClassWithId).Cast<ClassRecord>().ToArray();
        Assert.Contains(referenced, r => r.TypeName.FullName.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal));
        Assert.Contains(referenced, r => r.TypeName.FullName.StartsWith("System.Collections.Generic.Dictionary`2", StringComparison.Ordinal));
        Assert.Contains(referenced, r => r.TypeName.FullName == typeof(SampleItem).FullName);
    }

    [Fact]
    public void EmptyBackingArraysAndEqualStringsAreWrittenOnce()
    {
        // Copies made from characters are separate objects with equal text, so writing them once
        // takes a comparison by value and not by reference.
        var record = new SampleRecord { names = { "same", new string("same".ToCharArray()) }, mName = new string("same".ToCharArray()) };
        record.usedCodeType = new List<int>();
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Samples.Writer().Write(record)), out var all);

        Assert.Single(all.Values, r => r is PrimitiveTypeRecord<string> { Value: "same" });
        var first = root.GetClassRecord(nameof(SampleRecord.skillWeapIds))!.GetArrayRecord("_items")!;
        var second = root.GetClassRecord(nameof(SampleRecord.usedCodeType))!.GetArrayRecord("_items")!;
        // The same record id for both backing arrays means that the empty array is in the stream
        // once.
        Assert.Equal((0, first.Id), (first.Lengths[0], second.Id));
        var back = Samples.Reader().Read<SampleRecord>(Samples.Writer().Write(record));
        Assert.NotSame(back.skillWeapIds, back.usedCodeType);
        // Sharing in the stream must not turn into sharing in memory: an item added to one list
        // may not appear in the other.
        back.skillWeapIds.Add(1);
        Assert.Empty(back.usedCodeType!);
    }

    [Fact]
    public void SameGraphGivesSameBytes()
    {
        // The sample is built twice, so the bytes may not depend on object identity or on anything
        // that differs between two equal graphs.
        Assert.Equal(Samples.Writer().Write(Samples.Full()), Samples.Writer().Write(Samples.Full()));
    }
}
