namespace vx;

/// <summary>
/// Every tuning value the game reads, listed once, with its form; and the reads of a value's text. A key the
/// Misc table lacks is a <see cref="KeyNotFoundException"/> and a text that does not parse a
/// <see cref="FormatException"/>, both stopping the reader, except the int-or-0 and double-or-0 reads (0) and
/// the try-get of the coin packs.
/// </summary>
public static class Tuning
{
    private static readonly List<TuningKey> all = new();

    /// <summary>Every key, in the order below; the coin packs "Cash_{0}" are not in it.</summary>
    public static IReadOnlyList<TuningKey> All => all;

    // Battle
    public static readonly TuningKey BOSS_TIPS = Define("BOSS_TIPS", TuningForm.Float);
    public static readonly TuningKey Hangup_TimeScale = Define("Hangup_TimeScale", TuningForm.Float);
    public static readonly TuningKey Experience_PetId = Define("Experience_PetId", TuningForm.Int);
    public static readonly TuningKey Experience_PetDialog = Define("Experience_PetDialog", TuningForm.Int);
    public static readonly TuningKey Low_Hp_Alart = Define("Low_Hp_Alart", TuningForm.Float);
    public static readonly TuningKey SKILL_GET_DELAY = Define("SKILL_GET_DELAY", TuningForm.Float);
    public static readonly TuningKey SMITH_GET_DELAY = Define("SMITH_GET_DELAY", TuningForm.Float);

    // Start of a new player record
    public static readonly TuningKey INIT_MONEY = Define("INIT_MONEY", TuningForm.IntOrZero);
    public static readonly TuningKey INIT_CONTRI = Define("INIT_CONTRI", TuningForm.IntOrZero);
    /// <summary>Int-or-0 for the new record, int for the energy module; so it must be an int.</summary>
    public static readonly TuningKey MAX_ENERGY = Define("MAX_ENERGY", TuningForm.Int);
    public static readonly TuningKey PENT_INIT_GOLD = Define("PENT_INIT_GOLD", TuningForm.DoubleOrZero);
    public static readonly TuningKey INIT_DIAMOND = Define("INIT_DIAMOND", TuningForm.DoubleOrZero);

    // Lobby activities
    public static readonly TuningKey ENERGY_RECOVE_TIME = Define("ENERGY_RECOVE_TIME", TuningForm.Int);
    public static readonly TuningKey TASK_AD_TIMES = Define("TASK_AD_TIMES", TuningForm.Int);
    public static readonly TuningKey TASK_GET_DELAY = Define("TASK_GET_DELAY", TuningForm.Float);
    public static readonly TuningKey VIDEO_MISSION_TYP1 = Define("VIDEO_MISSION_TYP1", TuningForm.FloatList, 3);
    public static readonly TuningKey VIDEO_MISSION_TYP2 = Define("VIDEO_MISSION_TYP2", TuningForm.FloatList, 3);
    public static readonly TuningKey SPIN_OPEN_CHAPTER = Define("SPIN_OPEN_CHAPTER", TuningForm.Int);
    public static readonly TuningKey SPIN_DAILY_FREE = Define("SPIN_DAILY_FREE", TuningForm.Int);

    // Equipment
    public static readonly TuningKey Init_Weapon = Define("Init_Weapon", TuningForm.Int);
    public static readonly TuningKey JEWELR_RANDOM = Define("JEWELR_RANDOM", TuningForm.Int);
    public static readonly TuningKey PROP_CHANCE_1 = Define("PROP_CHANCE_1", TuningForm.Int);
    public static readonly TuningKey PROP_CHANCE_2 = Define("PROP_CHANCE_2", TuningForm.Int);
    public static readonly TuningKey PROP_CHANCE_3 = Define("PROP_CHANCE_3", TuningForm.Int);
    public static readonly TuningKey PROP_CHANCE_4 = Define("PROP_CHANCE_4", TuningForm.Int);
    public static readonly TuningKey Equip_Break2 = Define("Equip_Break2", TuningForm.Int);
    public static readonly TuningKey Equip_Break4 = Define("Equip_Break4", TuningForm.Int);
    public static readonly TuningKey Equip_Break6 = Define("Equip_Break6", TuningForm.Int);
    public static readonly TuningKey Equip_Break10 = Define("Equip_Break10", TuningForm.Int);

