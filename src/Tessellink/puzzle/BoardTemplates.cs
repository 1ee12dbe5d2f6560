using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// The cell and controller templates of the board. Child order is fixed, the code relies on it: 0 the
/// touch target, 1 the collider, 2 the border line, 3 the coloured square, 4 the drag outline,
/// 5 the landing particles, 6 the thin outline, 7 the debug text, then the landing preview on map cells.
/// </summary>
public static class BoardTemplates
{
    // The rounded block picture serves every cell's shapes, so no square corner shows around a cell.
    private const string CellShape = "0";
    /// <summary>The soft well under a free map cell; pieces and tray cells have none.</summary>
    private static readonly UiColor WellColor = new(0.1f, 0.05f, 0.25f, 0.3f);
    private static readonly UiColor NoLine = new(1, 1, 1, 0);
    /// <summary>The glowing rim around the cells of a dragged piece.</summary>
    private static readonly UiColor OutLineColor = new(1, 1, 0.9f, 0.85f);

    public static SceneObject MapCell(SceneObject holder) => Cell<BlockObject_Map>("MapCell", holder, GlobalDefine.NormalBlockSize, preview: true, touch: true);

    public static SceneObject PieceCell(SceneObject holder) => Cell<BlockObject>("PieceCell", holder, GlobalDefine.NormalBlockSize, preview: false, touch: true);

    public static SceneObject FieldCell(SceneObject holder) => Cell<BlockObject_Field>("FieldCell", holder, GlobalDefine.FieldBlockSize, preview: false, touch: true);

    /// <summary>Hint cells take no presses: the pieces under them stay draggable. Their coloured square
    /// breathes in and out for as long as the hint shows, so a hint never reads as a placed piece.</summary>
    public static SceneObject HintCell(SceneObject holder)
    {
        var o = Cell<BlockObject_Hint>("HintCell", holder, GlobalDefine.NormalBlockSize, preview: false, touch: false);
        var hint = o.GetComponent<BlockObject_Hint>()!;
        var square = o.GetComponent<BlockMesh>()!.m_ColorObj!.Owner;
        hint.m_HintTween = square.AddComponent(new TweenAlpha
        {
            From = HintAlphaLow, To = HintAlphaHigh, Duration = HintPulseSeconds, Style = TweenStyle.PingPong, Curve = TweenCurve.EaseInOut, Enabled = false,
        });
        return o;
    }

    /// <summary>The hint's square fades between these alphas, one way in <see cref="HintPulseSeconds"/>.</summary>
    public const float HintAlphaLow = 0.15f, HintAlphaHigh = 0.6f, HintPulseSeconds = 0.7f;

    public static SceneObject Controller(SceneObject holder)
    {
        var o = new SceneObject("BlockController", holder);
        o.AddComponent<BlockController>();
        o.SetActive(false);
        return o;
    }

    private static SceneObject Cell<T>(string name, SceneObject holder, float size, bool preview, bool touch) where T : BlockObject, new()
    {
        var o = new SceneObject(name, holder);
        var cell = o.AddComponent<T>();
        var mesh = o.AddComponent<BlockMesh>();
        cell.m_BlockMesh = mesh;

        var touchTarget = new SceneObject("Touch", o);
        var area = touchTarget.AddComponent<TouchCollider>();
        area.Size = new Vector2(size, size);
        area.Enabled = touch;
        touchTarget.AddComponent<CellTouchTarget>();

        var colliderObject = new SceneObject("Collider", o);
        var collider = colliderObject.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size, size, 1);
        cell.m_colliderList.Add(collider);

        mesh.m_Line = Square("Line", o, size + 2, preview ? WellColor : NoLine, 2);
        mesh.m_ColorObj = Square("ColorObj", o, size - 4, UiColor.White, 3);
        mesh.m_OutLine = Square("OutLine", o, size + 12, OutLineColor, 0);
        mesh.m_OutLine.Owner.SetActive(false);
        LandingParticles(o, size, mesh.m_ColorObj);
        mesh.m_MiniOutLine = Square("MiniOutLine", o, size - 2, NoLine, 1);
        var text = new SceneObject("Text", o).AddComponent<Label>();
        text.FontSize = 14;
        mesh.m_TextObj = text;
        if (preview)
        {
            var alpha = o.AddComponent<MapBlockAlphaController>();
            alpha.m_AlphaImg = Square("Alpha", o, size - 4, new UiColor(1, 1, 1, 0.75f), 4);
            alpha.m_AlphaImg.Owner.SetActive(false);
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>Above every cell of the layer, so a burst shows over the neighbouring pieces too.</summary>
    private const int ParticleDepth = 20;

    // Coloured chips thrown up and falling, with a few sparks that flare and fade where the cell lands.
    // The block itself bounces as it lands.
    private static void LandingParticles(SceneObject cell, float size, Sprite block)
    {
        var o = new SceneObject("Particle", cell);
        var particle = o.AddComponent<CellParticle>();
        particle.m_Bounce = block.Owner.AddComponent(new TweenScale
        {
            From = new Vector3(1.22f, 1.22f, 1), To = Vector3.One, Duration = 0.22f, Curve = TweenCurve.EaseOut, Enabled = false,
        });
        particle.m_Chips = Emitter(o, "Chips", "fx_block", size);
        particle.m_Chips.BurstCount = 5;
        particle.m_Chips.ParticleSize = size * 0.36f;
        particle.m_Chips.SpeedMin = 140;
        particle.m_Chips.SpeedMax = 300;
        particle.m_Chips.Direction = 90;
        particle.m_Chips.Spread = 150;
        particle.m_Sparks = Emitter(o, "Sparks", "fx_spark", size);
        particle.m_Sparks.BurstCount = 2;
        particle.m_Sparks.ParticleSize = size * 0.8f;
        particle.m_Sparks.SpeedMin = 20;
        particle.m_Sparks.SpeedMax = 90;
        particle.m_Sparks.Gravity = Vector2.Zero;
        particle.m_Sparks.StartScale = 1.3f;
        particle.m_Sparks.EndScale = 0.1f;
        particle.m_Sparks.LifetimeMin = 0.3f;
        particle.m_Sparks.LifetimeMax = 0.45f;
    }

    private static ParticleEmitter Emitter(SceneObject parent, string name, string sprite, float size)
    {
        var e = new SceneObject(name, parent).AddComponent<ParticleEmitter>();
        e.AtlasName = UiParts.UiAtlas;
        e.SpriteName = sprite;
        e.EmitArea = new Vector2(size * 0.7f, size * 0.7f);
        e.Depth = ParticleDepth;
        return e;
    }

    private static Sprite Square(string name, SceneObject parent, float size, UiColor color, int depth)
    {
        var s = new SceneObject(name, parent).AddComponent<Sprite>();
        s.AtlasName = BlockColor.BlockAtlasName;
        s.SpriteName = CellShape;
        s.Size = new Vector2(size, size);
        s.Color = color;
        s.Depth = depth;
        return s;
    }
}
