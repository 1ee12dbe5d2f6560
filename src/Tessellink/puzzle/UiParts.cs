using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>Small builders of the in-game screen's widgets, drawn with the shared dialog art.</summary>
internal static class UiParts
{
    public const string UiAtlas = GameAtlases.UiAtlas;

    /// <summary>The dark ink of texts on light art, the same as the shell's dialogs.</summary>
    public static readonly UiColor Ink = UiBuild.TextColor;
    /// <summary>The soft outline that keeps white texts readable on the pictures behind them.</summary>
    public static readonly UiColor TextEdge = new(0.16f, 0.12f, 0.34f, 0.85f);

    public static SceneObject Node(string name, SceneObject parent, float x = 0, float y = 0)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(x, y, 0) };
        return o;
    }

    public static Sprite Box(string name, SceneObject parent, float x, float y, float w, float h, UiColor color, int depth = 0,
        string? sprite = null, SpriteType type = SpriteType.Simple, string atlas = UiAtlas)
    {
        var o = Node(name, parent, x, y);
        var s = o.AddComponent<Sprite>();
        s.AtlasName = atlas;
        s.SpriteName = sprite ?? "white";
        s.Type = type;
        s.Size = new Vector2(w, h);
        s.Color = color;
        s.Depth = depth;
        return s;
    }

    /// <summary>A nine-sliced piece of the dialog art, drawn as painted.</summary>
    public static Sprite Art(string name, SceneObject parent, string sprite, float x, float y, float w, float h, int depth, UiColor? tint = null) =>
        Box(name, parent, x, y, w, h, tint ?? UiColor.White, depth, sprite, SpriteType.Sliced);

    /// <summary>An item icon (gem, hint, gold, heart), drawn as painted.</summary>
    public static Sprite Icon(string name, SceneObject parent, string sprite, float x, float y, float size, int depth) =>
        Box(name, parent, x, y, size, size, UiColor.White, depth, sprite, atlas: UiBuild.ItemAtlas);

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

    /// <summary>A white text with a soft dark edge, for texts over the background picture and coloured art.</summary>
    public static Label Bright(string name, SceneObject parent, float x, float y, string text, int fontSize, int depth, float width = 600, UiColor? color = null)
    {
        var l = Text(name, parent, x, y, text, fontSize, color ?? UiColor.White, depth, width);
        l.Outline = true;
        l.EffectColor = TextEdge;
        l.EffectDistance = new Vector2(2, 2);
        return l;
    }

    /// <summary>A button of the dialog art (btn_green, btn_blue, btn_orange) with its pressed picture and a caption.</summary>
    public static Button Button(string name, SceneObject parent, float x, float y, float w, float h, string caption, string sprite, Action onClick, int depth = 0, int fontSize = 30)
    {
        var button = Pressable(Art(name, parent, sprite, x, y, w, h, depth), onClick);
        button.PressedSprite = sprite + UiBuild.PressedSuffix;
        // The art's lower edge is its shadow, so the caption sits a little above the middle.
        Bright(UiBuild.Paths.Caption, button.Owner, 0, 4, caption, fontSize, depth + 1, w - 16);
        return button;
    }

    /// <summary>A plain coloured button with a caption.</summary>
    public static Button Button(string name, SceneObject parent, float x, float y, float w, float h, string caption, UiColor color, Action onClick, int depth = 0)
    {
        var button = Pressable(Box(name, parent, x, y, w, h, color, depth), onClick);
        Text(UiBuild.Paths.Caption, button.Owner, 0, 0, caption, 30, UiColor.White, depth + 1, w);
        return button;
    }

    private static Button Pressable(Sprite back, Action onClick)
    {
        var touch = back.Owner.AddComponent<TouchCollider>();
        touch.Size = back.Size;
        touch.Depth = back.Depth;
        var button = back.Owner.AddComponent<Button>();
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A full-screen dimming backdrop that takes every press meant for what lies behind it.</summary>
    public static Sprite Backdrop(SceneObject parent, int depth)
    {
        var shadow = Box("Shadow", parent, 0, 0, UiRoot.ReferenceWidth * 2, UiRoot.ReferenceHeight * 2, UiBuild.Shade, depth);
        var touch = shadow.Owner.AddComponent<TouchCollider>();
        touch.Size = shadow.Size;
        touch.Depth = depth;
        return shadow;
    }
}