    // Merge board
    public static readonly TuningKey Pet_2 = Define("Pet_2", TuningForm.IntList, 5);
    public static readonly TuningKey Pet_3 = Define("Pet_3", TuningForm.IntList, 3);
    public static readonly TuningKey Pet_4 = Define("Pet_4", TuningForm.Float);
    public static readonly TuningKey Pet_5 = Define("Pet_5", TuningForm.IntList, 2);
    public static readonly TuningKey Pet_6 = Define("Pet_6", TuningForm.IntList, 1);
    public static readonly TuningKey Pet_7 = Define("Pet_7", TuningForm.IntList, 2);
    public static readonly TuningKey Pet_9 = Define("Pet_9", TuningForm.IntList, 3);
    public static readonly TuningKey Pet_10 = Define("Pet_10", TuningForm.Int);
    public static readonly TuningKey Pet_11 = Define("Pet_11", TuningForm.Int);
    public static readonly TuningKey Pet_12 = Define("Pet_12", TuningForm.Float);
    public static readonly TuningKey Pet_13 = Define("Pet_13", TuningForm.Int);

    // Shop
    public static readonly TuningKey SHOP_Refresh = Define("SHOP_Refresh", TuningForm.Float);
    public static readonly TuningKey Box_Yin = Define("Box_Yin", TuningForm.Int);
    public static readonly TuningKey Box_Gold = Define("Box_Gold", TuningForm.Int);
    public static readonly TuningKey Box_Yin1 = Define("Box_Yin1", TuningForm.Int);
    public static readonly TuningKey Box_Yin10 = Define("Box_Yin10", TuningForm.Int);
    public static readonly TuningKey Box_Gold1 = Define("Box_Gold1", TuningForm.Int);
    public static readonly TuningKey Box_Gold10 = Define("Box_Gold10", TuningForm.Int);
    public static readonly TuningKey Box_YinCD = Define("Box_YinCD", TuningForm.Int);
    public static readonly TuningKey Box_GoldCD = Define("Box_GoldCD", TuningForm.Int);
    public static readonly TuningKey Gift_Time = Define("Gift_Time", TuningForm.Int);
    public static readonly TuningKey Skin_Gift = Define("Skin_Gift", TuningForm.Float);

    /// <summary>The prefix of the optional coin-pack keys "Cash_1", "Cash_2", ...</summary>
    public const string CashPrefix = "Cash_";

    /// <summary>Coin pack <paramref name="n"/> (from 1): coins received and gems paid; optional, read with a try-get.</summary>
    public static TuningKey Cash(int n) => new(CashPrefix + n, TuningForm.IntList, 2, optional: true);

    /// <summary>The value text of a key.</summary>
    /// <exception cref="KeyNotFoundException">The Misc table has no such key.</exception>
    public static string Text(string key)
    {
        var misc = ConfigMgr.dicMisc ?? throw new InvalidOperationException("The tuning values are not loaded.");
        if (!misc.TryGetValue(key, out var row)) throw new KeyNotFoundException($"The tuning value \"{key}\" is missing from Configs/Misc.bin.");
        return row.Para1 ?? string.Empty;
    }

    public static int Int(string key) => Parse(key, ListText.Int);
    public static float Float(string key) => Parse(key, ListText.Float);
    public static double Double(string key) => Parse(key, ListText.Double);
    public static List<int> IntList(string key) => Parse(key, t => ListText.Ints(t));
    public static List<float> FloatList(string key) => Parse(key, t => ListText.Floats(t));

    public static int IntOrZero(string key) => ListText.TryInt(Text(key), out int value) ? value : 0;

    public static double DoubleOrZero(string key) => ListText.TryDouble(Text(key), out double value) ? value : 0;

    /// <summary>The integer list of a key, or false when the Misc table has no such key.</summary>
    public static bool TryIntList(string key, out List<int> list)
    {
        list = new List<int>();
        if (ConfigMgr.dicMisc == null || !ConfigMgr.dicMisc.TryGetValue(key, out var row)) return false;
        list = ListText.Ints(row.Para1);
        return true;
    }

    private static T Parse<T>(string key, Func<string, T> parse)
    {
        string text = Text(key);
        try { return parse(text); }
        catch (FormatException e) { throw new FormatException($"The tuning value \"{key}\" is \"{text}\": {e.Message}.", e); }
    }

    private static TuningKey Define(string key, TuningForm form, int items = 0)
    {
        var k = new TuningKey(key, form, items, optional: false);
        all.Add(k);
        return k;
    }
}
