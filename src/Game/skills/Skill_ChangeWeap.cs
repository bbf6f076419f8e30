using vx;

/// <summary>
/// A temporary weapon: in the hero's hand from its grant, one use per hero hit; when spent the battle picks the
/// newest live temporary weapon again, or the hero's own.
/// </summary>
public class Skill_ChangeWeap : SkillBase
{
    /// <summary>Weapon id; 0 for none.</summary>
    public int changeWeapID;

    private EventMgr.EventHandler? onCheck;
    private bool listening;

    public override void Register(int id, object[]? ancillaryData)
    {
        onCheck ??= OnCheck;
        EventMgr.Register(ET.ChangeWeapID_Check, onCheck);
        listening = true;
        base.Register(id, ancillaryData);
        if (ancillaryData != null && ancillaryData.Length >= 2)
            changeWeapID = ancillaryData[1] as int? ?? throw new InvalidCastException($"The weapon of skill {id} must be an int.");
    }

    public override void Release(object? sender)
    {
        if (changeWeapID != 0) EventMgr.SendEvent(ET.ChangeWeapID, changeWeapID);
        else Clear();
    }

    private void OnCheck()
    {
        if (isDied) return;
        RunSkill();
        CheckSkillState();
    }

    public override void Clear()
    {
        if (listening)
        {
            EventMgr.Unregister(ET.ChangeWeapID_Check, onCheck!);
            listening = false;
        }
        if (isDied) return;
        base.Clear();
        if (IsClear()) EventMgr.SendEvent(ET.ChangeWeapID_NewSelect);
    }
}
