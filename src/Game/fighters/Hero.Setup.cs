using System.Collections;
using System.Numerics;
using Engine;

namespace vx;

public partial class Hero
{
    /// <summary>Set once <see cref="InitRecord"/> has run; before it the hero neither ticks nor saves.</summary>
    private bool isSetUp;

    /// <summary>
    /// The record keys its skills by id. A further copy of a skill is kept under the id plus this step times its
    /// copy number (skill ids are 16-bit), so that every copy, and every temporary weapon, comes back on resume.
    /// </summary>
    public const int SkillCopyStep = 65536;

    protected override void OnCreate()
    {
        TransSelf = Node;
        skillMgr = SkillMgr.Instance;
        dataMgr = DataMgr.Instance;
        mergeDM = dataMgr.GetDataModule<MergeDM>();
    }

    protected override void OnStart()
    {
        var parent = Node.FindChild("Parent");
        PosY = parent?.LocalPosition.Y ?? 0f;
        var model = animator?.Node;
        TransHp = model?.FindDeep("HpNode");
        TransPrompt = model?.FindDeep("PromptNode");
        asAttack = GetComponent<AudioSource>();
        asHurt = model?.GetComponent<AudioSource>();
        if (deadClip == null) StartRoutine(LoadClip(SoundNames.HeroDie));
        if (jumpClip == null) StartRoutine(LoadClip(SoundNames.Dodge));
        if (screenHarlfDis == 0f) MeasureScreen();
    }

    /// <summary>
    /// Half the visible width of the battle camera at the battle's normal zoom. The scene opens zoomed in, so the
    /// width seen now is scaled to the zoom the fight is played at.
    /// </summary>
    private void MeasureScreen()
    {
        var cam = fightScene?.camScene;
        if (cam == null) return;
        float half = (cam.ViewportToWorld(new Vector3(1f, 0.5f, 1f)).X - cam.ViewportToWorld(new Vector3(0f, 0.5f, 1f)).X) * 0.5f;
        float normal = fightScene!.backupFOV;
        if (normal > 0f && cam.OrthographicSize > 0f) half *= normal / cam.OrthographicSize;
        screenHarlfDis = half;
    }

    /// <summary>Battle set-up: base stats, skills, weapon, bars and machine; <paramref name="useRecord"/> resumes the saved battle.</summary>
    public void InitRecord(bool useRecord)
    {
        var record = dataMgr.playerData;
        basicHP = dataMgr.finalHp + mergeDM.GetCurPetHP();
        basicAtk = dataMgr.finalAttack;
        basicDefense = dataMgr.finalDefense + mergeDM.GetCurPetDef();
        if (useRecord && record.maxHP == 0) useRecord = false;

        // The bar comes first: skills granted below may heal the hero or raise his maximum, and report it to the bar.
        if (fightScene != null) HpItem = HpItem.Create(fightScene, this, Math.Max(1, MaxHp), HPTYPE.Hero);

        if (!useRecord)
        {
            InitSkills();
            Hp = MaxHp;
            record.maxHP = MaxHp;
            record.hp = Hp;
            // Skills of an earlier battle must never come back with this one.
            record.ClearBattleSkills();
            ComboNum = 0;
        }
        else
        {
            Hp = record.hp;
            skill_HPAddtition = Math.Max(record.maxHP, basicHP) - basicHP;
            if (record.weapId == 0) record.weapId = 1;
            ComboNum = record.comboNum;
            InitRecordSkills();
        }

        Defense = 0;
        HurtDuration = Utils.HeroCfgs[0][9].actionDuration;
        DeadDuration = Utils.HeroCfgs[0][6].actionDuration;
        HasAtkCheck = false;
        forwardRight = true;
        atkIndex = 1;

        orginWeapID = dataMgr.equipData.GetProperWeapon();
        int weapon = useRecord ? record.weapId : orginWeapID;
        if (ConfigMgr.GetConfigById<WeaponCfg>(weapon, true) == null && weapon != orginWeapID)
        {
            Log.Warning($"[zt] saved weapon {weapon} has no row in Configs/Weapon.bin; the battle goes on with weapon {orginWeapID}");
            weapon = orginWeapID;
        }
        curWeapon = weapon;
        DoChangeWeapon(weapon);

        if (TransHp != null) TransHp.LocalPosition = new Vector3(TransHp.LocalPosition.X, Size.Y + 1f, 0f);
        if (TransPrompt != null) TransPrompt.LocalPosition = new Vector3(TransHp?.LocalPosition.X ?? 0f, Size.Y + 3f, 0f);

        if (HpItem != null)
        {
            HpItem.SetMaxHp(MaxHp);
            HpItem.SetHp(Hp);
            HpItem.UpdatePosition();
        }
        StateMachine = new StateMachine(this, IdleState.Instance);
        skillMgr.AddAuxiliarySkill(typeof(Skill_HPWarning), null);
        skillCombo = skillMgr.AddAuxiliarySkill(typeof(Skill_Combo), null) as Skill_Combo;
        curAtk = (int)GetCurAtk();
        isGuideRight = dataMgr.CheckNewUser(2, null, false, null, true);
        isSetUp = true;
    }

