using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>Shorthands the shell's templates use to lay out their widgets in reference pixels.</summary>
public static class UiBuild
{
    /// <summary>The atlas of the shared dialog art (frames, buttons, icons).</summary>
    public const string CommonAtlas = "VellumAtlas/Common";

    public static readonly UiColor Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly UiColor FrameColor = new(0.98f, 0.95f, 0.88f, 1f);
    public static readonly UiColor TitleBarColor = new(0.36f, 0.55f, 0.86f, 1f);
    public static readonly UiColor OkColor = new(0.30f, 0.72f, 0.40f, 1f);
    public static readonly UiColor CancelColor = new(0.85f, 0.42f, 0.36f, 1f);
    public static readonly UiColor TextColor = new(0.25f, 0.20f, 0.16f, 1f);

    public static SceneObject Object(string name, SceneObject? parent, float x = 0, float y = 0) =>
        new(name, parent) { LocalPosition = new Vector3(x, y, 0) };

    public static Panel Panel(SceneObject o, int depth)
    {
        var p = o.AddComponent<Panel>();
        p.Depth = depth;
        return p;
    }

    public static Sprite Sprite(string name, SceneObject parent, string spriteName, float w, float h, int depth,
        UiColor color, float x = 0, float y = 0, SpriteType type = SpriteType.Sliced)
    {
        var s = Object(name, parent, x, y).AddComponent<Sprite>();
        s.AtlasName = CommonAtlas;
        s.SpriteName = spriteName;
        s.Type = type;
        s.Size = new Vector2(w, h);
        s.Depth = depth;
        s.Color = color;
        return s;
    }

    public static Label Label(string name, SceneObject parent, string text, float w, float h, int depth, int fontSize,
        UiColor color, float x = 0, float y = 0)
    {
        var l = Object(name, parent, x, y).AddComponent<Label>();
        l.Text = text;
        l.Size = new Vector2(w, h);
        l.Depth = depth;
        l.FontSize = fontSize;
        l.Color = color;
        l.Alignment = TextAlignment.Center;
        return l;
    }

    /// <summary>A sprite with a touch area and a button, and a caption label on it when given.</summary>
    public static Button Button(string name, SceneObject parent, string spriteName, float w, float h, int depth,
        UiColor color, float x, float y, string? caption = null, int fontSize = 34)
    {
        var s = Sprite(name, parent, spriteName, w, h, depth, color, x, y);
        s.Owner.AddComponent<TouchCollider>();
        var b = s.Owner.AddComponent<Button>();
        if (caption != null) Label("Label", s.Owner, caption, w - 20, h - 10, depth + 1, fontSize, UiColor.White);
        return b;
    }

    /// <summary>A plain fade of <paramref name="o"/>'s widget or panel, played at once unless <paramref name="start"/> is off.</summary>
    public static TweenAlpha Fade(SceneObject o, float from, float to, float seconds, bool start = true)
    {
        // Switched off before it is attached, so a tween kept for later does not start on its own.
        var t = o.AddComponent(new TweenAlpha { From = from, To = to, Duration = seconds, Enabled = start });
        return t;
    }
}
