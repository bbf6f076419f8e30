/*
 * Checks the real pet tables against the pet code: one test builds the pet of each configured
 * level and compares its skills with the merge data, the other lets the hero load a pet through a
 * routine and send it away. The hero gets its MergeDM first, and the first test asks that same
 * module how many skills to expect. xUnit builds a new instance for each test, so each has its own
 * SkillScope, released in Dispose.
 */
using Engine;
using Game.Tests.Skills;
using vx;

namespace Game.Tests.Fighters;

/// <summary>Every pet level of our content brings a pet model with the pet skills of that level.</summary>
public sealed class PetContentTests : IDisposable
{
    private readonly SkillScope s = new SkillScope().Battle().Arena();

    public void Dispose() => s.Dispose();

    [Fact]
    public void EveryPetLevelLoadsItsModelAndReadsItsSkills()
    {
        s.Hero.mergeDM = DataMgr.Instance.GetDataModule<MergeDM>();
        var levels = ConfigMgr.GetConfigs<PetLevelCfg>();
        Assert.NotNull(levels);
        Assert.NotEmpty(levels!);
        foreach (var level in levels!)
        {
            Assert.True(Utils.GetPetModelAndSkin(level.Id, out int model, out int skin));
            var node = Runtime.Current.Resources.Instantiate(Hero.PetPath + model);
            Assert.NotNull(node);
            var pet = node!.GetComponent<Pet>();
            Assert.NotNull(pet);
            pet!.Init(s.Scene, s.Hero, model, skin, level.Id);
            int expected = s.Hero.mergeDM.GetUnlockPetSkillIDs(2, level.Id).Count;
            // Without this check, a level that unlocks nothing would pass the comparison below as
            // 0 against 0.
            Assert.True(expected > 0, $"pet level {level.Id} has no pet skill");
            Assert.Equal(expected, pet.skills.Count);
            Assert.True(Pet.animTime.ContainsKey(model));
            node.Destroy();
        }
    }

    [Fact]
    public void TheHeroLoadsThePetOfALevelAndSendsItAway()
    {
        s.Hero.mergeDM = DataMgr.Instance.GetDataModule<MergeDM>();
        s.Hero.StartRoutine(s.Hero.LoadPet(3));
        // The pet appears only once the routine has got that far, so the test polls within a small
        // budget.
        Assert.True(Runtime.Current.RunUntil(() => s.Hero.pet != null, 10));
        Assert.Equal(2, s.Hero.pet!.modelIndex);
        // Kept in a local because the hero's reference is null after DestroyPet, and the node's
        // own end must still be checked.
        var node = s.Hero.pet.Node;
        s.Hero.DestroyPet();
        s.Frames(1);
        Assert.Null(s.Hero.pet);
        Assert.False(node.IsAlive());

        // No pet comes from level 999; the routine has to end quietly and leave the hero without
        // one.
        s.Hero.StartRoutine(s.Hero.LoadPet(999));
        s.Frames(3);
        Assert.Null(s.Hero.pet);
    }
}
