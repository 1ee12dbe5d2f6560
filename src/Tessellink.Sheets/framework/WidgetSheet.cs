/*
 * Builds a static page of sample widgets in code, with no template behind it. Build makes the
 * root, installs the atlases, lays down the backdrop and title, then runs one method per section,
 * each of which hangs its objects under the root. The sections share no state and meet only in the
 * layout: positions are offsets from the parent's centre with y growing upwards, so a section that
 * grows can run into its neighbour. Widget, Sliced, Text and ButtonOf create the common pieces and
 * set their defaults, which callers override afterwards.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;

namespace Tessellink.Sheets.Framework;

/// <summary>
/// A developer's scene with one of every widget kind: buttons (normal and disabled), a toggle, a slider,
/// an input field, labels in the scripts the game ships in, the block sprites, a clipped scroll view
/// with a table, a filled gauge, a sliced frame, a texture and a vertex-coloured mesh. Started with
/// --scene WidgetSheet; the renderer's tests and benchmark draw it.
/// </summary>
public static class WidgetSheet
{
    public const string SceneName = "WidgetSheet";
    /// <summary>
    /// Widget and ButtonOf point their sprites at this atlas; a sprite from another one, such as
    /// the backdrop, must have AtlasName set again after it is made.
    /// </summary>
    public const string UiAtlas = GameAtlases.UiAtlas;
    public const string BlockResourcePrefix = "BlockImgs/";
    /// <summary>
    /// Blocks appends the numbers 0 to 14 to the prefix above, so raising this count needs a sprite
    /// for each added number.
    /// </summary>
    public const int BlockSpriteCount = 15;

    public const string KoreanLine = "한국어: 오늘도 즐거운 퍼즐 한 판!";
    public const string JapaneseLine = "日本語: パズルで遊ぼう";
    public const string ThaiLine = "ไทย: เล่นเกมปริศนากันเถอะ";
    public const string HindiLine = "हिन्दी: पहेली खेलें";
    /// <summary>The number is coloured so that a screenshot shows where it went: it ends the line, so right to left it sits leftmost.</summary>
    public const string ArabicLine = "[3A445C]العربية: لنلعب [E4572E]2026[-][-]";

    /// <summary>The colour of the sheet's text.</summary>
    public static readonly UiColor Ink = UiColor.FromBytes(0x3A, 0x44, 0x5C);

    /// <summary>Names of the labels the tests look for.</summary>
    public static class Names
    {
        /// <summary>
        /// These strings become the names of scene objects, so changing one changes what a lookup
        /// must ask for. Blocks names a card and Scroll the clipped view, not labels, and Arabic
        /// also selects right alignment in Languages.
        /// </summary>
        public const string Korean = "Korean";
        public const string Japanese = "Japanese";
        public const string Thai = "Thai";
        public const string Hindi = "Hindi";
        public const string Arabic = "Arabic";
        public const string Blocks = "Blocks";
        public const string Scroll = "Scroll";
    }

    /// <summary>Builds the sheet under a new UI root and returns the root.</summary>
    public static UiRoot Build()
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        // With no current engine context this step is skipped and the object tree is still built,
        // its sprites holding atlas and sprite names only.
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        var backdrop = Widget<Sprite>(rootObject, "Backdrop", Vector2.Zero, new Vector2(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight), UiColor.White, "bg_0");
        backdrop.AtlasName = GameAtlases.BackgroundAtlas;
        // Lower than the cards' -5, so the backdrop stays behind them.
        backdrop.Depth = -10;

        var title = Text(rootObject, "Title", new Vector2(0, 590), "Tessellink [2FA86A]widgets[-]", 44);
        title.Color = UiColor.White;
        title.Outline = true;
        title.EffectColor = Ink;
        title.EffectDistance = new Vector2(2, 2);

        Controls(rootObject);
        Languages(rootObject);
        Blocks(rootObject);
        Scroll(rootObject);
        Extras(rootObject);
        return root;
    }

    private static void Controls(SceneObject parent)
    {
        // Children are placed from the card's centre: the OK button at (-200, 65) in a card at (0,
        // 425) lands at (-200, 490). The card covers y 300 to 550, and the Languages card starts
        // 10 below it.
        var card = Sliced(parent, "Controls", new Vector2(0, 425), new Vector2(680, 250), "popup_frame", depth: -5);
        var ok = ButtonOf(card.Owner, "Ok", new Vector2(-200, 65), "OK");
        ok.OnClick.Add(() => Log.Info("Widget sheet: OK clicked"));
        var off = ButtonOf(card.Owner, "Disabled", new Vector2(20, 65), "Disabled");
        off.IsEnabled = false;

        var toggleObject = new SceneObject("Toggle", card.Owner) { LocalPosition = new Vector3(220, 65, 0) };
        var box = Widget<Sprite>(toggleObject, "Box", Vector2.Zero, new Vector2(56, 56), UiColor.White, "check_box");
        toggleObject.AddComponent<TouchCollider>();
        var check = Widget<Sprite>(toggleObject, "Check", Vector2.Zero, new Vector2(48, 48), UiColor.White, "check_mark");
        check.Depth = box.Depth + 1;
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        // The checkmark is assigned first, so the toggle already has its sprite when the state is
        // set. Passing notify as false makes this a starting state and not a reported change.
        toggle.Set(true, notify: false);
        Text(toggleObject, "Caption", new Vector2(70, 0), "On", 26, TextAlignment.Left, width: 60);

        var sliderObject = new SceneObject("Slider", card.Owner) { LocalPosition = new Vector3(-110, -25, 0) };
        Widget<Sprite>(sliderObject, "Track", Vector2.Zero, new Vector2(400, 30), UiColor.White, "gauge_frame").Type = SpriteType.Sliced;
        // Four units smaller than the track on each side, so the track's edge shows as a border
        // around the fill.
        var fill = Widget<Sprite>(sliderObject, "Fill", Vector2.Zero, new Vector2(392, 22), UiColor.White, "gauge_fill");
        fill.Type = SpriteType.Filled;
        fill.Depth = 1;
        var thumb = Widget<Sprite>(sliderObject, "Thumb", Vector2.Zero, new Vector2(52, 52), UiColor.White, "slider_knob");
        thumb.Depth = 2;
        sliderObject.AddComponent<TouchCollider>();
        var slider = sliderObject.AddComponent<Slider>();
        slider.Foreground = fill;
        slider.Thumb = thumb.Owner;
        // Set after Foreground and Thumb, so both parts are attached when the value arrives.
        slider.Value = 0.65f;
        // Fixed text that repeats the starting value of 0.65 above; change the two together.
        Text(card.Owner, "SliderValue", new Vector2(200, -25), "65%", 26, TextAlignment.Left, width: 120);

        var inputObject = new SceneObject("Input", card.Owner) { LocalPosition = new Vector3(0, -85, 0) };
        Widget<Sprite>(inputObject, "Field", Vector2.Zero, new Vector2(600, 54), UiColor.White, "popup_inner").Type = SpriteType.Sliced;
        inputObject.AddComponent<TouchCollider>();
        var inputLabel = Text(inputObject, "Text", Vector2.Zero, "", 26, TextAlignment.Left, width: 570);
        inputLabel.Depth = 1;
        inputLabel.MaxLines = 1;
        // Keeps square brackets in the player's text from being read as colour mark-up.
        inputLabel.Literal = true;
        var input = inputObject.AddComponent<InputField>();
        input.Label = inputLabel;
        input.Placeholder = "Nickname (typed text is never mark-up)";
    }

    private static void Languages(SceneObject parent)
    {
        var card = Sliced(parent, "Languages", new Vector2(0, 140), new Vector2(680, 300), "popup_frame", depth: -5);
        (string Name, string Text)[] lines =
        [
            (Names.Korean, KoreanLine), (Names.Japanese, JapaneseLine), (Names.Thai, ThaiLine),
            (Names.Hindi, HindiLine), (Names.Arabic, ArabicLine),
        ];
        // Rows sit 52 apart at y 104, 52, 0, -52 and -104, centred in the 300-high card. With
        // labels 50 high that leaves a gap of 2, and the last one ends at -129, inside the card's
        // edge at -150. A sixth line would need a taller card or a smaller step.
        for (int i = 0; i < lines.Length; i++)
        {
            var label = Text(card.Owner, lines[i].Name, new Vector2(0, 104 - i * 52), lines[i].Text, 32,
                lines[i].Name == Names.Arabic ? TextAlignment.Right : TextAlignment.Left, width: 620);
            // Replaces the clamping that Text sets, so a line too wide for 620 is made smaller and
            // not cut. The height goes from 32 * 1.4 = 44.8 to 50.
            label.Overflow = TextOverflow.ShrinkContent;
            label.Height = 50;
            // Mark-up colours are multiplied by the label's colour: a label with coloured runs is white and sets its ink by mark-up.
            if (lines[i].Text.StartsWith('[')) label.Color = UiColor.White;
        }
    }

    private static void Blocks(SceneObject parent)
    {
        var card = Sliced(parent, Names.Blocks, new Vector2(0, -118), new Vector2(680, 200), "popup_frame", depth: -5);
        // Eight columns 80 apart span 7 * 80 = 560, so starting at -280 centres the full row. The
        // 15 blocks make one row of eight and one of seven.
        var gridObject = new SceneObject("Grid", card.Owner) { LocalPosition = new Vector3(-280, 45, 0) };
        var grid = gridObject.AddComponent<Grid>();
        grid.CellWidth = 80;
        grid.CellHeight = 84;
        grid.MaxPerLine = 8;
        for (int i = 0; i < BlockSpriteCount; i++)
        {
            // Object names are padded to two digits but resource names are not: i = 3 gives
            // Block03 and BlockImgs/3. A path that SplitSpritePath cannot split yields null, and
            // reading Value then throws and stops the build.
            var cell = new SceneObject($"Block{i:00}", gridObject);
            var s = cell.AddComponent<Sprite>();
            (s.AtlasName, s.SpriteName) = PackagedAtlasLoader.SplitSpritePath(BlockResourcePrefix + i)!.Value;
            s.Size = new Vector2(72, 72);
        }
    }

    private static void Scroll(SceneObject parent)
    {
        var view = new SceneObject(Names.Scroll, parent) { LocalPosition = new Vector3(-170, -400, 0) };
        // The frame is a sibling of the view at the same position, not its child, so the view's
        // panel does not clip it. It extends past the 320 by 300 clip window by 15 at the sides
        // and 20 at top and bottom.
        Sliced(parent, "ScrollFrame", new Vector2(-170, -400), new Vector2(350, 340), "popup_frame", depth: -5);
        var panel = view.AddComponent<Panel>();
        panel.Depth = 1;
        panel.Clipping = true;
        panel.ClipSize = new Vector2(320, 300);
        view.AddComponent<TouchCollider>();
        var scroll = view.AddComponent<ScrollView>();
        // The window reaches from -160 to 160 across and up to 150, so the content starts 10 in
        // from its left edge and 4 below its top.
        var content = new SceneObject("Content", view) { LocalPosition = new Vector3(-150, 146, 0) };
        var table = content.AddComponent<Table>();
        table.Columns = 1;
        table.Padding = new Vector2(0, 4);
        // Twelve rows of 56 need at least 672 units against a window of 300, which gives the view
        // something to scroll. Counting from 1 makes rows 3, 6, 9 and 12 the completed ones, and
        // row 12 shows 1500.
        for (int i = 1; i <= 12; i++)
        {
            var row = new SceneObject($"Row{i:00}", content);
            var back = row.AddComponent<Sprite>();
            (back.AtlasName, back.SpriteName) = (UiAtlas, i % 3 == 0 ? "box_quest_complete" : "box_quest_notyet");
            back.Type = SpriteType.Sliced;
            back.Size = new Vector2(300, 56);
            var label = Text(row, "Label", Vector2.Zero, $"[3A445C]Row {i}  [E89B0C]★ {i * 125}[-][-]", 26, TextAlignment.Left, width: 270);
            label.Depth = 1;
            label.Color = UiColor.White;
        }
        scroll.Content = content;
    }

    /// <summary>
    /// Fills the column to the right of the scroll frame, whose right edge is at -170 + 175 = 5;
    /// the gauge frame begins at 190 - 155 = 35. The literal line goes below both, across the full
    /// width.
    /// </summary>
    private static void Extras(SceneObject parent)
    {
        Widget<Sprite>(parent, "GaugeFrame", new Vector2(190, -290), new Vector2(310, 40), UiColor.White, "gauge_frame").Type = SpriteType.Sliced;
        var gauge = Widget<Sprite>(parent, "Gauge", new Vector2(190, -290), new Vector2(300, 30), UiColor.White, "gauge_fill_gold");
        gauge.Type = SpriteType.Filled;
        gauge.Depth = 1;
        gauge.FillAmount = 0.4f;
        Text(parent, "GaugeCaption", new Vector2(190, -335), "40% filled", 24, TextAlignment.Center, width: 300).Color = UiColor.White;

        var meshObject = new SceneObject("Mesh", parent) { LocalPosition = new Vector3(190, -440, 0) };
        var mesh = meshObject.AddComponent<MeshWidget>();
        FillHexagon(mesh.Mesh, 70);

        var texture = new SceneObject("Texture", parent) { LocalPosition = new Vector3(190, -545, 0) }.AddComponent<TextureWidget>();
        // This widget takes the path of a whole image, where a Sprite takes an atlas and a sprite
        // name.
        texture.TexturePath = PackagedAtlasLoader.ImagePath(GameAtlases.ItemAtlas("Item"));
        texture.Size = new Vector2(320, 62.5f);
        var literal = Text(parent, "Literal", new Vector2(0, -610), "Literal: [ff0000]stays as typed[-]", 24, TextAlignment.Center, width: 680);
        literal.Literal = true;
        literal.Color = UiColor.White;
    }

    /// <summary>A six-sided fan with a colour at each corner and white at the centre.</summary>
    private static void FillHexagon(UiMesh mesh, float radius)
    {
        // Positions, Uvs and Colors are parallel lists: each vertex must add one entry to all
        // three. Vertex 0 is the centre and 1 to 6 are the corners.
        mesh.Clear();
        mesh.Positions.Add(Vector2.Zero);
        mesh.Uvs.Add(new Vector2(0.5f, 0.5f));
        mesh.Colors.Add(UiColor.White);
        UiColor[] corners =
        [
            UiColor.FromBytes(0xEF, 0x47, 0x6F), UiColor.FromBytes(0xFF, 0xD1, 0x66), UiColor.FromBytes(0x06, 0xD6, 0xA0),
            UiColor.FromBytes(0x11, 0x8A, 0xB2), UiColor.FromBytes(0x7B, 0x5E, 0xA7), UiColor.FromBytes(0xF7, 0x8C, 0x6B),
        ];
        for (int i = 0; i < 6; i++)
        {
            // Corners are 60 degrees apart, starting on the right. For i = 1 and radius 70 the
            // position is about (35, 60.6) and the texture coordinate about (0.75, 0.93).
            float a = MathF.PI / 3 * i;
            mesh.Positions.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            mesh.Uvs.Add(new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            mesh.Colors.Add(corners[i]);
        }
        // One triangle per side, each from the centre. The remainder closes the fan: i = 5 gives
        // 0, 6, 1.
        for (int i = 0; i < 6; i++) mesh.Indices.AddRange([0, 1 + i, 1 + (i + 1) % 6]);
    }

    /// <summary>
    /// Returns the button enabled and without a click handler; Controls adds a handler to one and
    /// disables the other.
    /// </summary>
    private static Button ButtonOf(SceneObject parent, string name, Vector2 at, string caption)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(at, 0) };
        var back = o.AddComponent<Sprite>();
        (back.AtlasName, back.SpriteName) = (UiAtlas, "btn_green");
        back.Type = SpriteType.Sliced;
        back.Size = new Vector2(190, 72);
        o.AddComponent<TouchCollider>();
        var label = Text(o, "Label", new Vector2(0, 3), caption, 28, TextAlignment.Center, width: 170);
        label.Depth = 1;
        label.Color = UiColor.White;
        label.Shadow = true;
        label.EffectColor = new UiColor(0, 0, 0, 0.35f);
        label.EffectDistance = new Vector2(0, 2);
        var button = o.AddComponent<Button>();
        button.Target = back;
        button.NormalSprite = "btn_green";
        button.PressedSprite = "btn_green_pressed";
        button.DisabledSprite = "btn_disabled";
        // White leaves the sprite's own colours unchanged, so the disabled look comes from the
        // btn_disabled picture alone.
        button.DisabledColor = UiColor.White;
        return button;
    }

    /// <summary>
    /// The sprite name is used only when T is a Sprite; for another widget type it is ignored and
    /// the caller must supply the content.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, Vector2 at, Vector2 size, UiColor color, string sprite) where T : Widget, new()
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(at, 0) };
        var w = o.AddComponent<T>();
        w.Size = size;
        w.Color = color;
        if (w is Sprite s) (s.AtlasName, s.SpriteName) = (UiAtlas, sprite);
        return w;
    }

    private static Sprite Sliced(SceneObject parent, string name, Vector2 at, Vector2 size, string sprite, int depth)
    {
        var s = Widget<Sprite>(parent, name, at, size, UiColor.White, sprite);
        s.Type = SpriteType.Sliced;
        s.Depth = depth;
        return s;
    }

    /// <summary>
    /// The box is 1.4 times the font size high, so size 26 gives 36.4, and text that does not fit
    /// is clamped. The colour starts as Ink, which would darken mark-up colours, so callers with
    /// coloured runs set white afterwards.
    /// </summary>
    private static Label Text(SceneObject parent, string name, Vector2 at, string text, int size, TextAlignment align = TextAlignment.Center, float width = 680)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(at, 0) };
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = Ink;
        label.Size = new Vector2(width, size * 1.4f);
        label.Overflow = TextOverflow.ClampContent;
        return label;
    }
}
