using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>Small builders of the in-game screen's widgets.</summary>
internal static class UiParts
{
    public const string UiAtlas = GameAtlases.UiAtlas;

    public static SceneObject Node(string name, SceneObject parent, float x = 0, float y = 0)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        return o;
    }

    public static Sprite Box(string name, SceneObject parent, float x, float y, float w, float h, UiColor color, int depth = 0, string? sprite = null)
    {
        var o = Node(name, parent, x, y);
        var s = o.AddComponent<Sprite>();
        s.AtlasName = UiAtlas;
        s.SpriteName = sprite ?? "white";
        s.Size = new Vector2(w, h);
        s.Color = color;
        s.Depth = depth;
        return s;
    }

    public static Label Text(string name, SceneObject parent, float x, float y, string text, int fontSize, UiColor color, int depth = 0, float width = 600)
    {
        var o = Node(name, parent, x, y);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.Depth = depth;
        l.Alignment = TextAlignment.Center;
        l.Size = new Vector2(width, fontSize + 8);
        return l;
    }

    public static Button Button(string name, SceneObject parent, float x, float y, float w, float h, string caption, UiColor color, Action onClick, int depth = 0)
    {
        var back = Box(name, parent, x, y, w, h, color, depth);
        var touch = back.Owner.AddComponent<TouchCollider>();
        touch.Size = new Vector2(w, h);
        touch.Depth = depth;
        var button = back.Owner.AddComponent<Button>();
        button.OnClick.Add(onClick);
        Text("Label", back.Owner, 0, 0, caption, 30, UiColor.White, depth + 1, w);
        return button;
    }

    /// <summary>A full-screen dimming backdrop that takes every press meant for what lies behind it.</summary>
    public static Sprite Backdrop(SceneObject parent, int depth)
    {
        var shadow = Box("Shadow", parent, 0, 0, UiRoot.ReferenceWidth * 2, UiRoot.ReferenceHeight * 2, new UiColor(0, 0, 0, 0.6f), depth);
        var touch = shadow.Owner.AddComponent<TouchCollider>();
        touch.Size = shadow.Size;
        touch.Depth = depth;
        return shadow;
    }
}
