/*
 * Swaps in a three-row skill table, starts a game, opens the element window and compares the names
 * of the active nodes in columns 1 to 4 with the skill ids expected there.
 */
using Game.Tests.Config;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Equipment;

/// <summary>Which element skills the element page lists, on a skill table of the test's own.</summary>
public sealed class ElementPageTests
{
    [Fact]
    public void ASkillIsListedInEachOfItsElementsColumnsAndOnlyWithABookAndARealElement()
    {
        using var game = new GameHarness();
        static Dictionary<string, object> Skill(int id, int book, params short[] elements) => TestBuffers.Row(
            ("Id", (short)id), ("SkillType", (short)100), ("PropType", elements), ("BookId", (short)book), ("Desc", TestBuffers.Row(("Id", 1039))));
        // Skill 120 has two elements, so it shows in columns 1 and 3; 121 has book 0, so column 2
        // stays empty; 122 shows only in column 3, its element 5 adding nothing.
        game.Data.Table("Skill", "SkillCfg",
            Skill(120, 1120, 1, 3),
            Skill(121, 0, 2),
            Skill(122, 1122, 5, 3));
        game.Start();
        game.SkipGuides();
        DataMgr.Instance.playerData.maxChapter = 5;
        game.Do(() => Utils.OpenUIAndShow<EquipPropDescWindow>(EquipPropDescWindow.Path));
        Assert.True(game.RunUntilShown<EquipPropDescWindow>());
        var window = game.Window<EquipPropDescWindow>()!;
        // Elements count from 1 but containers from 0; inactive children are left out.
        string[] Column(int k) => window.container[k - 1].Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "120" }, Column(1));
        Assert.Empty(Column(2));
        Assert.Equal(new[] { "120", "122" }, Column(3));
        Assert.Empty(Column(4));
    }
}
