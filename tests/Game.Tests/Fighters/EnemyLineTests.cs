using System.Numerics;
using Engine;
using vx;

namespace Game.Tests.Fighters;

/// <summary>
/// The nearest enemy ahead, as the walking enemies find it through the battle's sorted line, is always the one a
/// pass over the enemy list in order finds: through walking, attacks, hits and knock-backs, enemies at the same x,
/// kinds that others walk through, deaths, new enemies, list changes made from outside (an enemy listed twice too), a moved
/// parent and an enemy put under another parent.
/// </summary>
public sealed class EnemyLineTests : IDisposable
{
    private readonly EnemyRig rig = new();

    public void Dispose() => rig.Dispose();

    // The pass over the list, in list order, that the line stands in for.
    private static Enemy? Pass(Enemy self, List<Enemy> list)
    {
        Enemy? best = null;
        float x = self.PosX;
        bool heroRight = self.Hero.PosX > x;
        foreach (var e in list)
        {
            if (e == self || e.isCanOverlap || !e.Node.IsAlive()) continue;
            float ex = e.PosX;
            if (heroRight ? ex > x && (best == null || ex < best.PosX) : ex < x && (best == null || ex > best.PosX)) best = e;
        }
        return best;
    }

    private void AllAgree(string when)
    {
        var list = rig.Scene.listEnemy;
        foreach (var e in list.ToList())
            { var p = Pass(e, list); var g = e.GetEnemyForward(); Assert.True(ReferenceEquals(p, g), $"{when}: enemy {e.Id} at {e.PosX} hero {e.Hero.PosX}: pass {p?.Id} {p?.PosX} {p?.Node.Parent?.Name} line {g?.Id} {g?.PosX} {g?.Node.Parent?.Name} self {e.Node.Parent?.Name}"); }
    }

    [Fact]
    public void TheLineFindsWhatAPassOverTheListFinds()
    {
        var rows = ConfigMgr.GetConfigs<EnemyCfg>()!.Select(r => r.Id).ToList();
        var spawned = new List<Enemy>();
        for (int i = 0; i < 40; i++)
        {
            // Pairs at the same spot, on both sides, every shipped row.
            float side = i % 2 == 0 ? 1f : -1f;
            var e = rig.Spawn(rows[i % rows.Count], side * (2f + (i / 4) * 0.7f));
            e.Hp = e.MaxHp = long.MaxValue / 4;
            spawned.Add(e);
        }
        AllAgree("spawned");
        for (int f = 0; f < 900; f++)
        {
            if (f % 7 == 0) rig.Tap(f % 14 == 0);
            rig.Frames(1);
            AllAgree($"frame {f}");
            switch (f)
            {
                case 100: // a death the scene hears of
                    rig.Scene.ForgetEnemy(spawned[3]);
                    spawned[3].Node.Destroy();
                    break;
                case 150: // one new, at the spot of another
                    rig.Spawn(rows[0], spawned[5].PosX).Hp = long.MaxValue / 4;
                    break;
                case 200: // the list changed from outside, as rigs do
                    rig.Scene.listEnemy.Remove(spawned[7]);
                    spawned[7].Node.Destroy();
                    break;
                case 250:
                    rig.Enemies.LocalPosition += new Vector3(0.5f, 0f, 0f);
                    break;
                case 300:
                    spawned[9].Node.SetParent(rig.Scene.Node);
                    break;
                case 350: // the same count, other members
                    rig.Scene.listEnemy.Remove(spawned[11]);
                    spawned[11].Node.Destroy();
                    rig.Make<Enemy>(rows[0], 1.5f).Hp = long.MaxValue / 4;
                    break;
                case 400:
                    spawned[13].Hp = 0;
                    break;
                case 450: // listed twice
                    rig.Scene.listEnemy.Add(spawned[15]);
                    break;
                case 500:
                    rig.Scene.listEnemy.Remove(spawned[15]);
                    break;
            }
            if (f % 50 == 0) AllAgree($"after the change at frame {f}");
        }
    }
}
