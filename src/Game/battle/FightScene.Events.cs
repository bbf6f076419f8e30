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

    /// <summary>Registers the scene's handlers: all 32 in a battle scene, in one fixed order; an arena put together
    /// by hand gets only the fighters' two (attack buttons and pause).</summary>
    private void Wire(bool on)
    {
        if (on == wired) return;
        if (on) MakeHandlers();
        wired = on;
        if (!IsBattleScene)
        {
            if (on) { EventMgr.Register(ET.Scene_Atk_Right, hAtkRight!); EventMgr.Register(ET.GamePause, hGamePause!); }
            else { EventMgr.Unregister(ET.Scene_Atk_Right, hAtkRight!); EventMgr.Unregister(ET.GamePause, hGamePause!); }
            return;
        }
        if (on) RegisterAll();
        else UnregisterAll();
    }

    private void RegisterAll()
    {
        EventMgr.Register(ET.Main_BgMusic, hBgMusic!);
        EventMgr.Register(ET.Fight_Start1, hStart1!);
        EventMgr.Register(ET.Fight_Start3, hStart3!);
        EventMgr.Register(ET.Fight_EnemyDie, hEnemyDie!);
        EventMgr.Register(ET.Skill_AtkDirEnemys, hAtkDir!);
        EventMgr.Register(ET.Skill_InvincibleTime, hInvincible!);
        EventMgr.Register(ET.Skill_FreezeEnemys, hFreeze!);
        EventMgr.Register(ET.Skill_HurtEnemys, hHurt!);
        EventMgr.Register(ET.Skill_AtkFullScreenEnemys, hFullScreen!);
        EventMgr.Register(ET.Skill_AtkUnitEnemys, hAtkUnit!);
        EventMgr.Register(ET.Skill_AtkRangeEnemys, hAtkRange!);
        EventMgr.Register(ET.Skill_AtkRangeEnemysZhongDu, hZhongDu!);
        EventMgr.Register(ET.Skill_RestoreHP, hRestoreHp!);
        EventMgr.Register(ET.GoToNextStage, hNextStage!);
        EventMgr.Register(ET.Skill_AutoAtk, hAutoAtk!);
        EventMgr.Register(ET.Skill_ChangeAutoAtkState, hAutoAtkState!);
        EventMgr.Register(ET.ChangeWeapID, hChangeWeap!);
        EventMgr.Register(ET.Skill_IncreaseHP, hIncHp!);
        EventMgr.Register(ET.Skill_IncreaseAtk, hIncAtk!);
        EventMgr.Register(ET.Scene_Atk_Right, hAtkRight!);
        EventMgr.Register(ET.GamePause, hGamePause!);
        EventMgr.Register(ET.GameEnd, hGameEnd!);
        EventMgr.Register(ET.GameRestore, hRestore!);
        EventMgr.Register(ET.OpenUI_Play, hOpenPlay!);
        EventMgr.Register(ET.OpenUI_Story, hStory!);
        EventMgr.Register(ET.OpenUI_Book, hBook!);
        EventMgr.Register(ET.OpenUI_Smith, hSmith!);
        EventMgr.Register(ET.ChangeWeapID_NewSelect, hWeapNewSelect!);
        EventMgr.Register(ET.Skill_Prop100, hProp100!);
        EventMgr.Register(ET.Skill_Prop101, hProp101!);
        EventMgr.Register(ET.Skill_Prop102, hProp102!);
        EventMgr.Register(ET.Skill_Prop103, hProp103!);
    }

    private void UnregisterAll()
    {
        EventMgr.Unregister(ET.Main_BgMusic, hBgMusic!);
        EventMgr.Unregister(ET.Fight_Start1, hStart1!);
        EventMgr.Unregister(ET.Fight_Start3, hStart3!);
        EventMgr.Unregister(ET.Fight_EnemyDie, hEnemyDie!);
        EventMgr.Unregister(ET.Skill_AtkDirEnemys, hAtkDir!);
        EventMgr.Unregister(ET.Skill_InvincibleTime, hInvincible!);
        EventMgr.Unregister(ET.Skill_FreezeEnemys, hFreeze!);
        EventMgr.Unregister(ET.Skill_HurtEnemys, hHurt!);
        EventMgr.Unregister(ET.Skill_AtkFullScreenEnemys, hFullScreen!);
        EventMgr.Unregister(ET.Skill_AtkUnitEnemys, hAtkUnit!);
        EventMgr.Unregister(ET.Skill_AtkRangeEnemys, hAtkRange!);
        EventMgr.Unregister(ET.Skill_AtkRangeEnemysZhongDu, hZhongDu!);
        EventMgr.Unregister(ET.Skill_RestoreHP, hRestoreHp!);
        EventMgr.Unregister(ET.GoToNextStage, hNextStage!);
        EventMgr.Unregister(ET.Skill_AutoAtk, hAutoAtk!);
        EventMgr.Unregister(ET.Skill_ChangeAutoAtkState, hAutoAtkState!);
        EventMgr.Unregister(ET.ChangeWeapID, hChangeWeap!);
        EventMgr.Unregister(ET.Skill_IncreaseHP, hIncHp!);
        EventMgr.Unregister(ET.Skill_IncreaseAtk, hIncAtk!);
        EventMgr.Unregister(ET.Scene_Atk_Right, hAtkRight!);
        EventMgr.Unregister(ET.GamePause, hGamePause!);
        EventMgr.Unregister(ET.GameEnd, hGameEnd!);
        EventMgr.Unregister(ET.GameRestore, hRestore!);
        EventMgr.Unregister(ET.OpenUI_Play, hOpenPlay!);
        EventMgr.Unregister(ET.OpenUI_Story, hStory!);
        EventMgr.Unregister(ET.OpenUI_Book, hBook!);
        EventMgr.Unregister(ET.OpenUI_Smith, hSmith!);
        EventMgr.Unregister(ET.ChangeWeapID_NewSelect, hWeapNewSelect!);
        EventMgr.Unregister(ET.Skill_Prop100, hProp100!);
        EventMgr.Unregister(ET.Skill_Prop101, hProp101!);
        EventMgr.Unregister(ET.Skill_Prop102, hProp102!);
        EventMgr.Unregister(ET.Skill_Prop103, hProp103!);
    }
}
