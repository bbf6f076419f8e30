using Engine;

namespace vx;

// The battle's event wiring: one group of 32 handlers, registered at creation and removed as a whole at
// destruction, so no handler can be added without its removal.
public partial class FightScene
{
    private EventMgr.HandlerGroup? handlers;

    /// <summary>How many handlers the scene keeps registered while it lives.</summary>
    public const int HandlerCount = 32;

    /// <summary>The scene's handlers: all 32 in a battle scene, in one fixed order; an arena put together by hand gets
    /// only the fighters' two (attack buttons and pause).</summary>
    private void Wire(bool on)
    {
        if (on == wired) return;
        wired = on;
        if (!on)
        {
            handlers?.RemoveAll();
            handlers = null;
            return;
        }
        var g = handlers = new EventMgr.HandlerGroup();
        if (!IsBattleScene)
        {
            g.Add<bool>(ET.Scene_Atk_Right, OnAtkRight).Add<bool>(ET.GamePause, OnGamePause);
            return;
        }
        g.Add<bool>(ET.Main_BgMusic, OnBgMusic)
            .Add(ET.Fight_Start1, StartFight1)
            .Add(ET.Fight_Start3, RefreshEnemies)
            .Add<Enemy>(ET.Fight_EnemyDie, OnEnemyDie)
            .Add<Skill_EffectAtkEnemy.Info>(ET.Skill_AtkDirEnemys, OnSkillAtkDirEnemys)
            .Add<float>(ET.Skill_InvincibleTime, OnSkillInvincibleTime)
            .Add<float>(ET.Skill_FreezeEnemys, OnSkillFreezeEnemys)
            .Add<float>(ET.Skill_HurtEnemys, OnSkillHurtEnemys)
            .Add<float, int, float>(ET.Skill_AtkFullScreenEnemys, OnSkillAtkFullScreenEnemys)
            .Add<float, float>(ET.Skill_AtkUnitEnemys, OnSkillAtkUnitEnemys)
            .Add<SkillPropInfo>(ET.Skill_AtkRangeEnemys, OnSkillAtkRangeEnemys)
            .Add<int, float, float>(ET.Skill_AtkRangeEnemysZhongDu, OnSkillAtkRangeEnemysZhongDu)
            .Add<float>(ET.Skill_RestoreHP, OnSkillRestoreHP)
            .Add(ET.GoToNextStage, GoToNextStage)
            .Add(ET.Skill_AutoAtk, OnSkillAutoAtk)
            .Add<bool>(ET.Skill_ChangeAutoAtkState, OnChangeAutoAtkState)
            .Add<int>(ET.ChangeWeapID, OnChangeWeapID)
            .Add<float>(ET.Skill_IncreaseHP, OnSkillIncreaseHP)
            .Add<float>(ET.Skill_IncreaseAtk, OnSkillIncreaseAtk)
            .Add<bool>(ET.Scene_Atk_Right, OnAtkRight)
            .Add<bool>(ET.GamePause, OnGamePause)
            .Add<bool>(ET.GameEnd, OnGameEnd)
            .Add(ET.GameRestore, OnGameRestore)
            .Add<bool>(ET.OpenUI_Play, OpenUI_Play)
            .Add<int>(ET.OpenUI_Story, OpenUI_Story)
            .Add<List<BookPackCfg>>(ET.OpenUI_Book, OpenUI_Book)
            .Add<List<FuncCfg>>(ET.OpenUI_Smith, OpenUI_Smith)
            .Add(ET.ChangeWeapID_NewSelect, OnChangeWeapIDNewSelect)
            .Add<SkillPropInfo>(ET.Skill_Prop100, OnSkillPropAll)
            .Add<SkillPropInfo>(ET.Skill_Prop101, Skill_Prop101)
            .Add<SkillPropInfo>(ET.Skill_Prop102, OnSkillPropAll)
            .Add<SkillPropInfo>(ET.Skill_Prop103, OnSkillPropAll);
    }
}
