namespace vx;

/// <summary>
/// What <see cref="ChapterDM.IsOpenBuff"/> needs of the chapter buff window ("UI/Buff"): the continuation to run
/// when the player has chosen, and the buffs to offer. The window class implements it.
/// </summary>
public interface IBuffWindow
{
    /// <summary>Run by the window once the player has chosen.</summary>
    Action? onComplete { get; set; }

    /// <summary>Shows the buffs on offer (0 to 3 rows, in offer order).</summary>
    void ShowBookPacks(List<FuncCfg> buffs);
}
