using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The player's fighter in battle: the hero object's component. Its set-up and battle record, attacks and dodge,
/// and damage, death and revive are in the other parts of this class.
/// </summary>
public partial class Hero : Component, IActor
{
    /// <summary>One weapon type's sounds: entry k belongs to attack step k + 1 (swing and hit).</summary>
    public sealed class HeroSound
    {
        public AudioClip?[]? attackClip;
        public AudioClip?[]? hurtClip;
    }

    public FightScene? fightScene;
    public AnimationHandle? animHandle;
    public Animator? animator;
    public ChangeWeapon? ChangeWeapon;

    public float TimeExitState { get; set; }
    public float TimeAtkCheck { get; set; }
    public bool HasAtkCheck { get; set; }
    public long Hp { get; set; }
    public int Defense { get; set; }
    public Vector2 Size { get; set; }
    public float AtkCheckBegin { get; set; }
    public float AtkCheckEnd { get; set; }
    public float HurtDuration { get; set; }
    public float DeadDuration { get; set; }
    public Node TransSelf { get; private set; } = null!;
    public Node? TransHp { get; private set; }
    public Node? TransPrompt { get; private set; }
    public HpItem? HpItem { get; set; }
    public AudioSource? asAttack { get; private set; }
    public AudioSource? asHurt { get; private set; }
    public StateMachine StateMachine { get; private set; } = null!;

    /// <summary>The dodge distance.</summary>
    public const float jumpMax = 4.0f;

    public bool forwardRight = true;

    /// <summary>Height of the model above the root; the pet flies relative to it.</summary>
    public float PosY;

    public int curWeapon;

    /// <summary>Current step of the attack chain, 1-based.</summary>
    public int atkIndex = 1;

    /// <summary>The attack table of the current weapon type, by step.</summary>
    public Dictionary<int, Utils.HeroAttackCfg>? curWeaponCfg;

    public float moveSpeed;
    public bool hasAudioAttack;

    /// <summary>Index of the current hit window within the step, 0-based.</summary>
    public int attackIndex;

    public HeroSound? curHeroSounds;

    /// <summary>Buffered click: 1 right, -1 left, 0 none.</summary>
    public int cachedCommand;

    /// <summary>Game time until which the buffered click is valid.</summary>
    public float expireTimeCommand;

    /// <summary>The held end pose of the last attack may be cut short by a click.</summary>
    public bool needResetLockFrame;

    public DataMgr dataMgr = null!;
    public SkillMgr skillMgr = null!;

    /// <summary>The enemy the running attack strikes; none for an attack into the air.</summary>
    public Enemy? target;

    /// <summary>The enemy most recently chosen by a click.</summary>
    public Enemy? lastSelectTarget;

    public int skill_AtkAddition;
    public int skill_HPAddtition;
    public bool skill_InvincibleTime;
    public bool skill_IsSpike;

    /// <summary>Seconds since the last manual attack input.</summary>
    public float atkPassTime;

    public bool autoAtkRight;
    public int basicHP, basicAtk, basicDefense;
    public int curAtk;
    public bool isGuideRight;

    /// <summary>Skills with limited uses, newest first.</summary>
    public readonly List<SkillBase> skillTimes = new();

    public HpItem? skillItem;
    public bool isAutoAtk;
    public int orginWeapID;
    public int comboNum;
    public Skill_Combo? skillCombo;
    public float checkWarningEnemyTime;
    public Enemy? waringEnemy;
    public MergeDM mergeDM = null!;

    // ------------------------------------------------------------ shared by every hero of the game

    /// <summary>The dodge sound, shared by every battle of the game.</summary>
    public static AudioClip? jumpClip { get => Shared.jumpClip; set => Shared.jumpClip = value; }

    /// <summary>The death sound, shared by every battle of the game.</summary>
    public static AudioClip? deadClip { get => Shared.deadClip; set => Shared.deadClip = value; }

    /// <summary>The sound banks by weapon type, kept across battles.</summary>
    public static Dictionary<int, HeroSound> heroSounds => Shared.heroSounds;

    /// <summary>Half the visible world width of the battle camera at its normal zoom; 0 until measured.</summary>
    public static float screenHarlfDis { get => Shared.screenHarlfDis; set => Shared.screenHarlfDis = value; }

    private static HeroCache Shared => Runtime.Current.Registry.Get<HeroCache>();

    // ------------------------------------------------------------ derived

    public int MaxHp => basicHP + skill_HPAddtition;

    /// <summary>World position of the model: where skill effects and warnings start.</summary>
    public Vector3 IconPos => animator != null ? animator.Node.Position : TransSelf.Position;

    public ActorType ActorType => ActorType.Hero;
    public bool IsDead => Hp <= 0;
    public long Attack => basicAtk + skill_AtkAddition;
    public float Speed => 0f;
    public float PosX => TransSelf.Position.X;
    public float HarfWidth => Size.X * 0.5f;
    public float Size_y => Size.Y;

    /// <summary>Length of the revive state: 15 frames.</summary>
    public float ReviveDuration => 15 * Utils.FrameTime;
}

/// <summary>What every hero of one game shares: loaded sounds and the measured screen width.</summary>
public sealed class HeroCache
{
    public AudioClip? jumpClip;
    public AudioClip? deadClip;
    public readonly Dictionary<int, Hero.HeroSound> heroSounds = new(4);
    public float screenHarlfDis;
}
