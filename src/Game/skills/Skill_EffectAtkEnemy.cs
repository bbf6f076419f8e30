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
    /// What a battle's finished waves leave for its next ones: each wave's object, switched off, with the routine and
    /// the move it flew with. A finished wave still ends as before: its component goes and it leaves the live set.
    /// </summary>
    public sealed class Spares
    {
        internal readonly Stack<Kit> kits = new();
    }

    internal sealed class Kit(Node node)
    {
        public readonly Node node = node;
        public readonly Flight body = new();
        public Routine? routine;
        public Tween? move;
    }

    /// <summary>A new wave under <paramref name="parent"/>, on the object of a finished one when <paramref name="spares"/> has one.</summary>
    public static Skill_EffectAtkEnemy Make(Spares spares, Node parent)
    {
        Kit? kit = null;
        while (spares.kits.Count > 0)
        {
            var kept = spares.kits.Pop();
            if (kept.node.IsAlive() && !kept.node.IsDestroyRequested && ReferenceEquals(kept.node.Parent, parent)) { kit = kept; break; }
        }
        if (kit != null) kit.node.SetActive(true);
        else kit = new Kit(new Node("Skill_EffectAtkEnemy", parent));
        var wave = kit.node.AddComponent<Skill_EffectAtkEnemy>();
        wave.kit = kit;
        wave.spares = spares;
        return wave;
    }
}
