using Engine;

namespace vx;

// Where the skills' element payloads reach the battle scene.
public partial class FightScene
{
    private readonly Stack<List<Enemy>> enemyLists = new();
    private readonly Skill_EffectAtkEnemy.Spares waveSpares = new();

    /// <summary>
    /// An empty list of enemies for what outlives a frame (the enemies a skill wave has struck, in order); give it
    /// back with <see cref="ReleaseEnemyList"/>. The lists are reused with the room they grew to.
    /// </summary>
    public List<Enemy> BorrowEnemyList() => enemyLists.Count > 0 ? enemyLists.Pop() : new List<Enemy>();

    public void ReleaseEnemyList(List<Enemy> list)
    {
        list.Clear();
        enemyLists.Push(list);
    }

    /// <summary>
    /// Starts a thunder bolt: the hero's live target on a chain's first link, else a random live enemy within half
    /// a screen (and 2) of the hero other than the one the last link struck; nothing without a candidate.
    /// </summary>
    public void Skill_Prop101(SkillPropInfo info)
    {
        Enemy? target = null;
        var h = hero;
        if (!h.IsAlive()) return;
        if (info.loopIndex == 1 && h!.lastSelectTarget.IsAlive() && !h.lastSelectTarget!.IsDead)
            target = h.lastSelectTarget;
        else
        {
            float reach = Hero.screenHarlfDis + 2f;
            int count = 0;
            for (int i = 0; i < listEnemy.Count; i++)
                if (IsBoltCandidate(listEnemy[i], info.oldEn, h!.PosX, reach)) count++;
            if (count > 0)
            {
                int pick = Runtime.Random.Range(0, count);
                for (int i = 0; i < listEnemy.Count; i++)
                {
                    if (!IsBoltCandidate(listEnemy[i], info.oldEn, h!.PosX, reach)) continue;
                    if (pick-- == 0) { target = listEnemy[i]; break; }
                }
            }
        }
        if (target == null) return;
        new Node("Skill_101_SearchTarget").AddComponent<Skill_101_SearchTarget>().Init(info, target);
    }

    private static bool IsBoltCandidate(Enemy e, Enemy? oldEn, float heroX, float reach) =>
        e.IsAlive() && !e.IsDead && !ReferenceEquals(e, oldEn) && Math.Abs(e.PosX - heroX) <= reach;
}
