using System.Buffers.Binary;
using Engine;

namespace vx;

/// <summary>The fixed game constants, switches and small tables that several subsystems share.</summary>
public static partial class Utils
{
    /// <summary>Time scale of every skeletal animation in battle.</summary>
    public const float AnimSpeed = 1.15f;

    /// <summary>One animation frame in seconds (0.0333 / 1.15); table times in frames are multiplied by it.</summary>
    public const float FrameTime = 0.028956523f;

    /// <summary>Hero height in hundredths of a world unit.</summary>
    public const int HeroHeight = 400;

    public const int HeroInitHp = 500;
    public const int HeroInitAttack = 100;
    public const int HeroInitDefense = 0;

    /// <summary>Dodge distance in hundredths of a world unit.</summary>
    public const int DisJumpMax = 400;

    /// <summary>Length of the dodge (jump) state: 7 frames.</summary>
    public const float TimeJump = 0.20269567f;

    /// <summary>Distance left and right of the hero at which enemies appear, in hundredths.</summary>
    public const int DisSpawnEnemy = 1300;

    /// <summary>A second spawn distance; nothing reads it.</summary>
    public const int DisSpawnEnemy2 = 1200;

    /// <summary>Seconds without an attack after which auto-battle strikes.</summary>
    public const float AutoAtkTimeOnNoneAtk = 1.0f;

    /// <summary>Seconds of the revive offer.</summary>
    public const int ResurrectionWaitingTime = 5;

    /// <summary>Id of the weapon-change skill.</summary>
    public const int SkillChangeWeapID = 50;

    /// <summary>Delay of the damage of skill 23, in seconds.</summary>
    public const float Skill23WaitTime = 0.58f;

    /// <summary>Switch of the story windows; nothing reads it.</summary>
    public const bool IsOpenStory = false;

    /// <summary>The order in which the full-screen strike hits the slices of the screen width.</summary>
    public static readonly int[] Skill23Indexs = { 1, 3, 2, 4 };

    /// <summary>Combo thresholds of the combo skill, highest first.</summary>
    public static readonly int[] ComboNums = { 50, 30, 10 };

    /// <summary>The pet's skill ids, 90 to 100.</summary>
    public static readonly List<int> PetSkillIDs = Enumerable.Range(90, 11).ToList();

    /// <summary>Equipment upgrades cost coupons instead of chips when on; off.</summary>
    public static readonly bool IsCouponEquimet = false;

    public static readonly int Guide_Task_Chapter = 2;
    public static readonly int Guide_Train_Chapter = 3;
    public static readonly int Guide_Equi_Chapter = 2;

    /// <summary>Highest chapter needed for each main-window page: task, training, chapters, equipment, activities.</summary>
    public static readonly List<int> UnlcokPageChapter = new() { 2, 1, 1, 2, 4 };

    /// <summary>The ad timing settings: the defaults until the host activity sends its own, which replace them whole.</summary>
    public static JsonData adData
    {
        get => Runtime.Current.Registry.GetOrAdd(static () => new AdTiming()).data;
        set => Runtime.Current.Registry.GetOrAdd(static () => new AdTiming()).data = value;
    }

    private sealed class AdTiming
    {
        public JsonData data = new();
    }

    /// <summary>Tower runs per day.</summary>
    public static readonly int TowerTimes = 2;

    /// <summary>Seconds of a ranking week.</summary>
    public static readonly int RankTotalTime = 604800;

    /// <summary>How long the battle HUD shows its cleared effect before the battle's end goes on, in seconds.</summary>
    public static readonly float CompleteChapterAnimTime = 2.6f;

    public static readonly bool OpenPet = true;

    /// <summary>The time-limited gift packs are off.</summary>
    public static readonly bool OpenGift = false;

    /// <summary>Chapter after which the pet is offered.</summary>
    public static readonly int OpenPetChapter = 2;

    /// <summary>The element page stays locked while the highest chapter is at most this.</summary>
    public static readonly int OpenElement = 4;

    /// <summary>Free spins of the lucky wheel per day: the tuning value "SPIN_DAILY_FREE".</summary>
    /// <exception cref="KeyNotFoundException">The tuning value is missing.</exception>
    public static int SpinFreeTimes => Parse<int>(Tuning.Text("SPIN_DAILY_FREE"));

    /// <summary>Spins by rewarded video per day: none, every daily spin is a free one.</summary>
    public static int SpinADTimes => 0;

    /// <summary>Called once at start-up; the values above need no set-up.</summary>
    public static void SetValues() { }

    /// <summary>A new 64-bit id: the first 8 bytes of a new random (version 4) GUID read as a little-endian signed integer.</summary>
    public static long CreateUUId() => BinaryPrimitives.ReadInt64LittleEndian(Runtime.Current.Random.NewGuidBytes());

    /// <summary>
    /// Hides the object now and shows it again after <paramref name="t"/> seconds of game time if it still exists;
    /// the call is dropped with the object. Nothing (and no call) when there is no object.
    /// </summary>
    public static CallHandle? DelayShowObject(Node? target, float t)
    {
        if (!target.IsAlive()) return null;
        target!.SetActive(false);
        return Runtime.Current.Scheduler.Delay(t, () =>
        {
            if (target.IsAlive()) target.SetActive(true);
        }, realTime: false, owner: target);
    }

    /// <summary>
    /// As <see cref="DelayShowObject"/>, with no handle to keep: for what is shown on every hit, as it allocates
    /// nothing once the scheduler is warm.
    /// </summary>
    public static void PostShowObject(Node target, float t)
    {
        if (!target.IsAlive()) return;
        target.SetActive(false);
        Runtime.Current.Scheduler.Post(t, ShowIfAlive, target, realTime: false, owner: target);
    }

    /// <summary>Shows the object given, unless it is gone: a posted call's action.</summary>
    public static readonly Action<object> ShowIfAlive = static o =>
    {
        var obj = (Node)o;
        if (obj.IsAlive()) obj.SetActive(true);
    };

    /// <summary>1 for a tall screen (height / width above 2.15), 2 for a tablet-like one (below 1.5), else 0.</summary>
    public static int ScreenMode()
    {
        var device = Runtime.Current.Device;
        float r = (float)device.ScreenHeight / device.ScreenWidth;
        if (r > 2.15f) return 1;
        return r < 1.5f ? 2 : 0;
    }
}
