using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>
/// Where the stand-in networks draw their sample ads (and the test builds' log console its lines): under the
/// game's UI root when one exists (so one event system decides who gets a touch and the ad blocks what lies
/// under it), else under a persistent root of their own. Shorthands build the ads' widgets.
/// </summary>
internal static class AdSurface
{
    public const string OwnRootName = "_AdSurface";
    /// <summary>Full-screen ads draw in front of every screen, the banner in front of the screens but
    /// under a full-screen ad.</summary>
    public const int FullScreenDepth = 30000;
    public const int BannerDepth = 29000;

    public static UiRoot Root()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world runs.");
        var root = world.FindComponent<UiRoot>();
        if (root != null) return root;
        var o = new SceneObject(OwnRootName);
        o.MarkPersistent();
        return o.AddComponent<UiRoot>();
    }

    /// <summary>A panel of its own at <paramref name="depth"/> under the UI root.</summary>
    public static SceneObject NewLayer(string name, int depth)
    {
        var o = new SceneObject(name, Root().Owner);
        o.AddComponent<Panel>().Depth = depth;
        return o;
    }

    public static Sprite Box(string name, SceneObject parent, float width, float height, UiColor color,
        int depth, float x = 0, float y = 0, bool touch = false)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var s = o.AddComponent<Sprite>();
        s.Size = new Vector2(width, height);
        s.Color = color;
        s.Depth = depth;
        if (touch) o.AddComponent<TouchCollider>();
        return s;
    }

    public static Label Text(string name, SceneObject parent, string text, int fontSize, float width, float height,
        UiColor color, int depth, float x = 0, float y = 0)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        var l = o.AddComponent<Label>();
        l.Size = new Vector2(width, height);
        l.FontSize = fontSize;
        l.Alignment = TextAlignment.Center;
        l.Color = color;
        l.Depth = depth;
        l.Literal = true;
        l.Text = text;
        return l;
    }

    /// <summary>A coloured button with a caption; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(string name, SceneObject parent, string caption, float width, float height,
        UiColor color, int depth, float x, float y, Action onClick)
    {
        var back = Box(name, parent, width, height, color, depth, x, y, touch: true);
        Text("caption", back.Owner, caption, (int)(height * 0.45f), width, height, UiColor.White, depth + 1);
        var b = back.Owner.AddComponent<Button>();
        b.OnClick.Add(onClick);
        return b;
    }
}
