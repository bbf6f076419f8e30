using System.Numerics;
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

    /// <summary>The camera's orthographic size at the battle's normal zoom.</summary>
    public float backupFOV;
    public int rewardGoldForEnemy;
    public bool isGiveUp;

    /// <summary>The live enemies in spawn order; an enemy leaves it within its death.</summary>
    public List<Enemy> listEnemy => _listEnemy;

    private EventMgr.EventHandler<bool>? onAtkRight;
    private EventMgr.EventHandler<bool>? onGamePause;

    protected override void OnCreate()
    {
        Instance = this;
        onAtkRight = OnAtkRight;
        onGamePause = OnGamePause;
        EventMgr.Register(ET.Scene_Atk_Right, onAtkRight);
        EventMgr.Register(ET.GamePause, onGamePause);
    }

    protected override void OnDestroy()
    {
        EventMgr.Unregister(ET.Scene_Atk_Right, onAtkRight!);
        EventMgr.Unregister(ET.GamePause, onGamePause!);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Builds the hero's model "Actor/Hero{skin}" under the hero's child "Parent", inactive, and hands the hero its
    /// animation bridge, animator and weapon swap. False, with the reason logged, when the model cannot be made.
    /// </summary>
    public bool LoadHeroModel(int skinId)
    {
        if (hero == null) return false;
        string path = string.Format("Actor/Hero{0}", skinId);
        var parent = hero.Node.FindChild("Parent") ?? hero.Node;
        Node? model;
        try
        {
            model = Runtime.Resources.Instantiate(path, parent);
        }
        catch (ModelContentException e)
        {
            Log.Error($"[zt] hero model {path}: {e.Message}");
            return false;
        }
        if (model == null)
        {
            Log.Error($"[zt] hero model {path} not found (EquipData.skinId {skinId})");
            return false;
        }
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        model.LocalScale = Vector3.One;
        model.SetActive(false);
        hero.fightScene = this;
        hero.animHandle = model.GetComponentInChildren<AnimationHandle>(true);
        hero.animator = model.GetComponentInChildren<Animator>(true);
        hero.ChangeWeapon = model.GetComponentInChildren<ChangeWeapon>(true);
        if (hero.animHandle == null || hero.animator == null || hero.ChangeWeapon == null)
            Log.Error($"[zt] hero model {path} lacks {(hero.animHandle == null ? "an AnimationHandle" : hero.animator == null ? "an Animator" : "a ChangeWeapon")}");
        return true;
    }

    private void OnAtkRight(bool right) => hero?.OnClickAttack(right, false);

    private void OnGamePause(bool paused)
    {
        isPause = paused;
        Runtime.Time.TimeScale = paused ? 0f : DataMgr.Instance.timeScale;
    }
}
