using Engine;
using vx;

/// <summary>
/// The "sign" mode of the kill child: boots the data hub on a data folder, prints "start &lt;state&gt; &lt;chips&gt;" for
/// the seven-day sign-in's last reward of days reached (ten chips 1103), then (without --check) alternates: the
/// reward made collectable again with its chips taken back, or the reward collected through the sign-in module,
/// printing "saved n" once step n is on disk, until it is killed. Both steps change the player and the equipment
/// record, so a start after any kill must find the state and the chips of one same step.
/// </summary>
internal static class SignGrantChild
{
    public const int Reward = 2;

    // Usage: PlayerSaveKill sign <folder> <assets> [--check]
    public static void Run(string[] args)
    {
        var hub = ChildHub.Boot(args[0], args[1]);
        Flush(hub);
        var sign = hub.GetDataModule<SignDM>();
        var chip = sign.rewardsUp[Reward];
        Console.WriteLine($"start {sign.GetTotalDayState(Reward)} {Chips(hub, chip.id)}");
        if (args.Length > 2 && args[2] == "--check") return;

        for (int n = 1; ; n++)
        {
            if (sign.GetTotalDayState(Reward) == SignDM.Collectable)
            {
                if (sign.Collect(SignDM.Kind.Total, Reward) == null) throw new InvalidOperationException("not collected");
            }
            else
            {
                // Given back as one grant too: the chips' own save waits for the group.
                using (hub.BeginGrant())
                {
                    sign.ChangeSignRewardTotalState(Reward, SignDM.Collectable);
                    if (Chips(hub, chip.id) >= chip.num) hub.equipData.AddChip(chip.id, -chip.num);
                }
            }
            Flush(hub);
            Console.WriteLine($"saved {n}");
        }
    }

    public static int Chips(DataMgr hub, int chipId) =>
        hub.equipData.GetEquipCfgIdByChipId(chipId) is { } row && hub.equipData.allChipItems.TryGetValue(row.Id, out var stack)
            ? Math.Max(stack.count, 0) : 0;

    private static void Flush(DataMgr hub)
    {
        if (!hub.WaitForSaves(TimeSpan.FromMinutes(5))) throw new TimeoutException("saves did not finish");
    }
}
