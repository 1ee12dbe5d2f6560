using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>
/// The cell and controller templates of the board. Child order is fixed, the code relies on it: 0 the
/// touch target, 1 the collider, 2 the border line, 3 the coloured square, 4 the drag outline,
/// 5 the landing particles, 6 the thin outline, 7 the debug text, then the landing preview on map cells.
/// </summary>
public static class BoardTemplates
{
    private static readonly UiColor LineColor = new(0, 0, 0, 0.35f);
    private static readonly UiColor OutLineColor = new(1, 1, 1, 0.9f);

    public static SceneObject MapCell(SceneObject holder) => Cell<BlockObject_Map>("MapCell", holder, GlobalDefine.NormalBlockSize, preview: true, touch: true);

    public static SceneObject PieceCell(SceneObject holder) => Cell<BlockObject>("PieceCell", holder, GlobalDefine.NormalBlockSize, preview: false, touch: true);

    public static SceneObject FieldCell(SceneObject holder) => Cell<BlockObject_Field>("FieldCell", holder, GlobalDefine.FieldBlockSize, preview: false, touch: true);

    /// <summary>Hint cells take no presses: the pieces under them stay draggable.</summary>
    public static SceneObject HintCell(SceneObject holder)
    {
        var o = Cell<BlockObject_Hint>("HintCell", holder, GlobalDefine.NormalBlockSize, preview: false, touch: false);
        var hint = o.GetComponent<BlockObject_Hint>()!;
        var tween = o.AddComponent<TweenAlpha>();
        tween.From = 0;
        tween.To = 1;
        tween.Duration = 0.33f;
        tween.Enabled = false;
        hint.m_HintTween = tween;
        return o;
    }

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

        mesh.m_Line = Square("Line", o, size, LineColor, 2);
        mesh.m_ColorObj = Square("ColorObj", o, size - 4, UiColor.White, 3);
        mesh.m_ColorObj.AtlasName = BlockColor.BlockAtlasName;
        mesh.m_OutLine = Square("OutLine", o, size + 8, OutLineColor, 0);
        mesh.m_OutLine.Owner.SetActive(false);
        new SceneObject("Particle", o).AddComponent<CellParticle>();
        mesh.m_MiniOutLine = Square("MiniOutLine", o, size - 2, new UiColor(1, 1, 1, 0.08f), 1);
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

    private static Sprite Square(string name, SceneObject parent, float size, UiColor color, int depth)
    {
        var s = new SceneObject(name, parent).AddComponent<Sprite>();
        s.AtlasName = UiParts.UiAtlas;
        s.SpriteName = "white";
        s.Size = new Vector2(size, size);
        s.Color = color;
        s.Depth = depth;
        return s;
    }
}
