namespace vx;

/// <summary>The new-user guide: numbered steps, done ones recorded in the player record.</summary>
public sealed partial class DataMgr
{
    /// <summary>
    /// False, showing nothing, when step <paramref name="id"/> is done (any non-zero state) and
    /// <paramref name="checkLocal"/> is set; otherwise true, and the step's bubble opens when <paramref name="open"/> is set.
    /// </summary>
    public bool CheckNewUser(int id, Action? onComplete, bool open, Engine.Image? mask, bool checkLocal)
    {
        if (checkLocal && playerData.newUserState.TryGetValue(id, out var done) && done != 0) return false;
        if (open) Utils.OpenNewUser(id, onComplete, mask);
        return true;
    }

    /// <summary>Whether a guide bubble is showing.</summary>
    public bool IsNewUserGuide() => NewUserWindow.isActive;
}
