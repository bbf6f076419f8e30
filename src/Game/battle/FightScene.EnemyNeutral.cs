using Engine;

namespace vx;

// What the enemies call of the battle scene besides spawning: the death shake and the
// chapter's combo gold. The close-up and the sound cache are with the stage flow and the waves.
public partial class FightScene
{
    /// <summary>The camera shake of a death.</summary>
    public void ShakeCamera() => camHelper?.Shake();

    /// <summary>Kill gold paid while the combo is on, counted for the chapter's results.</summary>
    public void AddComboGold(int gold)
    {
        if (chDM != null) chDM.LevelComboGold += gold;
    }
}