    /// <summary>A new battle's skills: the worn books, then the skills of weapon looks, pet level, skins and suits.</summary>
    private void InitSkills()
    {
        var equip = dataMgr.equipData;
        foreach (int id in equip.GetPlayerEquipBookCfgIds())
            if (id > 0) dataMgr.SendReward((int)RewardType.Book, id, 0);
        AddAll(equip.GetPlayerEquipUnlockWeap_SkillIds());
        AddAll(mergeDM.GetUnlockPetSkillIDs(1, 0));
        AddAll(equip.GetSkillId_ForSkin());
        AddAll(equip.GetSkillId_ForSuit());
    }

    private void AddAll(List<int> ids)
    {
        foreach (int id in ids)
            if (id > 0) skillMgr.AddSkill(id, null);
    }

    /// <summary>A resumed battle's skills, with their uses, from the record.</summary>
    private void InitRecordSkills()
    {
        var record = dataMgr.playerData;
        int weap = 0;
        foreach (var (key, total) in record.skillIds)
        {
            int id = key % SkillCopyStep;
            SkillBase? skill;
            if (id == Utils.SkillChangeWeapID && weap < record.skillWeapIds.Count)
                skill = skillMgr.AddSkill(id, new object[] { total, record.skillWeapIds[weap++] });
            else
                skill = skillMgr.AddSkill(id, new object[] { total });
            Restored(skill, record.skillIds_left.GetValueOrDefault(key));
        }
    }

    private static void Restored(SkillBase? skill, int runTimes)
    {
        // A saved id the skills no longer know is skipped.
        if (skill == null) return;
        skill.runTimes = runTimes;
        skill.RefreshLeftTimesUI();
    }

    /// <summary>Equips weapon <paramref name="id"/> and records it as the battle's weapon; an id without a row changes nothing.</summary>
    public void DoChangeWeapon(int id)
    {
        var row = ConfigMgr.GetConfigById<WeaponCfg>(id, true);
        if (row == null)
        {
            // Saving it would bring the bad id back on resume and leave the hero without a weapon table.
            Log.Error($"[zt] weapon {id} has no row in Configs/Weapon.bin (field Id); the hero keeps weapon {curWeapon}");
            return;
        }
        dataMgr.playerData.weapId = id;
        if (!Utils.HeroCfgs.TryGetValue(row.Type, out var table) || row.Type == 0)
        {
            Log.Error($"[zt] weapon {id} in Configs/Weapon.bin has Type {row.Type}, which has no attack table; the hero keeps weapon {curWeapon}");
            return;
        }
        curWeaponCfg = table;
        var bank = CacheResourcesNow(row.Type, table.Count);
        if (IsActiveAndEnabled) StartRoutine(CacheResources(bank, row.Id, table));
        ChangeWeapon?.DoChangeWeapon(row.Name);
        if (animator != null)
        {
            animator.SetInt("weapon", row.Type);
            animator.SetTrigger("change_weapon");
        }
        atkIndex = 1;
        Size = new Vector2(Utils.HeroWide[row.Type] * 0.01f, 4f);
        curWeapon = id;
        curHeroSounds = bank;
    }

