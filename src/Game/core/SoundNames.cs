namespace vx;

/// <summary>
/// Every sound and music name the game asks for: the hero's own sounds and its attack steps' sounds (code), the
/// enemy models' attack and hit sounds and the chapters' music (content). The content build makes a file for each,
/// and the battle loads them at these paths under the streaming assets.
/// </summary>
public static class SoundNames
{
    public const string HeroDie = "HeroDie";
    public const string Dodge = "Shanbi";

    /// <summary>The file of a sound, under the streaming assets.</summary>
    public static string SoundFile(string name) => "Sound/" + name + ".wav";

    /// <summary>The file of a music, under the streaming assets.</summary>
    public static string MusicFile(string name) => "Sound/" + name + ".ogg";

    /// <summary>The sounds the code itself names: the hero's death and dodge and every attack step's swing and hit.</summary>
    public static SortedSet<string> CodeSounds()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal) { HeroDie, Dodge };
        foreach (var weapon in Utils.HeroCfgs.Values)
            foreach (var step in weapon.Values)
            {
                if (!string.IsNullOrEmpty(step.audioAttack)) names.Add(step.audioAttack);
                if (!string.IsNullOrEmpty(step.audioHit)) names.Add(step.audioHit);
            }
        return names;
    }

    /// <summary>The sounds of the enemy models: attack and hit.</summary>
    public static SortedSet<string> ModelSounds(IEnumerable<EnemyModelCfg> models)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var m in models)
        {
            if (!string.IsNullOrEmpty(m.Audio1)) names.Add(m.Audio1);
            if (!string.IsNullOrEmpty(m.Audio2)) names.Add(m.Audio2);
        }
        return names;
    }

    /// <summary>The chapters' music.</summary>
    public static SortedSet<string> Music(IEnumerable<ChapterCfg> chapters)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var c in chapters)
            if (!string.IsNullOrEmpty(c.Bgm)) names.Add(c.Bgm);
        return names;
    }
}
