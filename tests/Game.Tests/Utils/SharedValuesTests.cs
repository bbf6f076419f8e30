/*
 * Checks the Utils lookups keyed by reward kind, quality, equipment, screen shape and pet, then id
 * creation and delayed showing. Each test gets its own scope with a fixed seed; the constructor
 * puts the content in place, initialises ConfigMgr from it, and then selects the language, since
 * the texts depend on both. Two tests swap the static language dictionaries for ones whose values
 * name their own keys, so a result reveals which key was asked for. Sprites have to be registered
 * by the test that wants them.
 */
using Engine;
using vx;

namespace Game.Tests.Common;

/// <summary>The reward-item texts, sprites and lookups over the shipped tables, in English.</summary>
public sealed class SharedValuesTests : IDisposable
{
    private readonly GameScope scope = new(seed: 99);

    public SharedValuesTests()
    {
        scope.ShipContent();
        ConfigMgr.Init();
        // A failed language change stops each test here, before it can report misleading text
        // differences.
        Assert.True(ConfigMgr.ChangeLanguage(Language.English));
    }

    public void Dispose() => scope.Dispose();

    [Fact]
    public void BookToolAndChipTextsComeFromTheirRows()
    {
        Assert.Equal("Sharpened Fists", Utils.GetItemName(RewardType.Book, 1001));
        // The description is returned raw: filling in {0} is left to the caller.
        Assert.Equal("Attack +{0}.", Utils.GetItemDesc(RewardType.Book, 1001));
        Assert.Equal("Oak Staff", Utils.GetItemName(RewardType.Tool, 1));
        Assert.Equal("Fight with a staff for 30 strikes.", Utils.GetItemDesc(RewardType.Tool, 1));
        Assert.Equal("Staff Chip", Utils.GetItemName(RewardType.Fragment, 1101));
        Assert.Equal("Collect 10 to make Oak Staff.", Utils.GetItemDesc(RewardType.Fragment, 1101));
        // Unknown ids are treated differently by kind. A chip without a row gives an empty name,
        // as do skins and undefined kinds, while a missing book or tool row throws.
        Assert.Equal("", Utils.GetItemName(RewardType.Fragment, 9999));
        Assert.Equal("", Utils.GetItemName(RewardType.Skin, 1));
        Assert.Equal("", Utils.GetItemName((RewardType)15, 1));
        Assert.Throws<KeyNotFoundException>(() => Utils.GetItemName(RewardType.Book, 1));
        Assert.Throws<KeyNotFoundException>(() => Utils.GetItemDesc(RewardType.Tool, 999));
    }

    /// <summary>
    /// A zero in the first two id columns also turns that check off, because names and descriptions
    /// of chips and books come from their own rows. A zero in the last column is checked, and
    /// expects an empty text.
    /// </summary>
    public static TheoryData<RewardType, int, int, int> CurrencyTexts => new()
    {
        // kind, name id, description id, kind-line id (0: none)
        { RewardType.Coin, 20006, 21001, 20003 },
        { RewardType.Contribution, 20008, 21003, 20004 },
        { RewardType.Energy, 20007, 21002, 20005 },
        { RewardType.Honor, 20009, 21004, 20003 },
        { RewardType.Iron, 20010, 21005, 20004 },
        { RewardType.PetCoins, 20011, 21006, 20003 },
        { RewardType.Diamond, 20013, 21008, 20003 },
        { RewardType.KeySilvery, 20014, 21009, 20016 },
        { RewardType.KeyGold, 20015, 21010, 20016 },
        { RewardType.Coupon, 20012, 21007, 20004 },
        { RewardType.Fragment, 0, 0, 20002 },
        { RewardType.Book, 0, 0, 0 },
        { RewardType.Skin, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(CurrencyTexts))]
    public void CurrencyTextsComeFromTheLanguageTableById(RewardType rt, int name, int desc, int kind)
    {
        // Every id of the table stands for itself, so a wrong id shows.
        Language.dicCfgLang = Enumerable.Range(20000, 1100).ToDictionary(i => i, i => "#" + i);
        string Text(int id) => id == 0 ? "" : "#" + id;
        // Currencies need no item id, so 0 is passed.
        if (name != 0) Assert.Equal(Text(name), Utils.GetItemName(rt, 0));
        if (desc != 0) Assert.Equal(Text(desc), Utils.GetItemDesc(rt, 0));
        Assert.Equal(Text(kind), Utils.GetItemTypeDesc(rt));
    }

