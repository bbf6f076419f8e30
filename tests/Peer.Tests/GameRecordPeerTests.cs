/*
 * Compares two sets of record classes that share their full names: vx.* in this library and Real.*
 * in the game's, kept apart by the extern alias. RecordFiller fills a record of either side from a
 * seed, one serializer writes it, the other reads it, and RecordAssert compares the two. Further
 * theories compare field lists, the class descriptions in the streams and their lengths. The last
 * two tests use the Without surrogate to write a player that lacks one member and follow it
 * through the game's loading.
 */
extern alias game;

using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Engine;
using Game.Tests.Data;
using Real = game::vx;

/// <summary>
/// The game's own records against the platform's binary serializer: streams it writes from the look-alikes load
/// through the game's reader into the real records field for field, the game's files load through it back into
/// equal look-alikes, and a file of an older build that lacks a member still loads.
/// </summary>
public sealed class GameRecordPeerTests
{
    // Building a real player record reads the starting values of the shipped tables, in each test's own runtime.
    private readonly Engine.Runtime runtime = Real.GameServices.SetUp(Engine.Runtime.Start(1));

    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime is already set up when
    /// the tables load.
    /// </summary>
    public GameRecordPeerTests() => Real.ConfigMgr.Init();

    public static TheoryData<Type, Type> Pairs() => new()
    {
        { typeof(vx.SettingData), typeof(Real.SettingData) },
        { typeof(vx.PlayerData), typeof(Real.PlayerData) },
        { typeof(vx.EquipData), typeof(Real.EquipData) },
        { typeof(vx.EquipItem), typeof(Real.EquipItem) },
        { typeof(vx.JewelData), typeof(Real.JewelData) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheLookAlikesStoreTheRealRecordsFieldsInOrder(Type lookAlike, Type real)
    {
        Assert.Equal(real.FullName, lookAlike.FullName);
        // Both arrays keep the order of StoredFields, so a field that was moved fails just like
        // one that was renamed or retyped.
        Assert.Equal(Describe(real), Describe(lookAlike));
    }

    /// <summary>
    /// Three names with four seeds each give twelve rows. The names are those the switch helpers
    /// below understand.
    /// </summary>
    public static TheoryData<string, int> Samples()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "SettingData", "PlayerData", "EquipData" })
            for (int seed = 1; seed <= 4; seed++) data.Add(name, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void PlatformStreamsLoadIntoTheRealRecords(string name, int seed)
    {
        var lookAlike = RecordFiller.Fill(NewLookAlike(name), seed);
        var real = Read(name, PeerStreams.PlatformWrite(lookAlike));
        RecordAssert.Same(lookAlike, real);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void TheGamesStreamsLoadThroughThePlatformSerializer(string name, int seed)
    {
        var real = RecordFiller.Fill(NewReal(name), seed);
        // The stream names the game's library, so PlatformRead redirects its classes to the
        // look-alikes.
        var lookAlike = PlatformRead(Real.DataMgr.Serialize(real));
        RecordAssert.Same(real, lookAlike);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void BothStreamsNameTheSameClassesAndMembers(string name, int seed)
    {
        var platform = PeerStreams.PlatformWrite(RecordFiller.Fill(NewLookAlike(name), seed));
        var game = Real.DataMgr.Serialize(RecordFiller.Fill(NewReal(name), seed));
        string here = typeof(vx.PlayerData).Assembly.FullName!;
        // The platform's stream names this library where the game's names RecordLibrary. The name
        // is replaced before comparing, so any other difference in class, library or member order
        // still fails.
        Assert.Equal(PeerStreams.ClassesAndMembers(platform, withLibrary: true).Select(d => d.Replace(here, Real.DataMgr.RecordLibrary, StringComparison.Ordinal)), PeerStreams.ClassesAndMembers(game, withLibrary: true));
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void TheGamesFilesOfFilledRecordsAreNoLargerThanThePlatforms(string name, int seed)
    {
        // Both named in this library, so that only the layout differs, not the length of the library's name.
        var game = new NrbfWriter(typeof(vx.PlayerData).Assembly.FullName!).Write(RecordFiller.Fill(NewReal(name), seed));
        var platform = PeerStreams.PlatformWrite(RecordFiller.Fill(NewLookAlike(name), seed));
        Assert.True(game.Length <= platform.Length, $"{name} {seed}: {game.Length} bytes from the game, {platform.Length} from the platform's serializer");
    }

    [Fact]
    public void TheSameSeedFillsBothSidesAlike()
    {
        // The two directions above compare like with like only if the look-alikes take the same values.
        RecordAssert.Same(RecordFiller.Fill(new vx.PlayerData(), 9), RecordFiller.Fill(new Real.PlayerData(), 9));
    }

    [Fact]
    public void APlayerFileOfABuildWithoutTheLastMemberLoadsWithItEmptyAfterTheRepair()
    {
        var old = RecordFiller.Fill(new vx.PlayerData(), 11);
        // Given an entry on purpose: a null after loading can then only mean that the member was
        // absent from the stream.
        old.signTotalRewrardState = new Dictionary<int, int> { [1] = 1 };
        var formatter = new BinaryFormatter { SurrogateSelector = new Without(typeof(vx.PlayerData), nameof(vx.PlayerData.signTotalRewrardState)) };
        using var stream = new MemoryStream();
        formatter.Serialize(stream, old);

        var loaded = (Real.PlayerData)Read("PlayerData", stream.ToArray());
        Assert.Null(loaded.signTotalRewrardState);
        // A neighbouring member must still load. The null-conditional counts also accept a record
        // in which both sides are null.
        Assert.Equal(old.signRechagerRewardState?.Count, loaded.signRechagerRewardState?.Count);
        // Check is what turns the missing dictionary into an empty one; reading alone leaves it
        // null.
        loaded.Check();
        var repaired = loaded.signTotalRewrardState;
        Assert.NotNull(repaired);
        Assert.Empty(repaired);
    }

    [Fact]
    public void LoadingSuchAFileSaysWhichMembersKeptANewRecordsValues()
    {
        var old = RecordFiller.Fill(new vx.PlayerData(), 12);
        var formatter = new BinaryFormatter { SurrogateSelector = new Without(typeof(vx.PlayerData), nameof(vx.PlayerData.signTotalRewrardState)) };
        using var stream = new MemoryStream();
        formatter.Serialize(stream, old);
        // The GUID gives each run its own folder, so parallel runs do not meet and the recursive
        // delete removes nothing else.
        string folder = Path.Combine(Path.GetTempPath(), "peer-old-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        try
        {
            runtime.Paths.PersistentDataPath = folder;
            // LoadData looks for a file named after the full type name, here vx.PlayerData.data,
            // in the persistent path set just before.
            File.WriteAllBytes(Path.Combine(folder, typeof(Real.PlayerData).FullName + ".data"), stream.ToArray());
            Real.DataMgr.Instance.LoadData(out Real.PlayerData? loaded);

            Assert.NotNull(loaded);
            // Counted by reflection, so the expected message stays right when a member is added to
            // the record.
            int stored = RecordFiller.StoredFields(typeof(Real.PlayerData)).Count();
            var warning = Assert.Single(logs.Messages(LogLevel.Warning), m => m.Contains("the record lacks"));
            Assert.EndsWith($"the record lacks 1 of the {stored} members of vx.PlayerData (signTotalRewrardState); they keep a new record's values", warning);
        }
        finally
        {
            // The sink list is shared by the whole process, so the sink has to go even when an
            // assertion fails.
            Log.RemoveSink(logs);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The last arm takes every other name as EquipData. A new sample name needs its own arm here,
    /// in NewReal and in Read, or it would silently test the wrong record.
    /// </summary>
    private static object NewLookAlike(string name) => name switch
    {
        "SettingData" => new vx.SettingData(),
        "PlayerData" => new vx.PlayerData(),
        _ => new vx.EquipData(),
    };

    private static object NewReal(string name) => name switch
    {
        "SettingData" => new Real.SettingData(),
        "PlayerData" => new Real.PlayerData(),
        _ => new Real.EquipData(),
    };

    private static object Read(string name, byte[] image) => name switch
    {
        "SettingData" => Real.DataMgr.Deserialize<Real.SettingData>(image),
        "PlayerData" => Real.DataMgr.Deserialize<Real.PlayerData>(image),
        _ => Real.DataMgr.Deserialize<Real.EquipData>(image),
    };

    /// <summary>
    /// The binder is needed because the formatter would otherwise resolve the classes in the
    /// library the stream names, giving the game's types.
    /// </summary>
    private static object PlatformRead(byte[] bytes) =>
        new BinaryFormatter { Binder = new ToLookAlikes() }.Deserialize(new MemoryStream(bytes));

    /// <summary>Every stored field as "name: type", with the record types named without their library.</summary>
    private static string[] Describe(Type type) => RecordFiller.StoredFields(type)
        .Select(f => $"{f.Name}: {Name(f.FieldType)}")
        .ToArray();

    /// <summary>
    /// Built by hand because FullName of a closed generic includes the library of each argument,
    /// which differs between the two sides. Recursion covers nested generics, so a dictionary of
    /// lists is spelled out down to its element type.
    /// </summary>
    private static string Name(Type type) => type.IsGenericType
        ? $"{type.GetGenericTypeDefinition().FullName}<{string.Join(",", type.GetGenericArguments().Select(Name))}>"
        : type.FullName!;

    /// <summary>Reads the classes of the game's library as the look-alikes of this one.</summary>
    private sealed class ToLookAlikes : SerializationBinder
    {
        private static readonly string Game = Real.DataMgr.RecordLibrary;
        private static readonly string Here = typeof(vx.PlayerData).Assembly.FullName!;

        public override Type? BindToType(string assemblyName, string typeName)
        {
            // A generic type carries the library of its arguments inside its own name, so a list
            // of game records needs this replacement although the list belongs to the platform.
            // Other library names stay as they are.
            typeName = typeName.Replace(Game, Here, StringComparison.Ordinal);
            if (assemblyName == Game) assemblyName = Here;
            // Throwing matters: after a null result the formatter would fall back to its own
            // lookup instead of reporting the class that has no look-alike.
            return Type.GetType($"{typeName}, {assemblyName}", throwOnError: true);
        }
    }

    /// <summary>Writes a record with one member left out, as a build that did not have it yet would.</summary>
    private sealed class Without(Type type, string member) : ISurrogateSelector, ISerializationSurrogate
    {
        private ISurrogateSelector? next;

        public void ChainSelector(ISurrogateSelector selector) => next = selector;

        public ISurrogateSelector? GetNextSelector() => next;

        public ISerializationSurrogate? GetSurrogate(Type t, StreamingContext context, out ISurrogateSelector selector)
        {
            selector = this;
            // Null for any other type leaves it to the formatter's normal handling, so only the
            // chosen record is written by hand.
            return t == type ? this : null;
        }

        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
        {
            // Writes the fields in their usual order minus the one left out. The declared type is
            // passed along because a null value has no type of its own.
            foreach (var field in RecordFiller.StoredFields(type))
                if (field.Name != member) info.AddValue(field.Name, field.GetValue(obj), field.FieldType);
        }

        /// <summary>
        /// The surrogate serves writing only; these streams are read by the game's own reader.
        /// </summary>
        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) =>
            throw new NotSupportedException();
    }
}
