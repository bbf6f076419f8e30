using Engine;

namespace vx;

// What the enemies call of the battle scene besides spawning: the floating-text record, the death shake and the
// chapter's combo gold. The close-up and the sound cache are with the stage flow and the waves.
public partial class FightScene
{
    /// <summary>The last floating texts shown, newest last (at most 64): what the fighters' numbers said.</summary>
    public readonly List<(string text, PromptText.PromptType type, float delay)> shownPrompts = new(64);

    /// <summary>Notes a floating text.</summary>
    public void NotePrompt(string text, PromptText.PromptType type, float delay)
    {
        if (shownPrompts.Count == 64) shownPrompts.RemoveAt(0);
        shownPrompts.Add((text, type, delay));
    }

    /// <summary>The camera shake of a death.</summary>
    public void ShakeCamera() => camHelper?.Shake();

    /// <summary>Kill gold paid while the combo is on, counted for the chapter's results.</summary>
    public void AddComboGold(int gold)
    {
        if (chDM != null) chDM.LevelComboGold += gold;
    }
}
