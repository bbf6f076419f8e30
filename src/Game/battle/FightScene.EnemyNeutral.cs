using Engine;

namespace vx;

// What the enemies call of the battle scene's own parts (camera, sound cache, chapter gold), with
// neutral answers until those parts exist. The battle scene replaces this file.

public partial class FightScene
{
    /// <summary>The last floating texts shown, newest last (at most 64), until the battle scene shows them itself.</summary>
    public readonly List<(string text, PromptText.PromptType type, float delay)> shownPrompts = new(64);

    /// <summary>Notes a floating text.</summary>
    public void NotePrompt(string text, PromptText.PromptType type, float delay)
    {
        if (shownPrompts.Count == 64) shownPrompts.RemoveAt(0);
        shownPrompts.Add((text, type, delay));
    }

    /// <summary>The close-up on the last enemy.</summary>
    public void FocusCamera() { }

    /// <summary>The camera shake of a death.</summary>
    public void ShakeCamera() { }

    /// <summary>Plays a cached sound of an enemy model on <paramref name="source"/>.</summary>
    public void PlayEnemyAudio(AudioSource? source, string clipName) { }

    /// <summary>Kill gold paid while the combo is on, counted for the chapter's results.</summary>
    public void AddComboGold(int gold) { }
}
