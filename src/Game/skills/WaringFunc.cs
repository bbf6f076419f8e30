using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// One ground strike: a marker shows, slides after its target, flashes full width, plays the strike, then tests
/// whether the target stands inside and reports once. Dies with its parent.
/// </summary>
public sealed class WaringFunc : Component
{
    public const string WarnEffect = "Effect/Effect_Enemy_Atk_YuJing_A_01";

    /// <summary>One strike request.</summary>
    public sealed class WaringInfo
    {
        public Node? Target;
        public Vector3 Pos;
        public int Range;
        public float Width;
        public float MoveSpeed;
        public float DelayShowTime;
        public float MoveTime;
        public float WarningTime;
        public float DamageDelay;
        public Action<bool>? DamageAction;
        public string Effect = "";
        public float EffectPosY;
    }

    /// <summary>How long a strike that has reported stays before it goes.</summary>
    public const float Linger = 2f;

    public Node? transFx;
    public readonly List<Node> warns = new();
    public WaringInfo cfg = null!;
    public int state;
    public float delayTime;
    public float moveTime;
    public float warningTime;
    public float damageTime;
    public float lingerTime;
    public Vector3 mPos;

    /// <summary>
    /// A caster's finished strikes, kept switched off under it for its next ones with their requests. A kept strike
    /// used again takes its every-frame turn as one just made, so the strikes run in the order they would if new.
    /// </summary>
    public sealed class Spares
    {
        internal readonly Stack<WaringFunc> strikes = new();
        internal readonly Stack<WaringInfo> infos = new();

        /// <summary>A request to fill in whole: a kept one, else a new one.</summary>
        public WaringInfo TakeInfo() => infos.Count > 0 ? infos.Pop() : new WaringInfo();
    }

    private Spares? spares;
    private bool ended;

    public static WaringFunc CreateWaring(WaringInfo info, Node parent) => CreateWaring(info, parent, null);

    /// <summary>A strike under <paramref name="parent"/>; with <paramref name="spares"/> it is a kept one when there is one, and is kept when it ends.</summary>
    public static WaringFunc CreateWaring(WaringInfo info, Node parent, Spares? spares)
    {
        WaringFunc? warn = null;
        while (spares != null && spares.strikes.Count > 0)
        {
            var kept = spares.strikes.Pop();
            if (kept.IsAlive() && !kept.Node.IsDestroyRequested && ReferenceEquals(kept.Node.Parent, parent)) { warn = kept; break; }
        }
        if (warn != null)
        {
            warn.Runtime.TakeTurnAsNew(warn);
            warn.Node.SetActive(true);
        }
        else warn = new Node("Warn", parent).AddComponent<WaringFunc>();
        warn.spares = spares;
        warn.Init(info);
        return warn;
    }

    public void Init(WaringInfo cfg)
    {
        this.cfg = cfg;
        warns.Clear();
        Node.Position = cfg.Pos;
        transFx = FxMgr.Play(WarnEffect, Node);
        if (transFx != null)
        {
            if (transFx.ChildCount > 0)
            {
                var bar = transFx.GetChild(0);
                for (int i = 0; i < bar.ChildCount; i++)
                {
                    warns.Add(bar.GetChild(i));
                    bar.GetChild(i).SetActive(false);
                }
                bar.LocalScale = new Vector3(cfg.Range * 0.333f * 0.01f, 1f, 1f);
            }
            transFx.SetActive(false);
        }
        state = 0;
        delayTime = moveTime = warningTime = damageTime = lingerTime = 0f;
        mPos = default;
        ended = false;
    }

    protected override void OnUpdate()
    {
        if (cfg == null) return;
        if (!cfg.Target.IsAlive())
        {
            if (state < 4) Report();
            End();
            return;
        }
        float dt = Runtime.Time.DeltaTime;
        switch (state)
        {
            case 0:
                delayTime += dt;
                if (delayTime >= cfg.DelayShowTime)
                {
                    state = 1;
                    transFx?.SetActive(true);
                }
                break;
            case 1:
                moveTime += dt;
                Follow(dt);
                if (moveTime >= cfg.MoveTime)
                {
                    state = 2;
                    for (int i = 0; i < warns.Count; i++) warns[i].SetActive(true);
                }
                break;
            case 2:
                warningTime += dt;
                if (warningTime >= cfg.WarningTime)
                {
                    state = 3;
                    if (!string.IsNullOrEmpty(cfg.Effect))
                    {
                        var fx = FxMgr.Play(FxMgr.EffectPath(cfg.Effect), Node, true, cfg.DamageDelay + 1.5f);
                        var p = fx.Position;
                        fx.Position = new Vector3(p.X, cfg.EffectPosY, p.Z);
                    }
                }
                break;
            case 3:
                damageTime += dt;
                if (damageTime >= cfg.DamageDelay)
                {
                    state = 4;
                    Report();
                }
                break;
            case 4:
                // Counted from the frame after the report, as a delayed call made then would count it.
                lingerTime += dt;
                if (lingerTime >= Linger) End();
                break;
        }
    }

    private void Follow(float dt)
    {
        float tx = cfg.Target!.Position.X;
        var p = Node.Position;
        float dx = tx - p.X;
        if (Math.Abs(dx) <= 0.1f) return;
        float step = cfg.MoveSpeed * 0.01f * dt;
        float x = dx > 0f ? Math.Min(p.X + step, tx) : Math.Max(p.X - step, tx);
        Node.Position = new Vector3(x, p.Y, p.Z);
    }

    private void Report()
    {
        state = 4;
        mPos = Node.Position;
        bool hit = cfg.Target.IsAlive() && Math.Abs(cfg.Target!.Position.X - mPos.X) < cfg.Width + cfg.Range * 0.01f * 0.5f;
        cfg.DamageAction?.Invoke(hit);
        if (transFx != null) ObjectCache.Put(WarnEffect, transFx, grow: true);
        transFx = null;
    }

    /// <summary>The strike goes: its object with it, or, kept for its caster, switched off without it.</summary>
    private void End()
    {
        if (ended || IsDestroyed) return;
        ended = true;
        var node = Node;
        if (spares == null || node.IsDestroyRequested)
        {
            node.Destroy();
            return;
        }
        // What the object still carries (a strike effect not yet back in its pool) goes, as it would with the object.
        for (int i = node.ChildCount - 1; i >= 0; i--) node.GetChild(i).Destroy();
        node.SetActive(false);
        spares.infos.Push(cfg);
        spares.strikes.Push(this);
    }
}