    /// <summary>The first step of the caching at once: the weapon type's sound bank exists.</summary>
    private static HeroSound CacheResourcesNow(int type, int steps)
    {
        if (!heroSounds.TryGetValue(type, out var bank)) heroSounds[type] = bank = new HeroSound();
        bank.attackClip ??= new AudioClip?[steps];
        bank.hurtClip ??= new AudioClip?[steps];
        return bank;
    }

    /// <summary>Fetches a weapon's effects and sounds, one attack step per frame, so the first strikes find them ready.</summary>
    private IEnumerator CacheResources(HeroSound bank, int weaponId, Dictionary<int, Utils.HeroAttackCfg> table)
    {
        int k = 0;
        foreach (var step in table.Values)
        {
            string? fx = step.weaponAttack.TryGetValue(weaponId, out var special) ? special : step.fxAttack;
            if (!string.IsNullOrEmpty(fx) && !ObjectCache.Exist(fx)) StartRoutine(LoadEffect(fx));
            foreach (var entry in step.fxHurt)
            {
                string? hit = step.weaponHurt != null && step.weaponHurt.TryGetValue(weaponId, out var sh) ? sh : entry;
                if (!string.IsNullOrEmpty(hit) && !ObjectCache.Exist(hit)) StartRoutine(LoadEffect(hit));
            }
            if (!string.IsNullOrEmpty(step.audioAttack) && bank.attackClip![k] == null) StartRoutine(LoadClip(step.audioAttack, bank, k, swing: true));
            if (!string.IsNullOrEmpty(step.audioHit) && bank.hurtClip![k] == null) StartRoutine(LoadClip(step.audioHit, bank, k, swing: false));
            k++;
            yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator LoadEffect(string path)
    {
        if (!Runtime.Resources.Exists(path)) yield break;
        var request = Runtime.Resources.InstantiateAsync(path);
        yield return request;
        // Another load of the same effect may have made the pool meanwhile; a second template is not wanted.
        if (request.Asset is not { } copy) yield break;
        if (ObjectCache.Exist(path))
        {
            copy.Destroy();
            yield break;
        }
        copy.Name = path;
        ObjectCache.Put(path, copy);
    }

    private static string ClipUrl(string name) => FileUtils.GetStreamAssetsPath() + SoundNames.SoundFile(name);

    /// <summary>The death or dodge sound.</summary>
    private IEnumerator LoadClip(string name)
    {
        using var request = Runtime.Audio.RequestClip(ClipUrl(name), AudioFileType.Wav);
        yield return request;
        if (request.IsError)
        {
            SoundWarnings.Missing("sound", name, request.Error);
            yield break;
        }
        if (request.Clip == null) yield break;
        if (name == SoundNames.HeroDie) deadClip = request.Clip;
        else if (name == SoundNames.Dodge) jumpClip = request.Clip;
    }

    /// <summary>A swing or hit sound of one attack step.</summary>
    private IEnumerator LoadClip(string name, HeroSound bank, int k, bool swing)
    {
        using var request = Runtime.Audio.RequestClip(ClipUrl(name), AudioFileType.Wav);
        yield return request;
        if (request.IsError)
        {
            SoundWarnings.Missing("sound", name, request.Error);
            yield break;
        }
        if (request.Clip == null) yield break;
        if (swing) bank.attackClip![k] = request.Clip;
        else bank.hurtClip![k] = request.Clip;
    }

    // ------------------------------------------------------------ stats changed by skills

    public void IncreaseMaxHp(float hp)
    {
        skill_HPAddtition += (int)hp;
        SupplyHP(hp);
    }

    public void IncreaseATK_DEF_HP(float p)
    {
        basicAtk = (int)(basicAtk * (1 + p));
        basicDefense = (int)(basicDefense * (1 + p));
        skill_HPAddtition += (int)(basicHP * p);
        SupplyHP(basicHP * p);
    }

    /// <summary>Attack skills reach every hit through the skill queries; nothing is kept here.</summary>
    public void IncreaseMaxAtk(float atk) { }

    /// <summary>The level-up effect over the hero; no stat changes.</summary>
    public void UpgradeLevel()
    {
        var fx = PlayFx("Effect/Effect_Hero_Buff_ShengJi_A_01", animator?.Node, Vector3.Zero, Quaternion.Identity);
        if (fx != null) fx.Position = IconPos + new Vector3(0f, 1.2f, 0f);
    }

    /// <summary>The skill-uses bar: the uses left of the newest limited skill still alive.</summary>
    public void CheckSkillLeftTimes(SkillBase sb)
    {
        if (!skillTimes.Contains(sb)) skillTimes.Insert(0, sb);
        while (skillTimes.Count > 0 && (skillTimes[0].isDied || !skillTimes[0].IsAlive())) skillTimes.RemoveAt(0);
        if (skillTimes.Count > 0)
        {
            var first = skillTimes[0];
            if (skillItem == null && fightScene != null) skillItem = HpItem.Create(fightScene, this, first.totalTimes, HPTYPE.Skill);
            if (skillItem != null)
            {
                skillItem.SetMaxHp(first.totalTimes);
                skillItem.SetHp(first.runTimes);
            }
            if (first.runTimes < first.totalTimes) return;
        }
        if (skillItem != null)
        {
            skillItem.Node.SetActive(false);
            skillItem = null;
        }
    }

    // ------------------------------------------------------------ battle record

    protected override void OnAppPause(bool paused)
    {
        if (paused) SaveRecord();
    }

    protected override void OnAppQuit() => SaveRecord();

    /// <summary>Writes the running battle into the player record and saves it; a dead hero saves nothing.</summary>
    private void SaveRecord()
    {
        if (WriteRunRecord()) dataMgr.SaveData(dataMgr.playerData);
    }

    /// <summary>
    /// Puts the hero's run state (health and its maximum, combo, the skills with their uses, the temporary weapons)
    /// into the player record, in memory only; every save of the running battle calls this first, so a resume after
    /// a kill finds the hero of that save. A hero not set up, or dead, writes nothing: false.
    /// </summary>
    public bool WriteRunRecord()
    {
        if (!isSetUp || Hp <= 0) return false;
        var record = dataMgr.playerData;
        record.hp = Hp;
        record.maxHP = MaxHp;
        record.ClearBattleSkills();
        foreach (var skill in skillMgr.GetAllSkill())
        {
            int key = skill.id;
            while (record.skillIds.ContainsKey(key)) key += SkillCopyStep;
            record.skillIds[key] = skill.totalTimes;
            record.skillIds_left[key] = skill.runTimes;
            if (skill.id == Utils.SkillChangeWeapID && skill is Skill_ChangeWeap weap) record.skillWeapIds.Add(weap.changeWeapID);
        }
        record.comboNum = ComboNum;
        return true;
    }

    /// <summary>Plays a pooled effect; nothing when no such effect exists.</summary>
    private Node? PlayFx(string path, Node? parent, Vector3 offset, Quaternion rotation)
    {
        if (!ObjectCache.Exist(path) && !Runtime.Resources.Exists(path)) return null;
        return FxMgr.Play(path, parent, offset, rotation, true, 1.5f);
    }
}
