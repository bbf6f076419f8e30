using Engine;

namespace vx;

/// <summary>
/// The controller of the battle scene: owns the hero, the enemies and the bars of one battle. Fighters, bars and
/// skills read its fields directly. Reached through <see cref="Instance"/> while the battle scene lives.
/// </summary>
public partial class FightScene : Component
{
    /// <summary>Where the current stage stands; fighters and skills read it.</summary>
    public enum StageState
    {
        /// <summary>The stage's enemies are in play.</summary>
        Start = 1,
        /// <summary>The stage is cleared; its interlude has not opened yet.</summary>
        WaitComplete = 2,
        /// <summary>No fight is going on: the hero takes no damage, the pet and auto-attack stay idle.</summary>
        Complete = 3,
    }

    public static FightScene? Instance
    {
        get => Runtime.Current.Registry.Find<FightScene>();
        set => Runtime.Current.Registry.Set(value);
    }

    public bool isPause;
    public Hero? hero;
    public Camera? camScene;

    /// <summary>The canvas that holds the health bars and floating texts.</summary>
    public Node? canvasHp;

    public HpItem? skillHP;
    public HpItem? heroHp;
    public HpItem? enemyHpTempl;
    public AudioSource? audioSource;

    private readonly List<Enemy> _listEnemy = new();

    /// <summary>Hit-flash materials per enemy model row.</summary>
    public Dictionary<int, Material> dicEnemyMaterial = new(10);

    public StageState stageState = StageState.Start;
    public int rewardGoldForEnemy;
    public bool isGiveUp;

    /// <summary>The live enemies in spawn order; an enemy leaves it within its death.</summary>
    public List<Enemy> listEnemy => _listEnemy;

    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
