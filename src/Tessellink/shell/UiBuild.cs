using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Shell;

/// <summary>Shorthands the shell's templates use to lay out their widgets in reference pixels.</summary>
public static class UiBuild
{
    /// <summary>The atlas of the shared dialog art (frames, buttons, marks).</summary>
    public const string CommonAtlas = "VellumAtlas/ui";
    /// <summary>The atlas of the item icons (gold, gem, heart, hint).</summary>
    public const string ItemAtlas = "VellumAtlas/Item";
    /// <summary>The atlas of the full-screen background pictures.</summary>
    public const string BackgroundAtlas = "VellumAtlas/background";

    public static readonly UiColor Shade = new(0f, 0f, 0f, 0.6f);
    /// <summary>Art drawn as painted.</summary>
    public static readonly UiColor Art = UiColor.White;
    public static readonly UiColor TextColor = new(0.25f, 0.20f, 0.16f, 1f);

    /// <summary>The pressed look of a button picture is the picture of that name with this ending.</summary>
    public const string PressedSuffix = "_pressed";

    public static SceneObject Object(string name, SceneObject? parent, float x = 0, float y = 0) =>
        new(name, parent) { LocalPosition = new Vector3(x, y, 0) };

    public static Panel Panel(SceneObject o, int depth)
    {
        var p = o.AddComponent<Panel>();
        p.Depth = depth;
        return p;
    }

    public static Sprite Sprite(string name, SceneObject parent, string spriteName, float w, float h, int depth,
        UiColor color, float x = 0, float y = 0, SpriteType type = SpriteType.Sliced, string atlas = CommonAtlas)
    {
        var s = Object(name, parent, x, y).AddComponent<Sprite>();
        s.AtlasName = atlas;
        s.SpriteName = spriteName;
        s.Type = type;
        s.Size = new Vector2(w, h);
        s.Depth = depth;
        s.Color = color;
        return s;
    }

    /// <summary>The line an empty list shows in its middle, hidden until the list is known to be empty.</summary>
    public static EmptyListNotice EmptyNotice(SceneObject parent, string koreanKey, float w, int depth, float x = 0, float y = 0)
    {
        // Translated when it shows, so the player's language of that moment is the one used.
        var notice = Label("Empty", parent, koreanKey, w, 80, depth, 34, EmptyNoticeColor, x, y).Owner;
        notice.SetActive(false);
        return notice.AddComponent(new EmptyListNotice { m_emptyText = koreanKey });
    }

    private static readonly UiColor EmptyNoticeColor = new(0.45f, 0.40f, 0.36f, 1f);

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
    /// <summary>The names of the objects <see cref="Button"/> builds under a button.</summary>
    [ObjectPaths]
    public static class Paths
    {
        public const string Caption = "Label";
    }

    /// <summary>The last name of an object path ("a/b/c" names "c"): what a builder names the object the path leads to.</summary>
    public static string NameIn(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>The caption label a button was built with (null when it was built without one).</summary>
    public static Label? CaptionOf(Button button) => button.Owner.Find(Paths.Caption)?.GetComponent<Label>();

    public static Button Button(string name, SceneObject parent, string spriteName, float w, float h, int depth,
        UiColor color, float x, float y, string? caption = null, int fontSize = 34)
    {
        var s = Sprite(name, parent, spriteName, w, h, depth, color, x, y);
        s.Owner.AddComponent<TouchCollider>();
        var b = s.Owner.AddComponent<Button>();
        b.PressedSprite = spriteName + PressedSuffix;
        if (caption != null) Label(Paths.Caption, s.Owner, caption, w - 20, h - 10, depth + 1, fontSize, UiColor.White);
        return b;
    }

    /// <summary>A plain fade of <paramref name="o"/>'s widget or panel, played at once unless <paramref name="start"/> is off.</summary>
    public static TweenAlpha Fade(SceneObject o, float from, float to, float seconds, bool start = true)
    {
        // Switched off before it is attached, so a tween kept for later does not start on its own.
        var t = o.AddComponent(new TweenAlpha { From = from, To = to, Duration = seconds, Enabled = start });
        return t;
    }

    /// <summary>A clipped, scrolled one-column list centred at (0, y) of <paramref name="parent"/>.</summary>
    public static (ScrollView Scroll, Table Table) ClippedList(SceneObject parent, string name, float y, float width, float height, int depth)
    {
        var view = Object(name, parent, 0, y);
        var clip = Panel(view, depth);
        clip.Clipping = true;
        clip.ClipSize = new Vector2(width, height);
        view.AddComponent<TouchCollider>();
        var scroll = view.AddComponent<ScrollView>();
        var content = Object(name + "Table", view, -width / 2, height / 2);
        var table = content.AddComponent<Table>();
        table.Columns = 1;
        scroll.Content = content;
        return (scroll, table);
    }
}
