using System.Numerics;
namespace vx;

// Neutral answers for the hero calls the enemies make, until the hero's own actions arrive.
public partial class Hero
{
    public float AtkForceDis { get; set; }
    public float AtkForceHeight { get; set; }

    public bool AddCombo()
    {
        comboNum++;
        return skillCombo?.isEffect == true;
    }

    public void OnHurt(long damage)
    {
        if (Hp > 0) Hp = Math.Max(0, Hp - damage);
    }

    public void MoveDir(Vector3 dir) => TransSelf.LocalPosition += dir;
}
