/*
 * Holds the argument types of every event id in one table and checks both the hub and the game's
 * code against it. The first half registers a Probe through reflection for each id and sends the
 * right types and near misses. The second half uses CallSites to collect the hub calls: argument
 * types come from the IL, ids from the source text, and the debug symbols join the two by
 * position. Disagreements then compares each call with the table. The scan needs the .pdb beside
 * the assembly and the source files on disk.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Text.RegularExpressions;
using Game.Tests.Config;
using vx;

namespace Game.Tests.Core;

/// <summary>
/// Every event id with the argument types its listeners take: a handler of those types hears a send of exactly
/// those types and nothing else, and every call to the hub in the game's code uses those types.
/// </summary>
public sealed class EventSignatureTests
{
    // Each test's own runtime, so its hub starts empty.
    private readonly Engine.Runtime rt = GameServices.SetUp(Engine.Runtime.Start(1));

    /// <summary>
    /// Ids and their argument types, in order. Rows whose types are not in the game yet are left out of the runs until
    /// they are: Fight_EnemyDie (Enemy); Skill_Prop100 to Skill_Prop103 and Skill_AtkRangeEnemys (SkillPropInfo);
    /// Skill_AtkDirEnemys (Skill_EffectAtkEnemy.Info).
    /// </summary>
    private static readonly (ET Id, string Args)[] Table =
    {
        (ET.None, ""),
        (ET.OnVideoCallBack, "object"),
        (ET.OnCleanUp, "bool"),
        (ET.Main_BgMusic, "bool"),
        (ET.Main_ChangeLanguage, ""),
        (ET.Common_ShowFps, ""),
        (ET.Fight_Start1, ""),
        (ET.Fight_Start2, ""),
        (ET.Fight_Start3, ""),
        (ET.Fight_LockTouch, "bool"),
        (ET.Fight_EnemyDie, "Enemy"),
        (ET.Fight_UpdateUI, ""),
        (ET.GameEndWait, ""),
        (ET.Scene_Atk_Right, "bool"),
        (ET.GamePause, "bool"),
        (ET.EnterExitBattle, "bool"),
        (ET.GameEnd, "bool"),
        (ET.GameRestore, ""),
        (ET.RefreshExp, "float, int"),
        (ET.Skill_Prop103, "SkillPropInfo"),
        (ET.Skill_Prop102, "SkillPropInfo"),
        (ET.Skill_Prop101, "SkillPropInfo"),
        (ET.Skill_Prop100, "SkillPropInfo"),
        (ET.Skill_AtkRangeEnemysZhongDu, "int, float, float"),
        (ET.Skill_AtkDirEnemys, "Skill_EffectAtkEnemy.Info"),
        (ET.Skill_InvincibleTime, "float"),
        (ET.Skill_FreezeEnemys, "float"),
        (ET.Skill_HurtEnemys, "float"),
        (ET.Skill_AtkFullScreenEnemys, "float, int, float"),
        (ET.Skill_AtkUnitEnemys, "float, float"),
        (ET.Skill_AtkRangeEnemys, "SkillPropInfo"),
        (ET.Skill_RestoreHP, "float"),
        (ET.GoToNextStage, ""),
        (ET.Skill_AutoAtk, ""),
        (ET.ChangeWeapID, "int"),
        (ET.RefreshTaskIDTimer, "int, int"),
        (ET.RefreshMoney, ""),
        (ET.GoToNextStage_UI, ""),
        (ET.Skill_IncreaseHP, "float"),
        (ET.Skill_IncreaseAtk, "float"),
        (ET.RefreshEnergyTiming, "int"),
        (ET.RefreshTaskIDComplete, ""),
        (ET.ChallengeAgain, ""),
        (ET.RefreshRemainEnemy, "int"),
        (ET.Skill_ChangeAutoAtkState, "bool"),
        (ET.ChangeWeapID_NewSelect, ""),
        (ET.ChangeWeapID_Check, ""),
        (ET.OnCombo, "int"),
        (ET.OnComboUI, "int, int"),
        (ET.OnComboUI_Check, ""),
        (ET.OnWarningEnemy, "int"),
        (ET.CheckMainGuide, ""),
        (ET.RefreshShopItem, ""),
        (ET.RefreshShopRefreshTiming, "int"),
        (ET.RefreshGiftRefreshTiming, "int"),
        (ET.CheckGiftShow, ""),
        (ET.RefreshRankRefreshTiming, "int"),
        (ET.RefreshRank, ""),
        (ET.RefreshPlayerName, ""),
        (ET.RefreshActivityView, ""),
        (ET.RefreshRedPoint_Task, ""),
        (ET.RefreshSpinPoint, ""),
        (ET.SetSpinState, "bool"),
        (ET.IAP_RefreshPoints, ""),
        (ET.RefreshChapterView, ""),
        (ET.RefreshMainWindow, ""),
        (ET.RefreshDiscountGiftTime, "int"),
        (ET.RechargeShopFocus, "int"),
        (ET.E_EQUIP_ERROR, ""),
        (ET.E_EQUIP_ADDNEW, "EquipItem"),
        (ET.E_EQUIP_REMOVE, "EquipItem"),
        (ET.E_EQUIP_UPGRADE, "EquipItem"),
        (ET.E_EQUIP_ISNEW, ""),
        (ET.E_EQUIP_ADDCHIP, ""),
        (ET.E_EQUIP_PLAYER_PUTON, "int"),
        (ET.E_EQUIP_PLAYER_PUTOFF, "int"),
        (ET.OpenUI_Play, "bool"),
        (ET.OpenUI_Story, "int"),
        (ET.OpenUI_Book, "List<BookPackCfg>"),
        (ET.OpenUI_Smith, "List<FuncCfg>"),
        (ET.OpenUI_MainView, "MainWindow.PageType"),
        (ET.OpenUI_Merge, ""),
        (ET.GuideMainPageBtn, "MainWindow.PageType, int"),
        (ET.GuideCheckBattleRightBtn, ""),
        (ET.UpdateBaseData, ""),
        (ET.Pet_RefreshMaxLevel, ""),
        (ET.Pet_RefreshDoubleTime, ""),
        (ET.Pet_ShopBuyPet, "int, int, bool"),
        (ET.Pet_RefreshGiftTime, ""),
        (ET.Pet_RefreshPetCoins, ""),
        (ET.Pet_RefreshAutoMerge, ""),
        (ET.Net_Time, ""),
    };

    /// <summary>
    /// The assembly that holds the hub; type names are looked up in it, and its methods are
    /// scanned.
    /// </summary>
    private static readonly Assembly GameAssembly = typeof(EventMgr).Assembly;

    /// <summary>The argument types of an id, or nothing while one of them is not in the game.</summary>
    private static Type[]? Signature(ET id)
    {
        // RemoveEmptyEntries turns the empty string into no names, hence an empty array: a
        // signature without arguments, which differs from null, a type that was not found. Single
        // throws if the id has no row or more than one.
        var names = Table.Single(r => r.Id == id).Args.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var types = names.Select(TypeNamed).ToArray();
        return types.Any(t => t == null) ? null : types.Select(t => t!).ToArray();
    }

    /// <summary>
    /// Turns a C# name from the table into a type, or null if the game has none.
    /// "List&lt;FuncCfg&gt;" is cut to "FuncCfg", looked up by a second call and wrapped again.
    /// Nested types carry a '+' in reflection, so it becomes '.' before "MainWindow.PageType" is
    /// compared, with or without "vx." in front.
    /// </summary>
    private static Type? TypeNamed(string name) => name switch
    {
        "int" => typeof(int),
        "float" => typeof(float),
        "bool" => typeof(bool),
        "object" => typeof(object),
        _ when name.StartsWith("List<", StringComparison.Ordinal) =>
            TypeNamed(name[5..^1]) is { } item ? typeof(List<>).MakeGenericType(item) : null,
        _ => GameAssembly.GetTypes().FirstOrDefault(t => (t.FullName ?? "").Replace('+', '.') is var full && (full == name || full == "vx." + name)),
    };

    /// <summary>
    /// The ids whose types could be found; the others would have nothing to register a handler
    /// with.
    /// </summary>
    public static TheoryData<ET> Ids()
    {
        var data = new TheoryData<ET>();
        foreach (var (id, _) in Table)
            if (Signature(id) != null) data.Add(id);
        return data;
    }

    /// <summary>
    /// Both sides are sorted, so a missing id and a doubled one each make the sequences differ.
    /// With 92 ids, the seven that may wait leave at least 85.
    /// </summary>
    [Fact]
    public void TheTableHasEveryIdOnce()
    {
        Assert.Equal(Enum.GetValues<ET>().OrderBy(v => v), Table.Select(r => r.Id).OrderBy(v => v));
        Assert.True(Ids().Count >= 85); // only the seven ids of the battle's own types may still wait
    }

    // ------------------------------------------------------------------ dispatch by exact types

    /// <summary>Records the arguments of every call it hears, whatever their types.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// One array per call, so the number of entries is the number of calls and each entry can
        /// be compared with what was sent.
        /// </summary>
        public readonly List<object?[]> Calls = new();
        public void On0() => Calls.Add([]);
        public void On1<A>(A a) => Calls.Add([a]);
        public void On2<A, B>(A a, B b) => Calls.Add([a, b]);
        public void On3<A, B, C>(A a, B b, C c) => Calls.Add([a, b, c]);
        public void On4<A, B, C, D>(A a, B b, C c, D d) => Calls.Add([a, b, c, d]);
    }

    /// <summary>
    /// A method without arguments is not generic, and MakeGenericMethod would throw on it, so it is
    /// returned as it is.
    /// </summary>
    private static MethodInfo Closed(MethodInfo method, Type[] types) => types.Length == 0 ? method : method.MakeGenericMethod(types);

    /// <summary>
    /// Picks one overload by name, parameter count and number of type arguments. SendEvent takes
    /// the id and each value, so two arguments make three parameters; Register takes the id and one
    /// handler, two parameters whatever the arity. Single fails if the hub has no such overload or
    /// more than one.
    /// </summary>
    private static MethodInfo HubMethod(string name, int arity) =>
        typeof(EventMgr).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Single(m => m.Name == name && m.GetParameters().Length == (name == "SendEvent" ? 1 + arity : 2) && m.GetGenericArguments().Length == arity);

    /// <summary>
    /// Reflection names a generic type with a backtick and its number of type parameters, so the
    /// handler of (float, int) is looked up as EventHandler`2 and then closed over the two types.
    /// </summary>
    private static Type HandlerType(Type[] types) =>
        types.Length == 0 ? typeof(EventMgr.EventHandler) : typeof(EventMgr).GetNestedType("EventHandler`" + types.Length)!.MakeGenericType(types);

    /// <summary>
    /// Builds the call that a listener would write by hand: closes the Probe method with the right
    /// number of arguments over the types, binds it to the probe as the hub's delegate type, and
    /// passes it to the matching Register overload.
    /// </summary>
    private static void Register(ET id, Probe probe, Type[] types)
    {
        var on = Closed(typeof(Probe).GetMethod("On" + types.Length)!, types);
        var handler = Delegate.CreateDelegate(HandlerType(types), probe, on);
        Closed(HubMethod("Register", types.Length), types).Invoke(null, [id, handler]);
    }

    /// <summary>
    /// Chooses the overload by the given types and not by the values, so a send as object stays one
    /// even when the boxed value is a VideoCallBack. The values are returned for comparison with
    /// what the probe heard.
    /// </summary>
    private static object?[] Send(ET id, Type[] types)
    {
        var values = types.Select(Sample).ToArray();
        Closed(HubMethod("SendEvent", types.Length), types).Invoke(null, [id, .. values]);
        return values;
    }

    /// <summary>A value of the type, told apart from the other arguments of the same send.</summary>
    private static object? Sample(Type type) => type switch
    {
        _ when type == typeof(int) => 7,
        _ when type == typeof(float) => 2.5f,
        _ when type == typeof(double) => 2.5d,
        _ when type == typeof(bool) => true,
        _ when type == typeof(object) => VideoCallBack.Reward,
        _ when type == typeof(VideoCallBack) => VideoCallBack.Reward,
        _ when type == typeof(MainWindow.PageType) => MainWindow.PageType.Train,
        _ when type == typeof(EquipItem) => new EquipItem { uid = 42 },
        _ when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) => Activator.CreateInstance(type),
        _ => type.IsValueType ? Activator.CreateInstance(type) : null,
    };

    /// <summary>Types a sender may pass by mistake in place of one the listeners take.</summary>
    private static Type[] Mistakes(Type type) => type switch
    {
        _ when type == typeof(int) => [typeof(float), typeof(long)],
        _ when type == typeof(float) => [typeof(int), typeof(double)],
        _ when type == typeof(bool) => [typeof(int)],
        _ when type == typeof(object) => [typeof(VideoCallBack)], // the boxed value's own type: a send without <object>
        _ when type == typeof(MainWindow.PageType) => [typeof(int)],
        _ when type == typeof(List<BookPackCfg>) => [typeof(List<FuncCfg>), typeof(BookPackCfg[])],
        _ when type == typeof(List<FuncCfg>) => [typeof(List<BookPackCfg>), typeof(FuncCfg[])],
        _ => [typeof(object)],
    };

    /// <summary>Signatures next to the given one: an argument less, one more, and each argument mistaken.</summary>
    private static IEnumerable<Type[]> Neighbours(Type[] types)
    {
        // For (float, int) the whole result is (float), (float, int, int), (int, int), (double,
        // int), (float, float) and (float, long).
        if (types.Length > 0) yield return types[..^1];
        // Four is the most arguments the Probe has a method for, so a signature of four gets no
        // longer neighbour.
        if (types.Length < 4) yield return [.. types, typeof(int)];
        for (int i = 0; i < types.Length; i++)
            foreach (var wrong in Mistakes(types[i]))
            {
                // Copied for each mistake, so only one argument is wrong at a time and the
                // caller's array stays unchanged.
                var other = (Type[])types.Clone();
                other[i] = wrong;
                yield return other;
            }
    }

    /// <summary>
    /// One handler is registered and stays for the whole test. The count must be 1 after the right
    /// send and after every neighbour, and 2 after the last right send; that last one shows that
    /// the mismatched sends did not damage the chain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ids))]
    public void AHandlerOfTheTableTypesHearsExactlyThoseTypes(ET id)
    {
        var types = Signature(id)!;
        var probe = new Probe();
        Register(id, probe, types);

        var sent = Send(id, types);
        Assert.Equal([sent], probe.Calls);

        foreach (var other in Neighbours(types))
        {
            Send(id, other);
            Assert.True(probe.Calls.Count == 1, $"{id} ({Describe(types)}) heard a send of ({Describe(other)})");
        }
        Send(id, types);
        Assert.Equal(2, probe.Calls.Count);
    }

    // ------------------------------------------------------------------ the game's own calls

    [Fact]
    public void EveryCallInTheGameUsesTheTableTypes()
    {
        var sites = CallSites.Find(GameAssembly, _ => true);
        Assert.Contains(sites, s => s.Id == ET.OnVideoCallBack && s.Call == "Register"); // the scan sees handlers too
        Assert.Contains(sites, s => s.Id == ET.Net_Time && s.Call == "SendEvent");
        // Compares two independent counts, the calls matched in the IL and the calls written in
        // the source files, so a call that the scan overlooked makes them differ.
        Assert.Equal(CallSites.Written(System.IO.Path.Combine(Repo.Root, "src", "Game")), sites.Count); // none escaped the scan
        var disagreements = Disagreements(sites);
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements));
    }

    /// <summary>Calls as a careless sender or listener would write them; only the scan below looks at them.</summary>
    private static class CarelessCalls
    {
        public static void Hurt() => EventMgr.SendEvent(ET.Skill_HurtEnemys, 3); // int for float
        public static void Pause(bool paused) => EventMgr.SendEvent(ET.GamePause, paused);
        public static void Video() => EventMgr.SendEvent(ET.OnVideoCallBack, VideoCallBack.Reward); // without <object>
        public static void Listen() => EventMgr.Register<int>(ET.GamePause, p => EventMgr.SendEvent(ET.Fight_LockTouch, p > 0));
        public static void Drop(EventMgr.EventHandler h) => EventMgr.Unregister(ET.RefreshExp, h); // no arguments for (float, int)
    }

    /// <summary>
    /// A lambda's body lives in a nested type, so the filter also takes types declared by
    /// CarelessCalls; without that the send inside Listen would be missed. Listen holds two calls
    /// and the other four methods one each, which makes six, and four of them disagree with the
    /// table.
    /// </summary>
    [Fact]
    public void TheScanFlagsCallsOfOtherTypes()
    {
        var sites = CallSites.Find(typeof(EventSignatureTests).Assembly, t => t == typeof(CarelessCalls) || t.DeclaringType == typeof(CarelessCalls));
        Assert.Equal(6, sites.Count);
        // Cuts off the "file:line " prefix up to the first space, so that moving the calls within
        // the file does not break the test, and sorts the rest so that the order of the scan does
        // not matter.
        var flagged = Disagreements(sites).Select(d => d[(d.IndexOf(' ') + 1)..]).Order().ToList();
        Assert.Equal(new[]
        {
            "Register(GamePause; int): the table says (bool)",
            "SendEvent(OnVideoCallBack; VideoCallBack): the table says (object)",
            "SendEvent(Skill_HurtEnemys; int): the table says (float)",
            "Unregister(RefreshExp; ): the table says (float, int)",
        }, flagged);
    }

    /// <summary>
    /// A call whose id is not written as an ET member is reported too, since it cannot be looked
    /// up. An id whose types are not in the game is passed over.
    /// </summary>
    private static List<string> Disagreements(IEnumerable<CallSites.Site> sites)
    {
        var found = new List<string>();
        foreach (var site in sites)
        {
            if (site.Id is not { } id) { found.Add($"{site}: the id is not an ET member written out"); continue; }
            var expected = Signature(id);
            if (expected != null && !expected.SequenceEqual(site.Types))
                found.Add($"{site}: the table says ({Describe(expected)})");
        }
        return found;
    }

    private static string Describe(IEnumerable<Type> types) => string.Join(", ", types.Select(TypeName));

    /// <summary>
    /// The reverse of TypeNamed, so that messages read like the table: generic arguments are named
    /// recursively, and a nested type gets '.' for '+'.
    /// </summary>
    private static string TypeName(Type t) => t switch
    {
        _ when t == typeof(int) => "int",
        _ when t == typeof(float) => "float",
        _ when t == typeof(bool) => "bool",
        _ when t == typeof(object) => "object",
        { IsGenericType: true } => $"{t.Name[..t.Name.IndexOf('`')]}<{Describe(t.GetGenericArguments())}>",
        _ => (t.FullName ?? t.Name).Replace("vx.", "").Replace('+', '.'),
    };

    /// <summary>
    /// Finds every call to the hub in the compiled game: the types come from the call instructions (what the compiler
    /// chose, inferred or written), the id from the source text at the call's line, matched through the debug symbols.
    /// </summary>
    private static class CallSites
    {
        /// <summary>
        /// One call with its place in the source. Id is null when the first argument is not a
        /// literal ET member; Types is empty for a call without event arguments.
        /// </summary>
        public sealed record Site(string File, int Line, string Call, ET? Id, Type[] Types)
        {
            public override string ToString() => $"{System.IO.Path.GetFileName(File)}:{Line} {Call}({Id}; {Describe(Types)})";
        }

        private static readonly string[] Calls = { "Register", "Unregister", "SendEvent" };

        /// <summary>
        /// Finds an instruction by its numeric value while HubCalls walks the raw bytes. Two-byte
        /// instructions have negative keys, because their first byte 0xFE is the high byte of a
        /// short.
        /// </summary>
        private static readonly Dictionary<short, OpCode> OpCodeByValue = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(c => c.Value);

        /// <summary>
        /// A statement's place as the symbols give it, with lines and columns from 1 and the end
        /// column exclusive.
        /// </summary>
        private readonly record struct Span(int StartLine, int StartColumn, int EndLine, int EndColumn)
        {
            public bool Contains(int line, int column) =>
                (line > StartLine || (line == StartLine && column >= StartColumn)) && (line < EndLine || (line == EndLine && column < EndColumn));

            /// <summary>
            /// Serves only to order spans that hold the same position. A line weighs as much as
            /// 10,000 columns, so a lambda body of 40 columns on one line (40) comes before a
            /// statement that reaches over three lines (about 20,000).
            /// </summary>
            public long Size => (long)(EndLine - StartLine) * 10_000 + (EndColumn - StartColumn);
        }

        private sealed record IlCall(MethodBase Caller, Span Span, int Offset, string Call, Type[] Types);

        private sealed record SourceCall(int Line, int Column, string Call, ET? Id);

        /// <summary>
        /// Works in two passes. The first collects the IL calls by source file, each with the span
        /// of its statement; the second reads each file once and pairs its written calls with them.
        /// Mismatches are gathered and asserted together at the end, so one failure names them all.
        /// </summary>
        public static List<Site> Find(Assembly game, Func<Type, bool> include)
        {
            using var pdbStream = File.OpenRead(System.IO.Path.ChangeExtension(game.Location, ".pdb"));
            using var provider = MetadataReaderProvider.FromPortablePdbStream(pdbStream);
            var pdb = provider.GetMetadataReader();

            var byDocument = new Dictionary<string, List<IlCall>>();
            foreach (var method in Methods(game, include))
            {
                var found = HubCalls(method).ToList();
                if (found.Count == 0) continue;
                // Hidden sequence points mark instructions without a source line and would give a
                // call no usable position.
                var points = pdb.GetMethodDebugInformation(MetadataTokens.MethodDefinitionHandle(method.MetadataToken).ToDebugInformationHandle())
                    .GetSequencePoints().Where(p => !p.IsHidden).ToList();
                foreach (var (offset, call, types) in found)
                {
                    // A sequence point covers the instructions up to the next one, so the last
                    // point at or before the call's offset is its statement. If there is none, the
                    // default point has a nil document, which the next line turns into a failure.
                    var point = points.LastOrDefault(p => p.Offset <= offset);
                    Assert.False(point.Document.IsNil, $"{method.DeclaringType}.{method.Name}: no source line for a call to {call}");
                    var file = pdb.GetString(pdb.GetDocument(point.Document).Name);
                    var span = new Span(point.StartLine, point.StartColumn, point.EndLine, point.EndColumn);
                    if (!byDocument.TryGetValue(file, out var list)) byDocument[file] = list = new();
                    list.Add(new IlCall(method, span, offset, call, types));
                }
            }

            var sites = new List<Site>();
            var problems = new List<string>();
            foreach (var (file, ilCalls) in byDocument)
            {
                var path = SourcePath(file);
                // Calls in the same statement share a span; without Distinct each repeat would be
                // searched again for every written call.
                var spans = ilCalls.Select(c => c.Span).Distinct().ToList();
                // Each written call belongs to the innermost statement around it (a lambda's body, not the statement
                // that holds the lambda).
                var written = SourceCalls(File.ReadAllText(path))
                    .GroupBy(s => spans.Where(p => p.Contains(s.Line, s.Column)).OrderBy(p => p.Size).Cast<Span?>().FirstOrDefault())
                    .ToDictionary(g => g.Key ?? default, g => g.ToList());
                // Written calls inside no known span were grouped under null, stored here as the
                // default span. Real lines start at 1, so the zeros of the default cannot be
                // mistaken for a statement.
                if (written.ContainsKey(default))
                    problems.AddRange(written[default].Select(s => $"{path}:{s.Line}: {s.Call} written but not compiled where expected"));

                // Grouped by method as well as span, because one statement can be compiled into
                // more than one method, and each copy must then match the whole written list by
                // itself.
                foreach (var group in ilCalls.GroupBy(c => (c.Caller, c.Span)))
                {
                    var il = group.OrderBy(c => c.Offset).ToList();
                    var src = written.TryGetValue(group.Key.Span, out var s) ? s : new();
                    // The calls of a statement are paired by position, IL offset against order in
                    // the text, so both the count and the names in sequence must agree. If not,
                    // pairing could give a call the id of its neighbour, and the group is reported
                    // instead.
                    if (il.Count != src.Count || il.Zip(src).Any(p => p.First.Call != p.Second.Call))
                    {
                        problems.Add($"{path}:{group.Key.Span.StartLine}: {il.Count} compiled calls, {src.Count} written");
                        continue;
                    }
                    // Takes the types from the IL, where inferred type arguments are known, and
                    // the line and id from the source.
                    sites.AddRange(il.Zip(src, (c, w) => new Site(path, w.Line, c.Call, w.Id, c.Types)));
                }
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            return sites;
        }

        /// <summary>How many calls to the hub the source files below a folder hold (the hub's own file left out).</summary>
        public static int Written(string folder) => Directory
            .EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal)
                && System.IO.Path.GetFileName(f) != "EventMgr.cs")
            .Sum(f => SourceCalls(File.ReadAllText(f)).Count());

        private static string SourcePath(string document)
        {
            // The path stored in the symbols is used directly when the file exists there.
            if (File.Exists(document)) return document;
            // Symbols built elsewhere: the path below src/ is the same in this tree.
            int at = document.Replace('\\', '/').LastIndexOf("/src/", StringComparison.Ordinal);
            // Skips the slash before "src", because Path.Combine would treat a path that begins
            // with one as rooted and drop Repo.Root. "/build/src/Game/A.cs" thus becomes
            // "src/Game/A.cs" below the root. The separators were replaced one for one in the
            // search, so the index also fits the unchanged string.
            var local = at < 0 ? document : System.IO.Path.Combine(Repo.Root, document[(at + 1)..]);
            Assert.True(File.Exists(local), $"source file {document} not found");
            return local;
        }

        /// <summary>
        /// Lists methods and constructors separately because GetMethods leaves constructors out.
        /// GetTypes includes nested types, which brings in the bodies of lambdas, and DeclaredOnly
        /// keeps an inherited method from being listed again for each subclass. The hub's own type
        /// is left out.
        /// </summary>
        private static IEnumerable<MethodBase> Methods(Assembly game, Func<Type, bool> include)
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var type in game.GetTypes())
            {
                if (type == typeof(EventMgr) || !include(type)) continue;
                foreach (var m in type.GetMethods(all)) yield return m;
                foreach (var c in type.GetConstructors(all)) yield return c;
            }
        }

        /// <summary>The calls to the hub in a method body: IL offset, which call, and the handler's argument types.</summary>
        private static IEnumerable<(int Offset, string Call, Type[] Types)> HubCalls(MethodBase method)
        {
            // Abstract and other bodiless methods have no IL, and so no calls.
            var il = method.GetMethodBody()?.GetILAsByteArray();
            if (il == null) yield break;
            // Tokens inside generic code may refer to the type parameters of the method or its
            // type, so ResolveMethod gets both lists as context.
            var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            int i = 0;
            while (i < il.Length)
            {
                // The offset of the instruction itself, taken before i moves past it; sequence
                // points are compared with this number.
                int start = i;
                // The byte 0xFE announces a two-byte instruction: FE 01 becomes the short 0xFE01,
                // the same value that OpCodeByValue has as its key.
                short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                i += il[i] == 0xFE ? 2 : 1;
                var code = OpCodeByValue[value];
                // The operand is a metadata token and is resolved only for call instructions,
                // since other operands need not name a method. Loading a method's address for a
                // delegate is a different instruction and does not count as a call.
                if ((code == OpCodes.Call || code == OpCodes.Callvirt)
                    && method.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs) is MethodInfo target
                    && target.DeclaringType == typeof(EventMgr) && Calls.Contains(target.Name))
                {
                    // SendEvent has the event's types as its own type arguments, while for
                    // Register and Unregister they are read from the delegate type of the second
                    // parameter. A non-generic method or delegate means an event without
                    // arguments.
                    var types = target.Name == "SendEvent"
                        ? (target.IsGenericMethod ? target.GetGenericArguments() : [])
                        : target.GetParameters()[1].ParameterType is { IsGenericType: true } h ? h.GetGenericArguments() : [];
                    yield return (start, target.Name, types);
                }
                // The operand must be skipped exactly: one byte too many or too few, and the next
                // step would read operand bytes as an instruction.
                i += OperandSize(code, il, i);
            }
        }

        /// <summary>
        /// Bytes that follow the instruction. A switch holds a four-byte count and four bytes for
        /// each target, so three targets take 4 + 4 * 3 = 16. Tokens, long branch targets and
        /// 32-bit numbers fall under the default of 4.
        /// </summary>
        private static int OperandSize(OpCode code, byte[] il, int at) => code.OperandType switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
            _ => 4,
        };

        /// <summary>
        /// Allows white space and line breaks around the dot, so a call broken over two lines is
        /// found. The closing word boundary rejects longer names that merely begin with one of the
        /// three.
        /// </summary>
        private static readonly Regex CallStart = new(@"\bEventMgr\s*\.\s*(Register|Unregister|SendEvent)\b", RegexOptions.Compiled);

        /// <summary>
        /// Anchored at both ends, so a cast, a variable or a conditional expression does not pass
        /// for a literal id; such a call gets a null id.
        /// </summary>
        private static readonly Regex LiteralId = new(@"^(?:vx\.)?ET\.(\w+)$", RegexOptions.Compiled);

        /// <summary>Calls to the hub written in a source file (comments and strings left out), with their first argument.</summary>
        private static IEnumerable<SourceCall> SourceCalls(string text)
        {
            // Brackets, commas and hub names inside strings or comments would upset the counting
            // below, so it works on the blanked text, whose indexes equal those of the source.
            var code = CodeOnly(text);
            var lineStarts = new List<int> { 0 };
            for (int k = 0; k < code.Length; k++) if (code[k] == '\n') lineStarts.Add(k + 1);
            foreach (Match m in CallStart.Matches(code))
            {
                int k = m.Index + m.Length, depth = 0;
                // Steps over type arguments to the call's opening bracket. The depth of angle
                // brackets keeps a tuple such as the one in Register<(int, int)>( from being taken
                // for it.
                for (; k < code.Length && !(code[k] == '(' && depth == 0); k++)
                {
                    if (code[k] == '<') depth++;
                    else if (code[k] == '>') depth--;
                }
                if (k >= code.Length) continue; // a method group, not a call
                int argStart = ++k;
                // The first argument ends at the first comma or closing bracket outside any nested
                // brackets, so a comma inside an inner call does not cut it short.
                for (depth = 0; k < code.Length && !(depth == 0 && (code[k] == ',' || code[k] == ')')); k++)
                {
                    if (code[k] is '(' or '[' or '{') depth++;
                    else if (code[k] is ')' or ']' or '}') depth--;
                }
                var first = code[argStart..k].Trim();
                var id = LiteralId.Match(first) is { Success: true } lit && Enum.TryParse<ET>(lit.Groups[1].Value, out var parsed) ? parsed : (ET?)null;
                int line = lineStarts.FindLastIndex(s => s <= m.Index);
                yield return new SourceCall(line + 1, m.Index - lineStarts[line] + 1, m.Groups[1].Value, id);
            }
        }

        /// <summary>The text with comments, strings and characters blanked (line breaks kept, so positions hold).</summary>
        private static string CodeOnly(string text)
        {
            // Blanks are written into a copy while lookups such as the search for a comment's end
            // use the unchanged text. Both keep the same length, so one index serves for both.
            var s = text.ToCharArray();
            int i = 0;
            // Tolerates an end beyond the text, which an unclosed string can produce, and leaves
            // line breaks so that line numbers stay right.
            void Blank(int from, int to)
            {
                for (int k = from; k < to && k < s.Length; k++) if (s[k] != '\n') s[k] = ' ';
            }
            while (i < s.Length)
            {
                if (s[i] == '/' && i + 1 < s.Length && s[i + 1] == '/')
                {
                    int end = text.IndexOf('\n', i);
                    end = end < 0 ? s.Length : end;
                    Blank(i, end);
                    i = end;
                }
                else if (s[i] == '/' && i + 1 < s.Length && s[i + 1] == '*')
                {
                    // A block comment that is not closed reaches to the end of the text.
                    int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    end = end < 0 ? s.Length : end + 2;
                    Blank(i, end);
                    i = end;
                }
                else if (s[i] == '"' || s[i] == '\'')
                {
                    char quote = s[i];
                    // Recognises @", $@" and @$": in the first two the character before the quote
                    // is '@', in the third it is '$' with '@' before it. The difference decides
                    // how the end of the string is found.
                    bool verbatim = quote == '"' && i > 0 && (text[i - 1] == '@' || (i > 1 && text[i - 1] == '$' && text[i - 2] == '@'));
                    int k = i + 1;
                    while (k < s.Length)
                    {
                        // In a verbatim string a doubled quote stands for a quote and does not end
                        // it.
                        if (verbatim && text[k] == '"' && k + 1 < s.Length && text[k + 1] == '"') { k += 2; continue; }
                        // Elsewhere a backslash takes the next character with it, so \" and '\''
                        // do not end the literal early.
                        if (!verbatim && text[k] == '\\') { k += 2; continue; }
                        // A string that is not verbatim also ends at the line break, so a stray
                        // quote blanks at most the rest of its line.
                        if (text[k] == quote || (!verbatim && text[k] == '\n')) break;
                        k++;
                    }
                    Blank(i, k + 1);
                    // Continues after the closing quote; stopping on it would open a new string
                    // there.
                    i = k + 1;
                }
                else
                {
                    i++;
                }
            }
            return new string(s);
        }
    }
}
