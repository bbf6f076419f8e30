/*
 * Checks loaded content tables against each other and gathers the problems as ContentError entries
 * instead of stopping at the first. Run makes an instance, whose constructor indexes chips,
 * dialogue groups and pack groups, then CheckAll walks the tables and the gathered list is
 * returned. Error takes the table and row from fields, so Each or Enter must set them before a
 * row's check runs; ForEach does the same for the field name of a list element. The list parsers
 * report malformed text themselves and return null, which tells the caller to skip whatever
 * depends on the list.
 */
using System.Reflection;
using vx;

namespace ContentBuild;

/// <summary>
/// The checks of the loaded content as a whole: references between tables, list texts, parallel lists, the
/// values an enemy needs to be fought, and the tuning values. Each problem names its table, row and field.
/// </summary>
public sealed class ContentChecks
{
    /// <summary>
    /// The highest type RewardType accepts; the range is 1 to 14, both ends included.
    /// </summary>
    private const int RewardTypeMax = 14;
    /// <summary>
    /// The reward types whose id RewardItem looks up. Another type within the range passes with its
    /// id unchecked.
    /// </summary>
    private const int RewardBook = 1, RewardTool = 3, RewardFragment = 5, RewardSkin = 10;

    private readonly LoadedContent c;
    private readonly List<ContentError> errors = new();
    /// <summary>
    /// These three sets hold values of columns other than the row's Id, so a reference to one is
    /// tested against the set and not with Has, which is asked for row ids.
    /// </summary>
    private readonly HashSet<int> chipIds = new();
    private readonly HashSet<int> dialogueGroups = new();
    private readonly HashSet<int> packGroups = new();

    /// <summary>
    /// Where the check stands now, read by Error. A value left from an earlier row would put a
    /// problem in the wrong place, so code that reports outside Each sets table and row itself.
    /// </summary>
    private string table = "";
    private string row = "";
    /// <summary>
    /// The list element ForEach is on, such as ChipId[2], and empty outside ForEach. Ref, Chip and
    /// RewardType fall back on it when they get no field name.
    /// </summary>
    private string currentField = "";

    /// <summary>
    /// The sets are filled from whole tables before any check runs, so a chapter or drop pack can
    /// be tested whatever the order in CheckAll. Values shared by several rows simply merge.
    /// </summary>
    private ContentChecks(LoadedContent content)
    {
        c = content;
        foreach (var e in c.Rows<EquipmentCfg>()) chipIds.Add(e.ChipId);
        foreach (var d in c.Rows<DialogueCfg>()) dialogueGroups.Add(d.GroupId);
        foreach (var p in c.Rows<BookPackCfg>()) packGroups.Add(p.PackId);
    }

    /// <summary>
    /// Each call works on an instance of its own, so no errors or position carry over from an
    /// earlier run. An empty list means that these checks found nothing.
    /// </summary>
    public static List<ContentError> Run(LoadedContent content)
    {
        var checks = new ContentChecks(content);
        checks.CheckAll();
        return checks.errors;
    }

    /// <summary>
    /// The order of these calls only decides the order of the errors: no check reads the result of
    /// another. A table with rules across its rows has a method of its own that calls Each inside.
    /// </summary>
    private void CheckAll()
    {
        TextReferences();
        Each<LanguageCfg>("Language", Language);
        Each<StageCfg>("Stage", Stage);
        Each<WaveCfg>("Wave", Wave);
        Each<GroupCfg>("Group", Group);
        Each<EnemyCfg>("Enemy", Enemy);
        Each<EnemyModelCfg>("EnemyModel", EnemyModel);
        Each<ChapterCfg>("Chapter", Chapter);
        Each<DropPackCfg>("DropPack", DropPack);
        Each<SkillCfg>("Skill", Skill);
        Each<BookCfg>("Book", Book);
        Each<BookPackCfg>("BookPack", BookPack);
        Each<FuncCfg>("Func", Func);
        Each<StoryCfg>("Story", Story);
        Each<WeaponCfg>("Weapon", Weapon);
        Each<SkinCfg>("Skin", s => SkillRef("Skill", s.Skill));
        EquipmentTable();
        Each<PetLevelCfg>("PetLevel", PetLevel);
        Each<MissionCfg>("Mission", m => ForEach("DropIp", m.DropIpLength, m.DropIp, id => Ref<DropPackCfg>(id, "drop pack")));
        Each<TalentCfg>("Talent", t => Integer("OpenCost", t.OpenCost));
        Each<SevenDaysCfg>("SevenDays", SevenDays);
        SpinTable();
        Each<RankCfg>("Rank", Rank);
        Each<RankNPCCfg>("RankNPC", RankNpc);
        Each<PointCfg>("Point", p => Rewards("Reward", p.Reward, RewardForm.TypeAmountId));
        Misc();
    }

