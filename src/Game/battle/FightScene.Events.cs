using Engine;

namespace vx;

// The battle's event wiring: 32 handlers, made once, registered at creation and removed, the very same ones,
// at destruction.
public partial class FightScene
{
    private EventMgr.EventHandler<bool>? hBgMusic, hAtkRight, hGamePause, hGameEnd, hOpenPlay, hAutoAtkState;
    private EventMgr.EventHandler? hStart1, hStart3, hNextStage, hAutoAtk, hRestore, hWeapNewSelect;
    private EventMgr.EventHandler<Enemy>? hEnemyDie;
    private EventMgr.EventHandler<Skill_EffectAtkEnemy.Info>? hAtkDir;
    private EventMgr.EventHandler<float>? hInvincible, hFreeze, hHurt, hRestoreHp, hIncHp, hIncAtk;
    private EventMgr.EventHandler<float, int, float>? hFullScreen;
    private EventMgr.EventHandler<float, float>? hAtkUnit;
    private EventMgr.EventHandler<SkillPropInfo>? hAtkRange, hProp100, hProp101, hProp102, hProp103;
    private EventMgr.EventHandler<int, float, float>? hZhongDu;
    private EventMgr.EventHandler<int>? hChangeWeap, hStory;
    private EventMgr.EventHandler<List<BookPackCfg>>? hBook;
    private EventMgr.EventHandler<List<FuncCfg>>? hSmith;

    /// <summary>How many handlers the scene keeps registered while it lives.</summary>
    public const int HandlerCount = 32;

    private void MakeHandlers()
    {
        hBgMusic = OnBgMusic;
        hStart1 = StartFight1;
        hStart3 = RefreshEnemies;
        hEnemyDie = OnEnemyDie;
        hAtkDir = OnSkillAtkDirEnemys;
        hInvincible = OnSkillInvincibleTime;
        hFreeze = OnSkillFreezeEnemys;
        hHurt = OnSkillHurtEnemys;
        hFullScreen = OnSkillAtkFullScreenEnemys;
        hAtkUnit = OnSkillAtkUnitEnemys;
        hAtkRange = OnSkillAtkRangeEnemys;
        hZhongDu = OnSkillAtkRangeEnemysZhongDu;
        hRestoreHp = OnSkillRestoreHP;
        hNextStage = GoToNextStage;
        hAutoAtk = OnSkillAutoAtk;
        hAutoAtkState = OnChangeAutoAtkState;
        hChangeWeap = OnChangeWeapID;
        hIncHp = OnSkillIncreaseHP;
        hIncAtk = OnSkillIncreaseAtk;
        hAtkRight = OnAtkRight;
        hGamePause = OnGamePause;
        hGameEnd = OnGameEnd;
        hRestore = OnGameRestore;
        hOpenPlay = OpenUI_Play;
        hStory = OpenUI_Story;
        hBook = OpenUI_Book;
        hSmith = OpenUI_Smith;
        hWeapNewSelect = OnChangeWeapIDNewSelect;
        hProp100 = OnSkillPropAll;
        hProp101 = Skill_Prop101;
        hProp102 = OnSkillPropAll;
        hProp103 = OnSkillPropAll;
    }

    /// <summary>Registers (<paramref name="on"/>) or removes the scene's 32 handlers, in one fixed order.</summary>
    private void Wire(bool on)
    {
        if (on)
        {
            if (wired) return;
            MakeHandlers();
        }
        else if (!wired) return;
        wired = on;
        Link(on, ET.Main_BgMusic, hBgMusic!);
        Link(on, ET.Fight_Start1, hStart1!);
        Link(on, ET.Fight_Start3, hStart3!);
        Link(on, ET.Fight_EnemyDie, hEnemyDie!);
        Link(on, ET.Skill_AtkDirEnemys, hAtkDir!);
        Link(on, ET.Skill_InvincibleTime, hInvincible!);
        Link(on, ET.Skill_FreezeEnemys, hFreeze!);
        Link(on, ET.Skill_HurtEnemys, hHurt!);
        Link(on, ET.Skill_AtkFullScreenEnemys, hFullScreen!);
        Link(on, ET.Skill_AtkUnitEnemys, hAtkUnit!);
        Link(on, ET.Skill_AtkRangeEnemys, hAtkRange!);
        Link(on, ET.Skill_AtkRangeEnemysZhongDu, hZhongDu!);
        Link(on, ET.Skill_RestoreHP, hRestoreHp!);
        Link(on, ET.GoToNextStage, hNextStage!);
        Link(on, ET.Skill_AutoAtk, hAutoAtk!);
        Link(on, ET.Skill_ChangeAutoAtkState, hAutoAtkState!);
        Link(on, ET.ChangeWeapID, hChangeWeap!);
        Link(on, ET.Skill_IncreaseHP, hIncHp!);
        Link(on, ET.Skill_IncreaseAtk, hIncAtk!);
        Link(on, ET.Scene_Atk_Right, hAtkRight!);
        Link(on, ET.GamePause, hGamePause!);
        Link(on, ET.GameEnd, hGameEnd!);
        Link(on, ET.GameRestore, hRestore!);
        Link(on, ET.OpenUI_Play, hOpenPlay!);
        Link(on, ET.OpenUI_Story, hStory!);
        Link(on, ET.OpenUI_Book, hBook!);
        Link(on, ET.OpenUI_Smith, hSmith!);
        Link(on, ET.ChangeWeapID_NewSelect, hWeapNewSelect!);
        Link(on, ET.Skill_Prop100, hProp100!);
        Link(on, ET.Skill_Prop101, hProp101!);
        Link(on, ET.Skill_Prop102, hProp102!);
        Link(on, ET.Skill_Prop103, hProp103!);
    }

    private static void Link(bool on, ET id, EventMgr.EventHandler h) { if (on) EventMgr.Register(id, h); else EventMgr.Unregister(id, h); }
    private static void Link<T>(bool on, ET id, EventMgr.EventHandler<T> h) { if (on) EventMgr.Register(id, h); else EventMgr.Unregister(id, h); }
    private static void Link<T, U>(bool on, ET id, EventMgr.EventHandler<T, U> h) { if (on) EventMgr.Register(id, h); else EventMgr.Unregister(id, h); }
    private static void Link<T, U, V>(bool on, ET id, EventMgr.EventHandler<T, U, V> h) { if (on) EventMgr.Register(id, h); else EventMgr.Unregister(id, h); }
}
