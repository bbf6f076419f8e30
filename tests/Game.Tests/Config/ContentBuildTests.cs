/*
 * Runs the content compiler over a temporary copy of the repository's JSON tables and checks both
 * of its outcomes. Untouched tables must compile to exactly the shipped binary files; a table with
 * one edit, or a broken file, must give errors that say where the fault is. The constructor makes
 * the copy, a test changes one file in it and calls ContentCompiler.Compile with the shared schema
 * text, and Dispose removes the folder. The last test leaves the tables alone and compares the
 * schema itself with the expected row layouts and with the tables in ConfigMap.
 */
using System.Text.Json.Nodes;
using ContentBuild;
using vx;

namespace Game.Tests.Config;

public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case edits a folder
    /// of its own and can't spoil another's tables. The random name also keeps parallel runs apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));

    public ContentBuildTests()
    {
        Directory.CreateDirectory(folder);
        // The whole set is copied although a case changes one file, because the compiler checks
        // references between tables: a stage needs its waves, a book its skill. With a table left
        // out, its own error would mix with the one under test.
        foreach (var file in Directory.GetFiles(Repo.Tables, "*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Read once and shared by all the cases; the text is passed on as it is and no test alters it.
    /// </summary>
    private static readonly string SchemaText = File.ReadAllText(Repo.Schema);

    [Fact]
    public void TheShippedContentCompilesToTheShippedFiles()
    {
        var result = ContentCompiler.Compile(folder, SchemaText);
        // The errors are joined into the assertion's message, so a failing run shows what the
        // compiler objected to, not just that Ok was false.
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        // 31 files are one more than the 30 tables ConfigMgr.Init loads: Language is compiled here
        // too, though Init leaves it out. A new table changes both counts.
        Assert.Equal(31, result.Files.Count);
        // The comparison is byte for byte, so the compiler has to write the same input in the same
        // way each time. Editing a JSON table without rebuilding its .bin file fails here, and the
        // message is the name of the table that differs.
        foreach (var (name, bytes) in result.Files)
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(ConfigScope.ShippedConfigs, name + ".bin"))), name);
    }

    // One case per kind of bad content: what is changed, and the message that must name table, row and field.
    private static readonly Dictionary<string, (string File, Action<JsonNode> Edit, string Message)> Cases = new()
    {
        ["duplicate id"] = ("Book", t => Items(t).Add(Items(t)[0]!.DeepClone()), "field Id: duplicate id 1001: row #1 has it too"),
        ["id out of its width"] = ("Book", t => Row(t, 1001)["Id"] = 40000, "Book.json, row Id 40000, field Id: 40000 is out of the 16-bit range"),
        ["int out of its width"] = ("Stage", t => Row(t, 101)["Wavegold"] = 3000000000, "Stage.json, row Id 101, field Wavegold: 3000000000 is out of the 32-bit range"),
        ["unknown field"] = ("Stage", t => Row(t, 101)["Wavegld"] = 1, "Stage.json, row Id 101, field Wavegld: StageCfg has no field \"Wavegld\""),
        ["wrong value type"] = ("Stage", t => Row(t, 101)["Wavegold"] = "many", "Stage.json, row Id 101, field Wavegold: \"many\" is not an integer"),
        ["stage to wave"] = ("Stage", t => Row(t, 101)["Wave"]![0]!["Val1"] = 77, "Stage.json, row Id 101, field Wave[0].Val1: wave table 77 does not exist"),
        ["wave to group"] = ("Wave", t => Row(t, 11)["Group"]![0]!["Val"]![0] = 4242, "Wave.json, row Id 11, field Group[0].Val[0]: enemy group 4242 does not exist"),
        ["group to enemy"] = ("Group", t => Row(t, 1001)["Enemy"] = new JsonArray(1, -99), "Group.json, row Id 1001, field Enemy[1]: enemy 99 does not exist"),
        ["enemy to model"] = ("Enemy", t => Row(t, 1)["Model"] = 99, "Enemy.json, row Id 1, field Model: enemy model 99 does not exist"),
        ["model to its attack rows"] = ("EnemyAttack", t => Items(t).Remove(Row(t, 111)), "EnemyModel.json, row Id 1, field Id: the death row 111 (model 1 × 100 + 11) does not exist"),
        ["model to its first attack"] = ("EnemyAttack", t => Items(t).Remove(Row(t, 201)), "EnemyModel.json, row Id 2, field Id: the attack row 201"),
        ["chapter to pack groups"] = ("Chapter", t => Row(t, 1)["BookPackGroup"] = "1;7", "Chapter.json, row Id 1, field BookPackGroup: no book pack has the group 7"),
        ["chapter to its special pack"] = ("Chapter", t => Row(t, 1)["SpecialBook"] = "95,3", "Chapter.json, row Id 1, field SpecialBook: book pack 95 does not exist"),
        ["chapter to funcs"] = ("Chapter", t => Row(t, 1)["SmithFunc"] = "1;77", "Chapter.json, row Id 1, field SmithFunc: blacksmith tool 77 does not exist"),
        ["chapter to buffs"] = ("Chapter", t => Row(t, 1)["BuffId"] = "10009,0", "Chapter.json, row Id 1, field BuffId: chapter buff 10009 does not exist"),
        ["chapter to stories"] = ("Chapter", t => Row(t, 1)["StoryLine"] = "42", "Chapter.json, row Id 1, field StoryLine: story 42 does not exist"),
        ["chapter to dialogues"] = ("Chapter", t => Row(t, 2)["FinishDialogue"] = 55, "Chapter.json, row Id 2, field FinishDialogue: dialogue group 55 does not exist"),
        ["chapter to drops"] = ("Chapter", t => Row(t, 1)["FirstDrop"] = "11;404", "Chapter.json, row Id 1, field FirstDrop: drop pack 404 does not exist"),
        ["chapter to stages"] = ("Chapter", t => Row(t, 1)["TotalStage"] = 11, "Chapter.json, row Id 1, field TotalStage: stage 111 does not exist"),
        ["drop to equipment chips"] = ("DropPack", t => Row(t, 11)["ChipId"]![0] = 9999, "DropPack.json, row Id 11, field ChipId[0]: chip 9999 is not the chip of any equipment"),
        ["text to language"] = ("Book", t => Row(t, 1001)["Name"]!["Id"] = 99999, "Book.json, row Id 1001, field Name.Id: text 99999 is not in the Language table"),
        ["wheel text to language"] = ("Spin", t => Row(t, 1)["NameKEY"] = 31999, "Spin.json, row Id 1, field NameKEY: text 31999 is not in the Language table"),
        ["skill to book"] = ("Skill", t => Row(t, 1)["BookId"] = 4444, "Skill.json, row Id 1, field BookId: book 4444 does not exist"),
        ["book to skill"] = ("Book", t => Row(t, 1001)["SkillId"] = 444, "Book.json, row Id 1001, field SkillId: skill 444 does not exist"),
        ["malformed list text"] = ("Chapter", t => Row(t, 1)["BookStage"] = "1;;3", "Chapter.json, row Id 1, field BookStage: malformed list \"1;;3\""),
        ["malformed pair list"] = ("Chapter", t => Row(t, 1)["SpecialBook"] = "90", "Chapter.json, row Id 1, field SpecialBook: malformed list \"90\": \"90\" is not 2 numbers joined by \",\""),
        ["malformed decimal list"] = ("Enemy", t => Row(t, 1)["Posx"] = "1.5;x", "Enemy.json, row Id 1, field Posx: malformed list \"1.5;x\""),
        ["tuning key missing"] = ("Misc", t => Items(t).Remove(Items(t).First(r => (string?)r!["Key"] == "BOSS_TIPS")), "Misc.json, field Key: the tuning value \"BOSS_TIPS\" is missing"),
        ["tuning value not an integer"] = ("Misc", t => Items(t).First(r => (string?)r!["Key"] == "Init_Weapon")!["Para1"] = "one", "field Para1: \"Init_Weapon\" is \"one\": an integer is needed"),
        ["tuning value not a decimal"] = ("Misc", t => Items(t).First(r => (string?)r!["Key"] == "BOSS_TIPS")!["Para1"] = "2s", "field Para1: \"BOSS_TIPS\" is \"2s\": a decimal number is needed"),
        ["tuning list too short"] = ("Misc", t => Items(t).First(r => (string?)r!["Key"] == "Pet_2")!["Para1"] = "3;2;2;3", "\"Pet_2\" is \"3;2;2;3\": a list of 5 integers is needed"),
        ["coin pack malformed"] = ("Misc", t => Items(t).First(r => (string?)r!["Key"] == "Cash_2")!["Para1"] = "60000", "\"Cash_2\" is \"60000\": a list of 2 integers is needed"),
        ["tuning key used twice"] = ("Misc", t => Items(t).Add(new JsonObject { ["Id"] = 900, ["Key"] = "BOSS_TIPS", ["Para1"] = "3" }), "Misc.json, row Id 900, field Key: the key \"BOSS_TIPS\" is used by row 1 too"),
        ["tuning reference"] = ("Misc", t => Items(t).First(r => (string?)r!["Key"] == "Experience_PetId")!["Para1"] = "12", "\"Experience_PetId\" names pet level 12, which does not exist"),
        ["parallel lists of unequal lengths"] = ("DropPack", t => ((JsonArray)Row(t, 11)["Weight"]!).RemoveAt(2), "DropPack.json, row Id 11, field Weight: 2 entries, parallel to the 3 of ChipId"),
        ["parallel settlement lists"] = ("Rank", t => Row(t, 1)["Settlementreward2"] = "2,500", "Rank.json, row Id 1, field Settlementreward2: 1 entries, parallel to the 2 of Settlementreward1"),
        ["enemy hp of 0"] = ("Enemy", t => Row(t, 1)["Hp"] = 0, "Enemy.json, row Id 1, field Hp: the hp is 0: it must be above 0"),
        ["stage attack rate of 0"] = ("Stage", t => Row(t, 101)["AtkRate"] = 0, "Stage.json, row Id 101, field AtkRate: the attack rate is 0: it must be above 0"),
        ["stage hp rate of 0"] = ("Stage", t => Row(t, 102)["HpRate"] = 0, "Stage.json, row Id 102, field HpRate: the hp rate is 0: it must be above 0"),
        ["enemy kind parameters"] = ("Enemy", t => Row(t, 3)["Param"] = "3;1.0", "Enemy.json, row Id 3, field Param: kind 3 reads 4 parameters; the row has 2"),
        ["enemy volleys"] = ("Enemy", t => Row(t, 5)["Skill"] = "1", "Enemy.json, row Id 5, field Skill: kind 5 fires 2 volleys; the row has 1"),
        ["enemy bullets"] = ("Enemy", t => Row(t, 2)["Skill"] = "9", "Enemy.json, row Id 2, field Skill: bullet 9 does not exist"),
        ["skill parameters"] = ("Skill", t => Row(t, 8)["Para"] = "1;0.5", "Skill.json, row Id 8, field Para: skill type 8 reads 4 parameters; the row has 2"),
        ["skill type"] = ("Skill", t => Row(t, 29)["SkillType"] = 150, "Skill.json, row Id 29, field SkillType: skill type 150 has no skill class"),
        ["story to story"] = ("Story", t => Row(t, 1)["Choice1Next"] = "9,100", "Story.json, row Id 1, field Choice1Next: story 9 does not exist"),
        ["reward id"] = ("Chapter", t => Row(t, 1)["FirstGoldReward"] = "5,7777,5", "Chapter.json, row Id 1, field FirstGoldReward: chip 7777 is not the chip of any equipment"),
        ["reward type"] = ("SevenDays", t => Row(t, 1)["RewardID1"] = "99,1,0", "SevenDays.json, row Id 1, field RewardID1: reward type 99 is not one of 1..14"),
        ["wheel slots"] = ("Spin", t => Items(t).Remove(Row(t, 6)), "Spin.json, field ChapterId: the wheel of chapter 1 has 5 slots; a wheel needs at least 6"),
        ["rival range"] = ("RankNPC", t => Row(t, 101)["Day1"] = "3;1", "RankNPC.json, row Id 101, field Day1: the least 3 is above the most 1"),
        ["rank to tower stage"] = ("Rank", t => Row(t, 3)["Npclevel"] = 20, "Rank.json, row Id 3, field Npclevel: the tower run starts at stage 20, but tower stage 99920 does not exist"),
        ["language text missing"] = ("Language", t => Items(t)[0]!.AsObject().Remove("Cn"), "Language.json, row Id 100, field Cn: the Chinese text is missing"),
    };

    /// <summary>
    /// The theory receives just the name of a case and looks the rest up, because the edit is a
    /// delegate, which the test runner can't serialise. With names, each case is listed and can be
    /// run by itself.
    /// </summary>
    public static IEnumerable<object[]> CaseNames() => Cases.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Some of the cases in numbers: 40000 is above 32767, the most a 16-bit id holds, and
    /// 3000000000 is above the 32-bit limit of 2147483647. Enemy -99 in a group is reported as
    /// enemy 99, so the sign isn't part of the reference. Taking the third Weight from drop pack 11
    /// leaves 2 entries beside 3 chips.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void BadContentIsRefusedWithAMessageNamingTableRowAndField(string kind)
    {
        // File is the table that gets edited, which isn't always the one the message names:
        // removing row 111 from EnemyAttack is reported against EnemyModel row 1, since model 1
        // needs its death row at 1 × 100 + 11 = 111.
        var (file, edit, message) = Cases[kind];
        var path = Path.Combine(folder, file + ".json");
        var table = JsonNode.Parse(File.ReadAllText(path))!;
        // The edit changes the parsed tree in place and counts on certain shipped rows being
        // there, such as stage 101 or the BOSS_TIPS key. If one is renamed or removed from the
        // tables, the case fails here, before anything is compiled.
        edit(table);
        File.WriteAllText(path, table.ToJsonString());

        var result = ContentCompiler.Compile(folder, SchemaText);
        Assert.False(result.Ok);
        // One error holds back the whole output, the tables without faults included, so a
        // half-valid set of files can't be produced.
        Assert.Empty(result.Files);
        // A match inside any one error is enough, because an edit may cause further errors and
        // some expected texts are just the part of the message that matters.
        Assert.Contains(result.Errors, e => e.ToString().Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The four cases fail at successive depths: no file at all, text that isn't JSON, JSON whose
    /// root is no object, and a proper root with a field the schema doesn't know. A null text
    /// stands for deleting the file.
    /// </summary>
    [Theory]
    [InlineData("Talent", null, "Talent.json: the table file is missing")]
    [InlineData("Stage", "{\"Items\": [", "Stage.json: not valid JSON")]
    [InlineData("Stage", "[]", "Stage.json: the document must be an object whose \"Items\" is the list of rows")]
    [InlineData("Stage", "{\"Items\": [], \"Extra\": 1}", "Stage.json, field Extra: StageTable has no field \"Extra\"")]
    public void ABrokenFileIsRefused(string file, string? text, string message)
    {
        var path = Path.Combine(folder, file + ".json");
        if (text == null) File.Delete(path);
        else File.WriteAllText(path, text);

        var result = ContentCompiler.Compile(folder, SchemaText);
        // The match is on the start of the error, so the file name must come first while any
        // detail after the expected text is left open. Other errors may stand beside it.
        Assert.Contains(result.Errors, e => e.ToString().StartsWith(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Ties three descriptions together: the schema text, the expected layouts in RowLayouts, and
    /// the row classes listed in ConfigMap. A change to a table's fields has to be made in all of
    /// them.
    /// </summary>
    [Fact]
    public void TheSchemaHasTheDesignLayoutOfEveryTable()
    {
        var schema = Schema.Parse(SchemaText);
        foreach (var (type, layout) in RowLayouts.All)
        {
            var table = schema.Find(type);
            // Checked apart from the layout so that a missing table is reported by its name
            // instead of ending in a null reference on the next line.
            Assert.True(table != null, $"the schema has no table {type}");
            // Each field becomes "name:type" and they are joined in the order of the schema, so a
            // moved field fails as surely as a renamed or retyped one. Order matters in
            // FlatBuffers: without explicit ids, a field's place decides its slot, and files
            // already built would be read wrongly.
            Assert.Equal(layout, string.Join(" ", table!.Fields.Select(f => f.Name + ":" + Fbs(f))));
        }
        foreach (var item in ConfigMap.Items)
        {
            var root = schema.Find(Schema.RootName(item.FileName))!;
            // Slot 0 of the root must be the field Items, holding rows whose schema type has the
            // same name as the C# row class. Assert.Single fails when there is no such field and
            // hands back the one it finds, whose row type is then compared.
            Assert.Equal(item.RowType.Name, Assert.Single(root.Fields, f => f.Slot == 0 && f.Name == "Items").TableType);
        }
    }

    /// <summary>
    /// Writes a field's type the way a schema file does, to match the layout texts: an IntVector
    /// gives "[int]", a vector of tables the row type in brackets. The last arm is for a single
    /// nested table, written as its bare type name; a new FieldKind needs an arm of its own, or it
    /// would end up there.
    /// </summary>
    private static string Fbs(SchemaField f) => f.Kind switch
    {
        FieldKind.Short => "short", FieldKind.Int => "int", FieldKind.Float => "float", FieldKind.String => "string",
        FieldKind.ShortVector => "[short]", FieldKind.IntVector => "[int]", FieldKind.FloatVector => "[float]",
        FieldKind.StringVector => "[string]", FieldKind.TableVector => $"[{f.TableType}]", _ => f.TableType!,
    };

    /// <summary>
    /// Returns the live array, not a copy, so Add and Remove on it change the table that is written
    /// back. A row to be repeated must be cloned first, as in the duplicate id case, because a
    /// JsonNode can have just one parent.
    /// </summary>
    private static JsonArray Items(JsonNode table) => table["Items"]!.AsArray();

    /// <summary>
    /// Finds a row by its Id, wherever it stands in the list, and returns the live object for
    /// editing. Single throws when no row or more than one has that id, so an edit can't silently
    /// miss its target.
    /// </summary>
    private static JsonObject Row(JsonNode table, int id) => Items(table).Single(r => (int)r!["Id"]! == id)!.AsObject();
}