    // ------------------------------------------------------------------ texts

    // Every FLang accessor of every row (Get{Field}) must name a Language row when its Id is above 0.
    private void TextReferences()
    {
        foreach (var item in ConfigMap.Items)
        {
            // Picks the text accessors by shape: a public instance method whose name starts with a
            // capital Get, that takes one parameter and returns a nullable FLang. A new text
            // column with such an accessor is covered without a change here.
            var accessors = item.RowType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.Name.StartsWith("Get", StringComparison.Ordinal) && m.ReturnType == typeof(FLang?) && m.GetParameters().Length == 1)
                .ToArray();
            if (accessors.Length == 0) continue;
            // First throws if no loaded table has this row type, so a mapped table with text
            // accessors must be among the loaded ones.
            foreach (ConfigRow r in c.All.First(t => t.RowType == item.RowType).Rows)
            {
                Enter(item.FileName, r);
                foreach (var get in accessors)
                {
                    // The accessor's one parameter gets null. An absent text comes back from
                    // Invoke as a null object, which the cast keeps as null, so the pattern below
                    // passes over it.
                    var text = (FLang?)get.Invoke(r, new object?[] { null });
                    if (text is { Id: > 0 } lang && !c.Has<LanguageCfg>(lang.Id))
                        Error(get.Name[3..] + ".Id", $"text {lang.Id} is not in the Language table");
                }
            }
        }
    }

    private void Language(LanguageCfg l)
    {
        if (string.IsNullOrEmpty(l.En)) Error("En", "the English text is missing");
        if (string.IsNullOrEmpty(l.Cn)) Error("Cn", "the Chinese text is missing");
    }

    /// <summary>
    /// For columns that hold a text id as a plain number, which the accessor search above does not
    /// see. Zero and below mean no text.
    /// </summary>
    private void TextId(string field, int id)
    {
        if (id > 0 && !c.Has<LanguageCfg>(id)) Error(field, $"text {id} is not in the Language table");
    }

    // ------------------------------------------------------------------ battle

    private void Stage(StageCfg s)
    {
        if (s.AtkRate <= 0) Error("AtkRate", $"the attack rate is {s.AtkRate}: it must be above 0");
        if (s.HpRate <= 0) Error("HpRate", $"the hp rate is {s.HpRate}: it must be above 0");
        // An empty wave list is legal as long as row 1 of the wave table exists, since that row
        // stands in for it.
        if (s.WaveLength == 0 && !c.Has<WaveCfg>(1)) Error("Wave", "no wave list, so wave table 1 is planned, and it does not exist");
        for (int j = 0; j < s.WaveLength; j++)
            if (!c.Has<WaveCfg>(s.Wave(j).Val1)) Error($"Wave[{j}].Val1", $"wave table {s.Wave(j).Val1} does not exist");
        if (s.DropId > 0) Ref<DropPackCfg>(s.DropId, "drop pack", "DropId");
    }

    private void Wave(WaveCfg w)
    {
        for (int j = 0; j < w.GroupLength; j++)
        {
            var groups = w.Group(j);
            for (int k = 0; k < groups.ValLength; k++)
            {
                // An id may be negative and still names the group of its absolute value: -12 is
                // looked up as 12. Zero is an empty place and is skipped.
                int id = groups.Val(k);
                if (id != 0 && !c.Has<GroupCfg>(Math.Abs(id))) Error($"Group[{j}].Val[{k}]", $"enemy group {Math.Abs(id)} does not exist");
            }
        }
    }

    private void Group(GroupCfg g)
    {
        for (int j = 0; j < g.EnemyLength; j++)
        {
            // The same convention as for groups in a wave: the sign is dropped for the lookup and
            // zero is skipped.
            int id = g.Enemy(j);
            if (id != 0 && !c.Has<EnemyCfg>(Math.Abs(id))) Error($"Enemy[{j}]", $"enemy {Math.Abs(id)} does not exist");
        }
    }

    // Entries of Param and Skill that each enemy kind reads.
    private static readonly Dictionary<int, (int Params, int Volleys)> KindNeeds = new()
    {
        [2] = (0, 1), [3] = (4, 1), [4] = (1, 1), [5] = (0, 2), [6] = (4, 0), [9] = (1, 0), [10] = (2, 0), [12] = (4, 0),
    };

    private void Enemy(EnemyCfg e)
    {
        if (e.Hp <= 0) Error("Hp", $"the hp is {e.Hp}: it must be above 0");
        if (e.Type < 1 || e.Type > 12) Error("Type", $"kind {e.Type} is not one of 1..12");
        if (!c.Has<EnemyModelCfg>(e.Model)) Error("Model", $"enemy model {e.Model} does not exist");
        // Null here means malformed text that has been reported already, so the parameter checks
        // below are skipped and do not add a second error.
        var param = Decimals("Param", e.Param);
        // Called for its format check alone; the parsed numbers are not used.
        Decimals("Posx", e.Posx);
        // An empty text counts as one volley of bullet 1. Kinds 2, 3 and 4 then have the volley
        // they need, provided bullet 1 exists, while kind 5 needs two and gets an error.
        var skill = string.IsNullOrEmpty(e.Skill) ? new[] { "1" } : e.Skill.Split(';');

        // Kinds 1, 7, 8 and 11 have no entry, so their parameter count and bullets are not
        // checked. A kind outside 1..12 leaves here too, after its error above.
        if (!KindNeeds.TryGetValue(e.Type, out var needs)) return;
        if (param != null && param.Count < needs.Params) Error("Param", $"kind {e.Type} reads {needs.Params} parameters; the row has {param.Count}");
        if (skill.Length < needs.Volleys) Error("Skill", $"kind {e.Type} fires {needs.Volleys} volleys; the row has {skill.Length}");
        // Semicolons part the volleys and commas the bullets in one: "3,4;5" is a volley of 3 and
        // 4, then one of 5. Only the volleys the kind fires are checked, and Min keeps the index
        // inside a row that is too short, which is reported above.
        for (int v = 0; v < Math.Min(needs.Volleys, skill.Length); v++)
            foreach (var piece in skill[v].Split(','))
            {
                // An empty piece, as a trailing comma leaves, is passed over without an error.
                if (piece.Length == 0) continue;
                if (!ListText.TryInt(piece, out int bullet)) Error("Skill", $"malformed bullet list \"{skill[v]}\": \"{piece}\" is not an integer");
                else if (!c.Has<BulletCfg>(bullet)) Error("Skill", $"bullet {bullet} does not exist");
            }
        // For kinds 3 and 6 the first parameter is a bullet id kept in a list of decimals, so the
        // cast drops any fraction. An empty list is left to the count check above.
        if ((e.Type == 3 || e.Type == 6) && param is { Count: > 0 } && !c.Has<BulletCfg>((int)param[0]))
            Error("Param", $"the reappearance strike is bullet {(int)param[0]}, which does not exist");
    }

    private void EnemyModel(EnemyModelCfg m)
    {
        // Attack row ids must fit a short, and 16 is the largest k allowed for. Model 327 gives
        // 32716 and fits under 32767; model 328 gives 32816 and does not. The lookups below are
        // skipped then, as they would only repeat the problem.
        if (m.Id * 100 + 16 > short.MaxValue || m.Id * 100 + 1 < short.MinValue) { Error("Id", $"model {m.Id} is too large for its attack row ids (id × 100 + k)"); return; }
        // Only the rows for k = 1, 11 and 12 are required. Model 7 needs 701, 711 and 712.
        foreach (var (k, what) in new[] { (1, "attack row"), (11, "death row"), (12, "death row") })
            if (!c.Has<EnemyAttackCfg>(m.Id * 100 + k)) Error("Id", $"the {what} {m.Id * 100 + k} (model {m.Id} × 100 + {k}) does not exist");
    }

    private void Chapter(ChapterCfg ch)
    {
        int stages = ch.TotalStage;
        if (stages <= 0) Error("TotalStage", $"{stages} stages: a chapter needs at least one");
        // A stage's id is the chapter's id times 100 plus its number from 1: chapter 3 with 5
        // stages needs rows 301 to 305. With no stages the loop does not run, and the error above
        // stands alone.
        for (int s = 1; s <= stages; s++)
            if (!c.Has<StageCfg>(ch.Id * 100 + s)) Error("TotalStage", $"stage {ch.Id * 100 + s} does not exist");

        var groups = Integers("BookPackGroup", ch.BookPackGroup);
        var bookStages = Integers("BookStage", ch.BookStage);
        if (groups != null)
            foreach (int g in groups)
                if (!packGroups.Contains(g)) Error("BookPackGroup", $"no book pack has the group {g}");
        // Both patterns fail on null, so a malformed list, reported when it was parsed, does not
        // bring this error as well.
        if (bookStages is { Count: > 0 } && groups is { Count: 0 }) Error("BookPackGroup", "the chapter has book stages but no book pack group");

        StageList("BookStage", bookStages, stages);
        StageList("SmithStage", Integers("SmithStage", ch.SmithStage), stages);
        var storyStages = Integers("StoryStage", ch.StoryStage);
        StageList("StoryStage", storyStages, stages);
        // A malformed list is null and already reported; the empty list put in its place makes the
        // loop do nothing. The loops below use the same step.
        foreach (int f in Integers("SmithFunc", ch.SmithFunc) ?? new()) Ref<FuncCfg>(f, "blacksmith tool", "SmithFunc");

        // Only the first number of each pair names a row. The second must be an integer but is not
        // checked further.
        foreach (var (pack, _) in Pairs("SpecialBook", ch.SpecialBook) ?? new()) Ref<BookPackCfg>(pack, "book pack", "SpecialBook");
        foreach (var (buff, _) in Pairs("BuffId", ch.BuffId) ?? new()) Ref<FuncCfg>(buff, "chapter buff", "BuffId");

        if (!string.IsNullOrEmpty(ch.StoryLine))
        {
            if (!ListText.TryInt(ch.StoryLine, out int first)) Error("StoryLine", $"\"{ch.StoryLine}\" is not an integer");
            else Ref<StoryCfg>(first, "story", "StoryLine");
        }
        else if (storyStages is { Count: > 0 }) Error("StoryLine", "the chapter has story stages but no first story");

        // Each text travels with its column's name, so that one loop can serve the three columns
        // and its errors still name the right one.
        foreach (var (field, text) in new[] { ("FirstDrop", ch.FirstDrop), ("RepeatDrop", ch.RepeatDrop), ("LoopDrop", ch.LoopDrop) })
            foreach (int d in Integers(field, text) ?? new()) Ref<DropPackCfg>(d, "drop pack", field);

        ForEach("PreEquipid", ch.PreEquipidLength, ch.PreEquipid, id => Ref<EquipmentCfg>(id, "equipment"));
        ForEach("PreBookid", ch.PreBookidLength, ch.PreBookid, id => Ref<BookCfg>(id, "book"));
        if (ch.OpenDialogue > 0 && !dialogueGroups.Contains(ch.OpenDialogue)) Error("OpenDialogue", $"dialogue group {ch.OpenDialogue} does not exist");
        if (ch.FinishDialogue > 0 && !dialogueGroups.Contains(ch.FinishDialogue)) Error("FinishDialogue", $"dialogue group {ch.FinishDialogue} does not exist");
        // The gold rewards put the id before the amount, unlike the Point table, so the form
        // passed here decides which number is looked up as an item.
        Rewards("FirstGoldReward", ch.FirstGoldReward, RewardForm.TypeIdAmount);
        Rewards("RepeatGoldReward", ch.RepeatGoldReward, RewardForm.TypeIdAmount);
    }

    /// <summary>
    /// Stage numbers count from 1 within the chapter and are not row ids. A null list, malformed
    /// and reported earlier, is taken as empty.
    /// </summary>
    private void StageList(string field, List<int>? list, int stages)
    {
        foreach (int s in list ?? new())
            if (s < 1 || s > stages) Error(field, $"stage {s} is not a stage of the chapter (1..{stages})");
    }

    private void DropPack(DropPackCfg d)
    {
        // Entries belong together by index, as ChipId[j] with Weight[j] and Num[j], so lists of
        // one group must be equally long.
        Parallel(("ChipId", d.ChipIdLength), ("Weight", d.WeightLength), ("Num", d.NumLength));
        Parallel(("IdMustDrop", d.IdMustDropLength), ("NumMustDrop", d.NumMustDropLength));
        Parallel(("CId", d.CIdLength), ("CWeight", d.CWeightLength), ("CNum", d.CNumLength));
        Parallel(("CIdMustDrop", d.CIdMustDropLength), ("CNumMustDrop", d.CNumMustDropLength));
        ForEach("ChipId", d.ChipIdLength, d.ChipId, Chip);
        ForEach("IdMustDrop", d.IdMustDropLength, d.IdMustDrop, Chip);
        // Unlike ChipId, the CId lists hold reward types and not chips, so they are tested against
        // the type range.
        ForEach("CId", d.CIdLength, d.CId, id => RewardType(id));
        ForEach("CIdMustDrop", d.CIdMustDropLength, d.CIdMustDrop, id => RewardType(id));
    }

    // The parameters each skill type reads (types not listed read none).
    private static readonly Dictionary<int, int> SkillParams = new()
    {
        [1] = 1, [2] = 1, [3] = 1, [4] = 2, [5] = 2, [6] = 2, [7] = 2, [8] = 4, [9] = 3, [10] = 4, [11] = 3, [12] = 2,
        [13] = 2, [14] = 1, [15] = 2, [16] = 3, [17] = 1, [18] = 1, [19] = 1, [20] = 1, [21] = 1, [22] = 5, [23] = 4,
        [24] = 3, [25] = 2, [26] = 3, [27] = 1, [34] = 1, [35] = 2, [36] = 1, [37] = 1,
        [100] = 4, [101] = 2, [102] = 2, [103] = 4, [201] = 10, [202] = 9, [203] = 8, [204] = 5,
    };

    /// <summary>
    /// Types 28 to 33 are accepted here but have no entry in SkillParams, so no least number of
    /// parameters is asked of them.
    /// </summary>
    private static bool IsSkillType(int type) => type is >= 1 and <= 37 or >= 100 and <= 103 or >= 201 and <= 204;

    private void Skill(SkillCfg s)
    {
        if (!IsSkillType(s.SkillType)) Error("SkillType", $"skill type {s.SkillType} has no skill class");
        if (s.BookId > 0) Ref<BookCfg>(s.BookId, "book", "BookId");
        var para = Decimals("Para", s.Para);
        // Only too few parameters are an error; a longer list passes. Malformed text gives null
        // and has been reported by Decimals.
        if (para != null && SkillParams.TryGetValue(s.SkillType, out int needed) && para.Count < needed)
            Error("Para", $"skill type {s.SkillType} reads {needed} parameters; the row has {para.Count}");
        // The pet counts enemies with this one, so it must be a whole number.
        if (para is { Count: > 2 } && s.SkillType is >= 201 and <= 203 && !ListText.TryInt(s.Para!.Split(';')[2], out _))
            Error("Para", $"the enemy count \"{s.Para!.Split(';')[2]}\" of a pet skill must be an integer");
    }

    /// <summary>
    /// A book must name an existing skill: zero is no way out here, as it is for a skill's BookId.
    /// </summary>
    private void Book(BookCfg b) => Ref<SkillCfg>(b.SkillId, "skill", "SkillId");

    private void BookPack(BookPackCfg p)
    {
        Ref<BookCfg>(p.BookId, "book", "BookId");
        if (p.DoubleBookId > 0) Ref<BookCfg>(p.DoubleBookId, "book", "DoubleBookId");
    }

    private void Func(FuncCfg f)
    {
        SkillRef("SkillId", f.SkillId);
        // Zero is allowed here, although the rows of the Weapon table must have a type of 1 to 4.
        if (f.ChangeWapon < 0 || f.ChangeWapon > 4) Error("ChangeWapon", $"weapon type {f.ChangeWapon} is not one of 0..4");
    }

    private void Story(StoryCfg s)
    {
        // A type of zero or below means no reward, and the id text beside it is then not read.
        if (s.RewardType > 0) StoryReward("RewardId", s.RewardType, s.RewardId);
        if (s.RewardType1 > 0) StoryReward("RewardId1", s.RewardType1, s.RewardId1);
        // In all three columns the first number of a pair is the id of a following story; the
        // second is only checked to be an integer.
        foreach (var (field, text) in new[] { ("Choice1Next", s.Choice1Next), ("Choice2Next", s.Choice2Next), ("EndPara", s.EndPara) })
            foreach (var (next, _) in Pairs(field, text) ?? new()) Ref<StoryCfg>(next, "story", field);
    }

    private void StoryReward(string field, int type, string? text)
    {
        // The type has a column of its own, so its name is worked out from that of the id column,
        // and a bad type is reported there. The id is not checked then, as its meaning hangs on
        // the type.
        if (!RewardType(type, field == "RewardId" ? "RewardType" : "RewardType1")) return;
        if (!ListText.TryInt(text, out int value)) Error(field, $"\"{text}\" is not an integer");
        else RewardItem(field, type, value);
    }

    private void Weapon(WeaponCfg w)
    {
        if (w.Type < 1 || w.Type > 4) Error("Type", $"weapon type {w.Type} is not one of 1..4");
        SkillRef("Skill", w.Skill);
    }

    // ------------------------------------------------------------------ lobby and economy

    private void EquipmentTable()
    {
        // Maps each chip to the first equipment that has it. Equipment 5, 8 and 9 sharing a chip
        // give two errors, on 8 and on 9, both naming 5.
        var chips = new Dictionary<int, int>();
        Each<EquipmentCfg>("Equipment", e =>
        {
            if (e.Type < 1 || e.Type > 6) Error("Type", $"slot kind {e.Type} is not one of 1..6");
            if (e.Weapon > 0) Ref<WeaponCfg>(e.Weapon, "weapon", "Weapon");
            if (e.PassiveEffect > 0) Ref<BookCfg>(e.PassiveEffect, "book", "PassiveEffect");
            ForEach("PropSkill", e.PropSkillLength, e.PropSkill, id => Ref<SkillCfg>(id, "skill"));
            if (e.TierId > 0) Ref<EquipmentCfg>(e.TierId, "equipment", "TierId");
            if (!string.IsNullOrEmpty(e.TierSkill))
            {
                // This text is split at the comma, not at the default semicolon. "1,205" is kind
                // 1, so skill 205 must exist; with any other kind the value is not looked up.
                var parts = Integers("TierSkill", e.TierSkill, ',');
                if (parts != null && parts.Count != 2) Error("TierSkill", $"\"{e.TierSkill}\" is not a kind and a value");
                else if (parts != null && parts[0] == 1) Ref<SkillCfg>(parts[1], "skill", "TierSkill");
            }
            if (chips.TryGetValue(e.ChipId, out int other)) Error("ChipId", $"chip {e.ChipId} belongs to equipment {other} too");
            else chips.Add(e.ChipId, e.Id);
        });
    }

    private void PetLevel(PetLevelCfg p)
    {
        // Gold and GoldIncome are numbers kept as text, so all that is checked is that they parse.
        Decimal("Gold", p.Gold);
        Decimal("GoldIncome", p.GoldIncome);
        ForEach("UnlockSkillId", p.UnlockSkillIdLength, p.UnlockSkillId, id => Ref<SkillCfg>(id, "skill"));
    }

    private void SevenDays(SevenDaysCfg s)
    {
        SingleReward("RewardID1", s.RewardID1, required: true);
        SingleReward("RewardID2", s.RewardID2, required: false);
    }

    /// <summary>
    /// Reads one reward as type, amount, id. "3,5,12" is 5 of tool 12, so row 12 of the Func table
    /// must exist. Empty text is an error only when the reward is required.
    /// </summary>
    private void SingleReward(string field, string? text, bool required)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (required) Error(field, "the reward is missing");
            return;
        }
        var parts = Integers(field, text, ',');
        if (parts == null) return;
        if (parts.Count != 3) { Error(field, $"\"{text}\" is not a reward type, an amount and an id"); return; }
        if (RewardType(parts[0], field)) RewardItem(field, parts[0], parts[2]);
    }

    private void SpinTable()
    {
        var perChapter = new Dictionary<int, int>();
        Each<SpinCfg>("Spin", s =>
        {
            // A chapter not seen before starts from 0. Chapters without any slot never enter the
            // map, so the count check below says nothing of them.
            perChapter[s.ChapterId] = perChapter.GetValueOrDefault(s.ChapterId) + 1;
            TextId("TypeKEY", s.TypeKEY);
            TextId("NameKEY", s.NameKEY);
            TextId("IteminfoKEY", s.IteminfoKEY);
            if (RewardType(s.RewardType))
                foreach (int id in Integers("RewardId", s.RewardId) ?? new()) RewardItem("RewardId", s.RewardType, id);
        });
        // Each leaves the position on the last Spin row, but a short wheel is a problem of the
        // table, so the row is cleared before reporting.
        table = "Spin";
        row = "";
        foreach (var (chapter, count) in perChapter)
            if (count < 6) Error("ChapterId", $"the wheel of chapter {chapter} has {count} slots; a wheel needs at least 6");
    }

    /// <summary>
    /// Takes the chapter's place in the stage id rule: Npclevel 5 means stage 99905.
    /// </summary>
    private const int TowerChapter = 999;

    private void Rank(RankCfg r)
    {
        if (!c.Has<StageCfg>(TowerChapter * 100 + r.Npclevel))
            Error("Npclevel", $"the tower run starts at stage {r.Npclevel}, but tower stage {TowerChapter * 100 + r.Npclevel} does not exist");
        Rewards("Playreward", r.Playreward, RewardForm.TypeAmount);
        var base1 = Rewards("Settlementreward1", r.Settlementreward1, RewardForm.TypeAmount);
        var scaled = Rewards("Settlementreward2", r.Settlementreward2, RewardForm.TypeAmount);
        // The two settlement lists pair up by index. Either is null when malformed, and the counts
        // are then not compared.
        if (base1 != null && scaled != null && base1.Count != scaled.Count)
            Error("Settlementreward2", $"{scaled.Count} entries, parallel to the {base1.Count} of Settlementreward1");
    }

    private void RankNpc(RankNPCCfg r)
    {
        var days = new[] { r.Day1, r.Day2, r.Day3, r.Day4, r.Day5, r.Day6, r.Day7 };
        for (int d = 0; d < days.Length; d++)
        {
            string field = "Day" + (d + 1);
            var range = Integers(field, days[d]);
            if (range == null) continue;
            // The text "2;5" gives a least of 2 and a most of 5; equal ends pass. Null was left
            // out above, so a malformed range gets one error only.
            if (range.Count != 2) Error(field, $"\"{days[d]}\" is not the least and the most stages");
            else if (range[0] > range[1]) Error(field, $"the least {range[0]} is above the most {range[1]}");
        }
    }

    private void Misc()
    {
        // Keys are compared exactly, so two that differ in case are two keys.
        var rows = new Dictionary<string, MiscCfg>(StringComparer.Ordinal);
        Each<MiscCfg>("Misc", m =>
        {
            // TryAdd keeps the first row with a key, so a repeated key is reported on the later
            // row and the value checks below use the first.
            if (m.Key == null) Error("Key", "the key is missing");
            else if (!rows.TryAdd(m.Key, m)) Error("Key", $"the key \"{m.Key}\" is used by row {rows[m.Key].Id} too");
        });

        var keys = Tuning.All.ToList();
        // Cash keys are numbered from 1 and the search ends at the first gap: with 1, 2 and 4 in
        // the table only 1 and 2 are checked. ToList above made a copy, so the additions stay out
        // of Tuning.All.
        for (int n = 1; rows.ContainsKey(Tuning.CashPrefix + n); n++) keys.Add(Tuning.Cash(n));
        foreach (var key in keys)
        {
            table = "Misc";
            if (!rows.TryGetValue(key.Key, out var r))
            {
                // A missing key has no row to name; without the reset the error would point to the
                // row visited before.
                row = "";
                if (!key.Optional) Error("Key", $"the tuning value \"{key.Key}\" is missing");
                continue;
            }
            Enter("Misc", r);
            // A null value is checked as empty text, so the rule of the key's form decides about
            // it.
            TuningValue(key, r.Para1 ?? "");
        }

        // These three values name rows or groups of other tables, which their form alone cannot
        // show. Text that is no integer is passed over here. Enter is needed again because the
        // loop above left the position on another key.
        if (rows.TryGetValue(Tuning.Experience_PetId.Key, out var pet) && ListText.TryInt(pet.Para1, out int level) && !c.Has<PetLevelCfg>(level))
            { Enter("Misc", pet); Error("Para1", $"\"{pet.Key}\" names pet level {level}, which does not exist"); }
        if (rows.TryGetValue(Tuning.Experience_PetDialog.Key, out var dialog) && ListText.TryInt(dialog.Para1, out int group) && !dialogueGroups.Contains(group))
            { Enter("Misc", dialog); Error("Para1", $"\"{dialog.Key}\" names dialogue group {group}, which does not exist"); }
        if (rows.TryGetValue(Tuning.Init_Weapon.Key, out var weapon) && ListText.TryInt(weapon.Para1, out int look) && !c.Has<WeaponCfg>(look))
            { Enter("Misc", weapon); Error("Para1", $"\"{weapon.Key}\" names weapon {look}, which does not exist"); }
    }

    private void TuningValue(TuningKey key, string text)
    {
        string wrong = $"\"{key.Key}\" is \"{text}\"";
        switch (key.Form)
        {
            // The OrZero forms are held to the same rule as the plain ones: the text must parse.
            case TuningForm.Int or TuningForm.IntOrZero:
                if (!ListText.TryInt(text, out _)) Error("Para1", $"{wrong}: an integer is needed");
                break;
            case TuningForm.Float or TuningForm.DoubleOrZero:
                if (!ListText.TryDouble(text, out _)) Error("Para1", $"{wrong}: a decimal number is needed");
                break;
            // IntList is parsed as integers and every form not named above as decimals, so a new
            // form that is no list needs a case of its own.
            default:
            {
                int count;
                // The break in the catch leaves the switch, so malformed text gets one error and
                // the count, unset then, is not read.
                try { count = key.Form == TuningForm.IntList ? ListText.Ints(text).Count : ListText.Floats(text).Count; }
                catch (FormatException e) { Error("Para1", $"{wrong}: malformed list: {e.Message}"); break; }
                // Items of 0 asks for at least one entry, and 3 for at least three; a longer list
                // passes.
                if (count < Math.Max(1, key.Items))
                    Error("Para1", $"{wrong}: a list of {(key.Items > 0 ? key.Items.ToString() : "one or more")} {(key.Form == TuningForm.IntList ? "integers" : "decimals")} is needed");
                break;
            }
        }
    }

    // ------------------------------------------------------------------ helpers

    private void Each<T>(string file, Action<T> check) where T : ConfigRow
    {
        foreach (var r in c.Rows<T>())
        {
            // Must come before the check, since Error takes its position from here. The file name
            // only labels the errors; the rows are found by type.
            Enter(file, r);
            check(r);
        }
    }

    private void Enter(string file, ConfigRow r)
    {
        table = file;
        // The listed types give their Id directly. The rest go through reflection, where the boxed
        // value can only be unboxed as a short, so a row type with an Id of another type needs an
        // arm here or the cast throws.
        row = "Id " + r switch
        {
            StageCfg s => s.Id, GroupCfg g => g.Id, LanguageCfg l => l.Id, PointCfg p => p.Id, RankCfg k => k.Id,
            RankNPCCfg n => n.Id, SevenDaysCfg d => d.Id, ShopCfg h => h.Id,
            _ => (int)(short)(r.GetType().GetProperty("Id")!.GetValue(r)!),
        };
    }

    private void Error(string field, string message) => errors.Add(new ContentError(table, row, field, message));

    private void Ref<T>(int id, string what, string? field = null) where T : ConfigRow
    {
        if (!c.Has<T>(id)) Error(field ?? currentField, $"{what} {id} does not exist");
    }

    /// <summary>
    /// Takes a length and an element accessor, as the rows offer their lists in that form. Each
    /// element is named before its check, so checks called here need no field argument.
    /// </summary>
    private void ForEach(string field, int length, Func<int, short> at, Action<int> check)
    {
        for (int j = 0; j < length; j++)
        {
            currentField = $"{field}[{j}]";
            check(at(j));
        }
        // Cleared so that a later error cannot name an element of this list.
        currentField = "";
    }

    private void SkillRef(string field, int id)
    {
        if (id > 0) Ref<SkillCfg>(id, "skill", field);
    }

    private void Chip(int chip)
    {
        if (!chipIds.Contains(chip)) Error(currentField, $"chip {chip} is not the chip of any equipment");
    }

    /// <summary>
    /// Returns whether the type is valid, so that callers look up the item only when its type makes
    /// sense.
    /// </summary>
    private bool RewardType(int type, string? field = null)
    {
        if (type >= 1 && type <= RewardTypeMax) return true;
        Error(field ?? currentField, $"reward type {type} is not one of 1..{RewardTypeMax}");
        return false;
    }

    // The id of a reward that names a row: a book, a tool, a chip or a skin.
    private void RewardItem(string field, int type, int id)
    {
        switch (type)
        {
            case RewardBook: Ref<BookCfg>(id, "book", field); break;
            case RewardTool: Ref<FuncCfg>(id, "blacksmith tool", field); break;
            case RewardFragment: if (!chipIds.Contains(id)) Error(field, $"chip {id} is not the chip of any equipment"); break;
            case RewardSkin: Ref<SkinCfg>(id, "skin", field); break;
        }
    }

    /// <summary>
    /// The first list is the yardstick and the others are compared with it: lengths 4, 4 and 3 give
    /// one error, on the third.
    /// </summary>
    private void Parallel(params (string Field, int Length)[] lists)
    {
        foreach (var (field, length) in lists.Skip(1))
            if (length != lists[0].Length)
                Error(field, $"{length} entries, parallel to the {lists[0].Length} of {lists[0].Field}");
    }

    /// <summary>
    /// Null means the text was malformed and the error is already made, so callers must not report
    /// it again. Only FormatException is caught; any other exception goes up to the caller.
    /// </summary>
    private List<int>? Integers(string field, string? text, char split = ';')
    {
        try { return ListText.Ints(text, split); }
        catch (FormatException e) { Error(field, $"malformed list \"{text}\": {e.Message}"); return null; }
    }

    private List<float>? Decimals(string field, string? text)
    {
        try { return ListText.Floats(text); }
        catch (FormatException e) { Error(field, $"malformed list \"{text}\": {e.Message}"); return null; }
    }

    private void Integer(string field, string? text)
    {
        if (!ListText.TryInt(text, out _)) Error(field, $"\"{text}\" is not an integer");
    }

    private void Decimal(string field, string? text)
    {
        if (!ListText.TryDouble(text, out _)) Error(field, $"\"{text}\" is not a decimal number");
    }

    /// <summary>A ";" list of "a,b" pairs.</summary>
    private List<(int, int)>? Pairs(string field, string? text)
    {
        // Null from malformed text passes through, so it stays distinct from an empty list.
        var items = Tuples(field, text, 2);
        return items?.Select(t => (t[0], t[1])).ToList();
    }

    /// <summary>
    /// The order of the numbers in one entry. In "3,12,5" the id is 12 under TypeIdAmount but 5
    /// under TypeAmountId. TypeAmount has two numbers and no id, so only its type is checked.
    /// </summary>
    private enum RewardForm { TypeIdAmount, TypeAmountId, TypeAmount }

    /// <summary>A ";" list of reward entries; the type is checked, and the item when it names a row.</summary>
    private List<int[]>? Rewards(string field, string? text, RewardForm form)
    {
        var items = Tuples(field, text, form == RewardForm.TypeAmount ? 2 : 3);
        if (items == null) return null;
        foreach (var t in items)
            if (RewardType(t[0], field) && form != RewardForm.TypeAmount)
                RewardItem(field, t[0], form == RewardForm.TypeIdAmount ? t[1] : t[2]);
        // Entries with a bad type or item stay in the list, so that Rank can still compare the
        // counts of two columns.
        return items;
    }

    private List<int[]>? Tuples(string field, string? text, int size)
    {
        var result = new List<int[]>();
        // Empty text is a valid list without entries, which lets optional columns pass.
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var item in text.Split(';'))
        {
            var parts = Integers(field, item, ',');
            // One bad item drops the whole list, so a column gets a single format error and the
            // caller does not work on half of it.
            if (parts == null) return null;
            if (parts.Count != size) { Error(field, $"malformed list \"{text}\": \"{item}\" is not {size} numbers joined by \",\""); return null; }
            result.Add(parts.ToArray());
        }
        return result;
    }
}
