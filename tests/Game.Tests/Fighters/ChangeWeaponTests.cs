/*
 * Checks that ChangeWeapon shows one named weapon set by excluding the slots of the other sets
 * from the skeleton's draw order. Model builds a seven-slot skeleton with its sets, the tests swap
 * by name, and Drawn reads the slot names that are left. The slots "body" and "belt" are in no set
 * and therefore stay visible through each swap.
 */
using Engine;
using Game.Tests.Common;
using vx;

namespace Game.Tests.Fighters;

public sealed class ChangeWeaponTests : IDisposable
{
    private readonly GameScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>Slots body, a1, a2, b, c, shared, belt; sets "1" = a1 a2, "2" = b shared, "3" = c shared.</summary>
    private static (SkeletonPlayer player, ChangeWeapon swap) Model(params (string set, string[] slots)[] sets)
    {
        // The position here is the slot index used by the skin and the exclude list: b is 3, c is
        // 4 and shared is 5.
        string[] names = { "body", "a1", "a2", "b", "c", "shared", "belt" };
        var skin = new Skin("default");
        for (int i = 0; i < names.Length; i++) skin.Add(i, new Attachment(names[i]));
        var data = new SkeletonData("m", new[] { new BoneData("root", null, 0, 0) },
            names.Select(n => new SlotData(n, "root", Rgba.White, n)), new[] { skin }, new[] { new SkeletalAnimation("idle", 1) });
        var node = new Node("model");
        // The sets must be in place before activation, since their slot names are checked against
        // the skeleton then.
        node.SetActive(false);
        var player = node.AddComponent<SkeletonPlayer>();
        player.Data = data;
        var swap = node.AddComponent<ChangeWeapon>();
        if (sets.Length == 0)
            sets = new[] { ("1", new[] { "a1", "a2" }), ("2", new[] { "b", "shared" }), ("3", new[] { "c", "shared" }) };
        foreach (var (set, slots) in sets)
            swap.WeaponInfosArray.Add(new WeaponInfo { WeaponName = set, Attachments = slots.Select(s => new SlotAttachment { slot = s }).ToList() });
        node.SetActive(true);
        return (player, swap);
    }

    private static string[] Drawn(SkeletonPlayer p) => p.Skeleton.DrawOrder.Select(s => s.Name).ToArray();

    [Theory]
    [InlineData("1", new[] { "body", "a1", "a2", "belt" })]
    [InlineData("2", new[] { "body", "b", "belt" })]           // "shared" is also in hidden set 3: hidden
    [InlineData("3", new[] { "body", "c", "belt" })]
    [InlineData("none", new[] { "body", "belt" })]             // an unknown name shows no weapon at all
    public void OneSetShowsAndEveryOtherSetsSlotsLeaveTheDrawOrder(string set, string[] drawn)
    {
        var (player, swap) = Model();
        swap.DoChangeWeapon(set);
        Assert.Equal(drawn, Drawn(player));
        // Choosing the same set again must change nothing: no slot may come back or drop out.
        swap.DoChangeWeapon(set);
        Assert.Equal(drawn, Drawn(player));
    }

    [Fact]
    public void HiddenSlotsStayHiddenThroughLaterResets()
    {
        var (player, swap) = Model();
        swap.DoChangeWeapon("1");
        player.ClearState(false);
        Assert.Equal(new[] { "body", "a1", "a2", "belt" }, Drawn(player));
        player.Skeleton.SetToSetupPose(true);
        Assert.Equal(new[] { "body", "a1", "a2", "belt" }, Drawn(player));
        // With set 1 shown, set 2 gives 3 and 5 (b, shared) and set 3 gives 4 and 5 (c, shared),
        // in the order of WeaponInfosArray.
        Assert.Equal(new[] { 3, 5, 4, 5 }, player.Skeleton.GetExcludeSlots()); // sets 2 and 3, duplicates kept
        Assert.Equal("b", player.Skeleton.FindSlot("b")!.Attachment?.Name); // excluded slots keep their setup look
    }

    [Fact]
    public void BeforeAnySwapTheSetupDrawsEverything()
    {
        var (player, _) = Model();
        // The list is null, not empty, until the first swap, so all seven slots are drawn,
        // including those of all three weapons.
        Assert.Null(player.Skeleton.GetExcludeSlots());
        Assert.Equal(7, Drawn(player).Length);
    }

    [Fact]
    public void ASlotTheSkeletonLacksIsAnErrorWhenTheModelIsMade()
    {
        // The given set replaces the default three. Slot "a1" exists and "nothing" does not, so
        // the error must point to attachment 1 of set 0.
        Model(("1", new[] { "a1", "nothing" }));
        Assert.Contains(scope.Logs.Messages(LogLevel.Error), m => m.Contains("WeaponInfosArray[0].Attachments[1].slot") && m.Contains("'nothing'"));
    }
}
