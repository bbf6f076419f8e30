using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The controller of the battle scene (scene 1, built over the lobby from its template): builds the hero's model,
/// the background and the camera set-up, plans the chapter, runs the stage flow, owns the battle's event wiring and
/// the pause and time-scale rules, and lets go of everything of the battle when it is destroyed. Fighters, bars and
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
    public CameraHelper? camHelper;

    /// <summary>The canvas that holds the health bars and floating texts.</summary>
    public Node? canvasHp;

    public HpItem? skillHP;
    public HpItem? heroHp;
    public HpItem? enemyHpTempl;

    /// <summary>Templates of the floating texts, one per <see cref="PromptText.PromptType"/> in value order.</summary>
    public PromptText[] promptText = Array.Empty<PromptText>();

    public BgLayer? bgLayer;
    public AudioSource? audioSource;

    private readonly List<Enemy> _listEnemy = new();

    /// <summary>Hit-flash materials per enemy model row.</summary>
    public Dictionary<int, Material> dicEnemyMaterial = new(10);

    /// <summary>One hidden enemy template per model name.</summary>
    public Dictionary<string, Node> dicEnemyTempl = new(StringComparer.Ordinal);

    public Node? transEnemies;
    public Node? transCache;

    /// <summary>Enemy sound clips by name; an empty entry while loading or after a failed load.</summary>
    public Dictionary<string, AudioClip?> dicAudioClip = new(32, StringComparer.Ordinal);

    public DataMgr dataMgr = null!;
    public WaveCfg? waveCfg;
    public int waveIndex;
    public int leftEnemySpawn;
    public int rightEnemySpawn;
    public bool isLoadingWaveEnemy;
    public ChapterDM? chDM;
    public StageState stageState = StageState.Start;
    public List<int> stageWavesID = new();
    public List<int> stageWavesEnemysNum = new();
    public List<KeyValuePair<int, int>> totalEnemys = new();
    public int expIndex;
    public int killEnemyNum;
    public int curStageNum;
    public int killEnemyNumExp;
    public int endTimes;
    public bool isInitPlayUI = true;
    public bool isUseRecrod;
    public int rewardGoldForEnemy;

    /// <summary>The camera's orthographic size at the battle's normal zoom.</summary>
    public float backupFOV;
    public bool isGiveUp;
    public bool isUsingPet;

    /// <summary>The live enemies in spawn order; an enemy leaves it within its death.</summary>
    public List<Enemy> listEnemy => _listEnemy;

    public int PlayerLvl => expIndex + 1;

    /// <summary>
    /// False for an arena put together by hand (fighter and skill tests set the fields after creation): it gets the
    /// event wiring and nothing else of the battle's set-up.
    /// </summary>
    public bool IsBattleScene { get; private set; }

    private bool wired;

    /// <summary>The lobby's rule for the frame rate, which applies again once the battle is gone.</summary>
    public static int LobbyFrameRate => Quality.LobbyFrameRate;

    /// <summary>The battle's frame rate: 60 on devices scoring above 30.</summary>
    public static int BattleFrameRate => Quality.Score > 30 ? 60 : 30;

    protected override void OnCreate()
    {
        Instance = this;
        dataMgr = DataMgr.Instance;
        IsBattleScene = hero != null;
        if (!IsBattleScene)
        {
            Wire(true);
            return;
        }

        Runtime.Time.TargetFrameRate = BattleFrameRate;
        if (GameMain.Instance == null)
        {
            // Started on its own: the lobby comes first, and this scene goes before it has registered anything.
            Log.Warning("[zt] battle scene without the lobby: loading the lobby");
            Runtime.Scenes.Load(LobbyScene.BuildIndex);
            Node.Destroy();
            return;
        }
        // Without its hero model or its background there is no battle: the scene goes again before it has
        // registered anything or touched the record, and the lobby carries on. The loaders log the one error.
        if (!LoadHeroModel(dataMgr.equipData.skinId) || !LoadBackground())
        {
            Log.Warning("[zt] the battle does not start");
            BattleLauncher.SetUpFailed(Runtime);
            Runtime.Time.TargetFrameRate = LobbyFrameRate;
            Runtime.Scenes.UnloadAsync(Node.Scene);
            return;
        }
        BattleLauncher.SetUpDone(Runtime);
        Wire(true);
        transEnemies = Node.FindChild("Enemies");
        transCache = Node.FindChild("Cache");
        camHelper = camScene?.GetComponent<CameraHelper>();
        if (Utils.ScreenMode() == 1 && camScene != null)
        {
            camScene.OrthographicSize = 20.8f;
            var p = camScene.Node.LocalPosition;
            camScene.Node.LocalPosition = new Vector3(p.X, 20.8f, p.Z);
            if (bgNode != null) bgNode.LocalScale = new Vector3(1.43f);
            var parent = hero!.Node.FindChild("Parent");
            if (parent != null) parent.LocalPosition = new Vector3(0f, 15.44f, 0f);
            if (transEnemies != null) transEnemies.LocalPosition = new Vector3(0f, 15.44f, 0f);
        }
        if (camScene != null)
        {
            backupFOV = camScene.OrthographicSize;
            // A close-up until the player presses start.
            camScene.OrthographicSize = backupFOV - 8f;
        }
        ObjectCache.RemovePool(HpItem.PoolName);
        if (enemyHpTempl != null) ObjectCache.Put(HpItem.PoolName, enemyHpTempl.Node);
        for (int i = 0; i < promptText.Length; i++)
            ObjectCache.Put(PromptText.PoolName((PromptText.PromptType)(i + 1)), promptText[i].Node);
        SkillMgr.Instance.Init(this);
    }

    private Node? bgNode;

    /// <summary>Builds the chapter's background; false, with the one error logged, when it is missing.</summary>
    private bool LoadBackground()
    {
        var chapterCfg = dataMgr.chapterCfg;
        int bg = chapterCfg?.Bg ?? 1;
        bgNode = Runtime.Resources.Instantiate(string.Format("Background/Bg{0}", bg), Node);
        if (bgNode == null)
        {
            Log.Error($"[zt] background \"Background/Bg{bg}\" not found");
            return false;
        }
        bgNode.LocalPosition = Vector3.Zero;
        bgNode.LocalRotation = Quaternion.Identity;
        bgNode.LocalScale = new Vector3(1.2f);
        bgLayer = bgNode.GetComponent<BgLayer>();
        bgLayer?.Init(hero!.Node.LocalPosition.X);
        if (bg == 2 && camScene != null)
        {
            Runtime.Resources.Instantiate("Effect/Effect_Camera_Weather_Rain_A_01", camScene.Node);
            string rain = Utils.ScreenMode() switch
            {
                1 => "Effect/Effect_Scene_Weather_Rain_A_01_big",
                2 => "Effect/Effect_Scene_Weather_Rain_A_01_pad",
                _ => "Effect/Effect_Scene_Weather_Rain_A_01",
            };
            Runtime.Resources.Instantiate(rain, camScene.Node);
        }
        return true;
    }

    protected override void OnStart()
    {
        if (!IsBattleScene || !wired) return;
        EventMgr.SendEvent(ET.EnterExitBattle, true);
        if (dataMgr.settingData.onMusic) StartMusic();
        Runtime.Scheduler.Delay(0.1f, Opening, owner: this);
    }

    /// <summary>The hero shows up, the pet is asked for, and the battle starts.</summary>
    private void Opening()
    {
        var model = hero!.animator?.Node;
        if (model != null) model.SetActive(true);
        hero.animator?.SetTrigger("begin");
        var record = dataMgr.playerData;
        if (!record.isShowDonePet && dataMgr.chapter == 3)
        {
            record.isShowDonePet = true;
            isUsingPet = true;
            int petId = Tuning.Int(Tuning.Experience_PetId.Key);
            Runtime.Scheduler.Delay(0.8f, () => LoadPet(petId), owner: this);
        }
        else if (record.maxPetLevel >= 1)
        {
            int level = record.maxPetLevel;
            Runtime.Scheduler.Delay(0.8f, () => LoadPet(level), owner: this);
        }
        Init();
    }

    /// <summary>The battle pet joins the hero.</summary>
    private void LoadPet(int level)
    {
        if (hero.IsAlive()) hero!.StartRoutine(hero.LoadPet(level));
    }

    /// <summary>Start of a battle: the record is opened, the chapter planned and the HUD opened.</summary>
    public void Init()
    {
        isLoadingWaveEnemy = false;
        waveCfg = null;
        waveIndex = 0;
        var record = dataMgr.playerData;
        isUseRecrod = record.battleState == ChapterDM.BattleRunning;
        hero!.InitRecord(isUseRecrod);
        // A new battle's record is saved as it opens: with the skills the hero starts with.
        hero.WriteRunRecord();
        chDM = dataMgr.GetDataModule<ChapterDM>();
        chDM.BattleEnter(record.battleState == ChapterDM.BattleNone);
        InitWaves();
        EventMgr.SendEvent(ET.OpenUI_Play, true);
    }

    protected override void OnLateUpdate()
    {
        if (!wired) return;
        if (bgLayer != null && hero != null) bgLayer.UpdatePos(hero.TransSelf.LocalPosition.X);
    }

    protected override void OnDestroy()
    {
        if (IsBattleScene && wired)
        {
            Runtime.Time.TargetFrameRate = LobbyFrameRate;
            if (transCache != null)
                for (int i = transCache.ChildCount - 1; i >= 0; i--) transCache.GetChild(i).Destroy();
            dicEnemyTempl.Clear();
            dicEnemyMaterial.Clear();
            dicAudioClip.Clear();
            if (audioSource != null) { audioSource.Stop(); audioSource.Clip = null; }
            ObjectCache.ClearAll();
            SkillMgr.Instance.Clear();
            // Delays and sequences of the real clock outlive the scene unless they are tied to it.
            focusSequence?.Kill();
            // The chapter's pending interlude belongs to this battle too.
            if (stageState == StageState.WaitComplete) chDM?.ClearBookTimerDelay();
            if (camScene != null) Runtime.Tweens.KillAllOf(camScene);
        }
        if (wired) Wire(false);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ------------------------------------------------------------------ pause and time scale

    /// <summary>The battle speed: "Hangup_TimeScale" while the hero auto-attacks, else 1.</summary>
    private void RecomputeTimeScale() =>
        dataMgr.timeScale = hero != null && hero.isAutoAtk ? Tuning.Float(Tuning.Hangup_TimeScale.Key) : 1f;

    private void OnGamePause(bool paused)
    {
        isPause = paused;
        Runtime.Time.TimeScale = paused ? 0f : dataMgr.timeScale;
    }

    private void OnChangeAutoAtkState(bool state)
    {
        if (hero == null) return;
        hero.isAutoAtk = state;
        RecomputeTimeScale();
        if (!isPause) Runtime.Time.TimeScale = dataMgr.timeScale;
    }

    // ------------------------------------------------------------------ start and HUD

    private void StartFight1()
    {
        if (camScene != null) Runtime.Tweens.SizeTo(camScene, backupFOV, 0.4f);
        Runtime.Scheduler.Delay(0.4f, () => EventMgr.SendEvent(ET.Fight_Start2), owner: this);
    }

    private void OnAtkRight(bool right) => hero?.OnClickAttack(right, false);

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
        catch (TemplateContentException e)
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
}
