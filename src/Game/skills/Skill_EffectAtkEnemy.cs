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
}
