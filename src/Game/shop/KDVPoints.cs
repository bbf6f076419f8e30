/// <summary>The ad placements and quest states that ad requests and analytics reports carry.</summary>
public class KDVPoints
{
    /// <summary>Ad placements; the member names are also analytics event names.</summary>
    public enum ADTrigger
    {
        Defalut = 0,
        task = 1,
        book_rechoose = 2,
        book_confirm = 3,
        adventure = 4,
        revival = 5,
        energy = 6,
        take_all = 7,
        spin = 8,
        task_timer = 9,
        smith = 10,
        shop_refresh = 11,
        equip_upgrade = 12,
        equip_decompose = 13,
        train_1 = 14,
        train_2 = 15,
        adventure_all = 16,
        box = 17,
        pet_double = 18,
        pet_free = 19,
        pet_gift = 20,
        pet_levelup = 21,
        pet_offline = 22,
        pet_automerge = 23,
        s1 = 24,
        s2 = 25,
        s3 = 26,
        s4 = 27,
        s5 = 28,
        sign7 = 29,
        sign7_3 = 30,
    }

    public enum QuestState
    {
        Begin = 0,
        Completed = 1,
        Failed = 2,
    }
}

/// <summary>The kind of a quest report.</summary>
public enum QuestType
{
    MAIN = 0,
    SUB = 1,
    NEW = 2,
}
