using Engine;

namespace vx;

// What the enemies call of the battle scene's own parts (camera, sound cache, chapter gold), with
// neutral answers until those parts exist. The battle scene replaces this file.

public partial class FightScene
{
    /// <summary>The close-up on the last enemy.</summary>
    public void FocusCamera() { }

    /// <summary>The camera shake of a death.</summary>
    public void ShakeCamera() { }

    /// <summary>Plays a cached sound of an enemy model on <paramref name="source"/>.</summary>
    public void PlayEnemyAudio(AudioSource? source, string clipName) { }

    /// <summary>Kill gold paid while the combo is on, counted for the chapter's results.</summary>
    public void AddComboGold(int gold) { }
}
