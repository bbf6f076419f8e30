using System.Numerics;
using Engine;

/// <summary>The travelling skill wave started by the battle on <c>Skill_AtkDirEnemys</c>.</summary>
public partial class Skill_EffectAtkEnemy : Component
{
    /// <summary>The request of one wave.</summary>
    public sealed class Info
    {
        /// <summary>Start point; set by the battle.</summary>
        public Vector3 pos;
        /// <summary>Travels toward +x; the battle turns it by the hero's facing.</summary>
        public bool right;
        /// <summary>Enemies it may strike; −1 unlimited.</summary>
        public int num;
        public float time;
        public float speed;
        public float damage;
        public int propType;
        public SkillPropInfo? spInfo;
    }

    /// <summary>
    /// A battle's finished waves, switched off under it for its next ones with the routine and the move they flew with.
    /// A finished wave leaves the battle's live set (it no longer flies, shows or strikes); a kept one flies again.
    /// </summary>
    public sealed class Spares
    {
        internal readonly Stack<Skill_EffectAtkEnemy> waves = new();
    }

    /// <summary>A wave under <paramref name="parent"/> to start with <see cref="Init"/>: a kept one of <paramref name="spares"/> when there is one.</summary>
    public static Skill_EffectAtkEnemy Make(Spares spares, Node parent)
    {
        Skill_EffectAtkEnemy? wave = null;
        while (spares.waves.Count > 0)
        {
            var kept = spares.waves.Pop();
            if (kept.IsAlive() && !kept.Node.IsDestroyRequested && ReferenceEquals(kept.Node.Parent, parent)) { wave = kept; break; }
        }
        if (wave != null) wave.Node.SetActive(true);
        else wave = new Node("Skill_EffectAtkEnemy", parent).AddComponent<Skill_EffectAtkEnemy>();
        wave.spares = spares;
        return wave;
    }
}