    [Fact]
    public void NamedTextsAskTheirCustomKeys()
    {
        // Each key maps to itself, so the returned text is the key that was looked up.
        Language.dicCustomLang = new[]
        {
            "Currency_Coin", "Currency_Contribution", "Currency_Energy", "Currency_Honor", "Currency_Iron",
            "Language_CN", "Language_EN", "Language_FR", "Language_DE", "Language_IT", "Language_ES",
            "Prop_Equip_Attack", "Prop_Equip_Defense", "Prop_Equip_HP", "Prop_Equip_Dodge",
            "Prop_Fire_1", "Prop_Fire_2", "Prop_Thunder_1", "Prop_Thunder_2", "Prop_Ice_1", "Prop_Ice_2", "Prop_Poison_1", "Prop_Poison_2",
        }.ToDictionary(k => k, k => k);

        // Only the first five kinds have a named currency text here; Diamond and Book give an
        // empty text.
        Assert.Equal(new[] { "Currency_Coin", "Currency_Contribution", "Currency_Energy", "Currency_Honor", "Currency_Iron", "", "" },
            new[] { RewardType.Coin, RewardType.Contribution, RewardType.Energy, RewardType.Honor, RewardType.Iron, RewardType.Diamond, RewardType.Book }
                .Select(Utils.GetCurrencyNameByType));
        // A language number without a text of its own falls back to English: 11 gives the same key
        // as 10.
        Assert.Equal(new[] { "Language_CN", "Language_FR", "Language_DE", "Language_IT", "Language_ES", "Language_EN", "Language_EN" },
            new[] { 6, 14, 15, 21, 34, 10, 11 }.Select(Utils.GetStringByLanguage));
        // Values outside 1 to 4 give an empty text and do not throw.
        Assert.Equal(new[] { "Prop_Equip_Attack", "Prop_Equip_Defense", "Prop_Equip_HP", "Prop_Equip_Dodge", "", "" },
            new[] { 1, 2, 3, 4, 5, 6 }.Select(p => Utils.GetStrByEquipProp((EQUIP_PROP)p)));
        // The flag picks the key's ending: false asks for _1, true for _2.
        Assert.Equal(new[] { "Prop_Fire_1", "Prop_Thunder_1", "Prop_Ice_1", "Prop_Poison_1", "" },
            new[] { 1, 2, 3, 4, 5 }.Select(p => Utils.GetColorStrByProp((PROP_TYPE)p, false)));
        Assert.Equal(new[] { "Prop_Fire_2", "Prop_Thunder_2", "Prop_Ice_2", "Prop_Poison_2", "" },
            new[] { 1, 2, 3, 4, 0 }.Select(p => Utils.GetColorStrByProp((PROP_TYPE)p, true)));
        // The unmatched values above must not log a warning either.
        Assert.Empty(scope.Logs.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Icons of tools, chips and skins come from the row, not from the id: tool 1 shows 3101 and
    /// chip 1101 shows 7101. Skin 77 ends at the icon 2100, whereas chip 9999 and undefined kinds
    /// have no icon at all.
    /// </summary>
    public static TheoryData<RewardType, int, string?> Icons => new()
    {
        { RewardType.Book, 1001, "UI/Equip/1001" },
        { RewardType.Coin, 0, "UI/Equip/1" },
        { RewardType.Tool, 1, "UI/Equip/3101" },
        { RewardType.Contribution, 0, "UI/Equip/3" },
        { RewardType.Fragment, 1101, "UI/Equip/7101" },
        { RewardType.Fragment, 9999, null },
        { RewardType.Energy, 0, "UI/Equip/2" },
        { RewardType.Honor, 0, "UI/Equip/7" },
        { RewardType.Iron, 0, "UI/Equip/8" },
        { RewardType.PetCoins, 0, "UI/Equip/9" },
        { RewardType.Skin, 1, "UI/Equip/6101" },
        { RewardType.Skin, 77, "UI/Equip/2100" },
        { RewardType.Diamond, 0, "UI/Equip/UI_Icon_diamond" },
        { RewardType.KeySilvery, 0, "UI/Equip/UI_Key1" },
        { RewardType.KeyGold, 0, "UI/Equip/UI_Key2" },
        { RewardType.Coupon, 0, "UI/Equip/UI_Enhance" },
        { (RewardType)0, 0, null },
        { (RewardType)15, 0, null },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void RewardIconsLoadByKind(RewardType rt, int id, string? path)
    {
        // All expected sprites are registered for every case, so a wrong path loads another sprite
        // and the name comparison catches it.
        foreach (var p in Icons.Select(row => (string?)row[2]).OfType<string>()) scope.Runtime.Resources.RegisterSprite(p, 64, 64);
        var sprite = Utils.LoadSprite(rt, id);
        // A sprite is named after the last part of its path: "UI/Equip/3101" gives "3101". A null
        // path expects no sprite.
        Assert.Equal(path?[(path.LastIndexOf('/') + 1)..], sprite?.Name);
        // Having no icon is a normal answer, not an error, unlike a known path whose sprite is
        // missing.
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void AMissingSpriteIsNothingAndAnError()
    {
        // No sprite has been registered in this test, so even a valid path finds nothing. That
        // yields null and exactly one error line, while an unknown book row throws.
        Assert.Null(Utils.LoadSprite(RewardType.Coin, 0));
        Assert.Equal("[zt] Not found sprite by name=UI/Equip/1", Assert.Single(scope.Logs.Messages(LogLevel.Error)));
        Assert.Throws<KeyNotFoundException>(() => Utils.LoadSprite(RewardType.Book, 1));
    }

    [Fact]
    public void TablesAndSwitchesHoldTheirValues()
    {
        Assert.Equal(0.028956523f, Utils.FrameTime);
        // Seven frames are about 0.2027 s; the comparison is to six decimals because the product
        // is a float.
        Assert.Equal(7 * Utils.FrameTime, Utils.TimeJump, 6);
        Assert.Equal(new[] { 1, 3, 2, 4 }, Utils.Skill23Indexs);
        Assert.Equal(new[] { 50, 30, 10 }, Utils.ComboNums);
        // The range has 11 entries, 90 to 100 inclusive.
        Assert.Equal(Enumerable.Range(90, 11), Utils.PetSkillIDs);
        Assert.Equal(new[] { 2, 1, 1, 2, 4 }, Utils.UnlcokPageChapter);
        Assert.Equal((900, 120, 180, 0), (Utils.adData.t1, Utils.adData.t2, Utils.adData.t3, Utils.adData.s5));
        Assert.Equal(2, Utils.SpinFreeTimes);
        Assert.Equal(0, Utils.SpinADTimes);
    }

    /// <summary>
    /// The cases from 1 to 13 fit quality / 2 + 1 in whole numbers: 3 gives 2, and 12 and 13 both
    /// give 7. The values outside, 14 and -1, fall back to frame 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(12, 7)]
    [InlineData(13, 7)]
    [InlineData(14, 1)]
    [InlineData(-1, 1)]
    public void QualityMapsToItsFrame(int quality, int frame) => Assert.Equal(frame, Utils.ConvertQuality(quality));

    /// <summary>
    /// Height over width decides. 2400 / 1080 = 2.22 is mode 1 and 2048 / 1536 = 1.33 is mode 2,
    /// while 1.5, 1.78 and 2.15 are mode 0. The limits therefore lie between 2.15 and 2.22 and
    /// between 1.33 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1)]
    [InlineData(1536, 2048, 2)]
    [InlineData(1080, 1920, 0)]
    [InlineData(1000, 2150, 0)]
    [InlineData(1000, 1500, 0)]
    public void ScreenModeByAspect(int width, int height, int mode)
    {
        scope.Runtime.Device.ScreenWidth = width;
        scope.Runtime.Device.ScreenHeight = height;
        Assert.Equal(mode, Utils.ScreenMode());
    }

    [Theory]
    [InlineData(EQUIP_TYPE.JEWEL, RewardType.Iron)]
    [InlineData(EQUIP_TYPE.WEAPON, RewardType.Coin)]
    [InlineData(EQUIP_TYPE.SHOES, RewardType.Coin)]
    public void UpgradesOfJewelsCostIron(EQUIP_TYPE type, RewardType money) => Assert.Equal(money, Utils.GetRewardTypeByEquipType(type));

    [Fact]
    public void LookupsOfEffectsAndPets()
    {
        Assert.Equal("Effect/Effect_Hero_TongYong_ShanDian_Hit_A_01", Utils.GetPropHitEffect(2));
        // An unknown property gives an empty path, and an unknown pet gives false; neither throws.
        Assert.Equal("", Utils.GetPropHitEffect(5));
        Assert.True(Utils.GetPetModelAndSkin(3, out int model, out int skin));
        Assert.Equal((2, 0), (model, skin));
        Assert.False(Utils.GetPetModelAndSkin(999, out _, out _));
    }

    [Fact]
    public void NewIdsFollowTheSeededSource()
    {
        long first = Utils.CreateUUId();
        Assert.NotEqual(first, Utils.CreateUUId());
        // The new scope restarts the sequence from the same seed, and Utils draws from it while
        // the older scope still exists. The first ids match only as long as loading content in the
        // constructor takes nothing from that source.
        using var again = new GameScope(seed: 99);
        Assert.Equal(first, Utils.CreateUUId());
    }

    [Fact]
    public void DelayShowObjectHidesNowAndShowsAfterTheGameTime()
    {
        var rt = scope.Runtime;
        rt.Time.FixedStep = 0.1f;
        var target = new Node("Banner");
        var handle = Utils.DelayShowObject(target, 0.5f);
        // Hiding happens during the call; showing waits 5 frames of 0.1 s, after which the handle
        // is spent.
        Assert.False(target.ActiveSelf);
        rt.RunFrames(4);
        Assert.False(target.ActiveSelf);
        rt.RunFrames(1);
        Assert.True(target.ActiveSelf);
        Assert.False(handle!.IsAlive);

        var gone = new Node("Gone");
        var dropped = Utils.DelayShowObject(gone, 0.2f)!;
        // The target disappears before its 0.2 s are over. The pending action must end quietly
        // once the time has passed, and not touch the destroyed node.
        gone.Destroy();
        rt.RunFrames(3);
        Assert.False(dropped.IsAlive);
        // Without a target nothing is scheduled, so there is no handle.
        Assert.Null(Utils.DelayShowObject(null, 1f));
    }
}
