using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Shell;

/// <summary>The blocks that drift right and down over a background and wrap to the other side.</summary>
public static class DriftingBlocks
{
    public const int CreateCount = 15;
    /// <summary>Blocks wrap once they pass this share of the panel's size from its centre.</summary>
    public const float WrapShare = 0.65f;

    public sealed class Block
    {
        public Vector2 movement;
        public Vector2 lastPosition;
        public SceneObject obj = null!;
    }

    /// <summary>A uniform float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => a + (float)Chance.NextDouble() * (b - a);

    public static List<Block> Make(World world, SceneObject template, SceneObject parent, Vector2 size, Func<float, float, float> random)
    {
        var list = new List<Block>();
        for (int i = 0; i < CreateCount; i++)
        {
            var movement = new Vector2(random(0.25f, 1.5f), -random(0.25f, 1.5f));
            var pos = new Vector2(random(-size.X / 2, size.X / 2), random(-size.Y / 2, size.Y / 2));
            var o = world.Instantiate(template, parent);
            o.SetActive(true);
            o.LocalPosition = new Vector3(pos, 0);
            float scale = random(0.8f, 2f);
            o.LocalScale = new Vector3(scale, scale, 1);
            if (o.GetComponent<Sprite>() is { } s) s.Color = new UiColor(1, 1, 1, random(0.65f, 1f));
            list.Add(new Block { movement = movement, lastPosition = pos, obj = o });
        }
        return list;
    }

    /// <summary>One frame of drift: a fixed move per frame, not scaled by the frame time.</summary>
    public static void Step(List<Block> blocks, Vector2 size)
    {
        var bound = size * WrapShare;
        foreach (var b in blocks)
        {
            if (!b.obj.Alive()) continue;
            var p = b.obj.LocalPosition + new Vector3(b.movement, 0);
            if (p.X > bound.X) p.X -= 2 * bound.X;
            if (p.Y < -bound.Y) p.Y += 2 * bound.Y;
            b.obj.LocalPosition = p;
            b.lastPosition = new Vector2(p.X, p.Y);
        }
    }

    public static Vector2 ViewSize(Panel? panel) => panel?.ViewSize ?? new Vector2(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight);
}
