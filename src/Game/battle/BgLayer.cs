using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// Scrolls the background's layers with parallax and wraps each layer's two tiles around the hero; drifting layers
/// move by themselves. Set in the background's content; stepped by the battle scene after every frame's update.
/// </summary>
public sealed class BgLayer : Component
{
    /// <summary>One scrolling layer and its two tiles, <see cref="Width"/> apart.</summary>
    public sealed class Layer
    {
        public Node? transLayer;
        /// <summary>The parallax factor in <see cref="bgLayer"/>; the drift speed (units per second) in <see cref="moveLayer"/>.</summary>
        public float speed;
        public Node? transLeft;
        public Node? transRight;
    }

    public Layer[] bgLayer = Array.Empty<Layer>();
    public float Width;
    public Layer[] moveLayer = Array.Empty<Layer>();
    public float lastHeroPos;

    /// <summary>Gives every layer its second tile, left of the first.</summary>
    public void Init(float heroPos)
    {
        lastHeroPos = heroPos;
        foreach (var layer in bgLayer)
        {
            if (layer.transLayer == null) continue;
            var right = layer.transLayer.FindChild("layer");
            if (right == null) continue;
            layer.transRight = right;
            var left = right.Clone(layer.transLayer);
            var p = right.LocalPosition;
            left.LocalPosition = new Vector3(p.X - Width, p.Y, p.Z);
            left.LocalScale = Vector3.One;
            layer.transLeft = left;
        }
    }

    /// <summary>One step with the hero at <paramref name="xPos"/>: drift, parallax, and at most one tile moved per layer.</summary>
    public void UpdatePos(float xPos)
    {
        float dt = Runtime.Time.DeltaTime;
        for (int i = 0; i < moveLayer.Length; i++)
        {
            var t = moveLayer[i].transLayer;
            if (t == null) continue;
            var w = t.Position;
            t.Position = new Vector3(w.X + moveLayer[i].speed * dt, w.Y, w.Z);
        }
        float diff = xPos - lastHeroPos;
        if (diff >= -0.0001f && diff <= 0.0001f && moveLayer.Length == 0) return;
        lastHeroPos = xPos;
        for (int i = 0; i < bgLayer.Length; i++)
        {
            var layer = bgLayer[i];
            if (layer.transLayer == null || layer.transLeft == null || layer.transRight == null) continue;
            if (layer.speed < 1f)
            {
                var w = layer.transLayer.Position;
                layer.transLayer.Position = new Vector3(w.X + diff * (1f - layer.speed), w.Y, w.Z);
            }
            if (xPos - layer.transLeft.Position.X < 15f)
            {
                var l = layer.transLeft.LocalPosition;
                layer.transRight.LocalPosition = new Vector3(l.X - Width, l.Y, l.Z);
                (layer.transLeft, layer.transRight) = (layer.transRight, layer.transLeft);
            }
            else if (layer.transRight.Position.X + Width - xPos < 15f)
            {
                var r = layer.transRight.LocalPosition;
                layer.transLeft.LocalPosition = new Vector3(r.X + Width, r.Y, r.Z);
                (layer.transLeft, layer.transRight) = (layer.transRight, layer.transLeft);
            }
        }
    }
}
