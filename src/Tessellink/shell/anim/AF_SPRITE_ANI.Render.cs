/*
 * Turns a frame number of the current animation into the mesh that is drawn. GetList_Render looks
 * up the key frames around that number layer by layer, MiddleTick blends them into the layer's
 * working tick, and AddLayerGeometry appends corners, colours and, when needed, texture
 * coordinates to lists that Upload copies into Mesh. Hidden image layers still append vertices,
 * because triangle indices are written only in a rebuild and must keep matching the vertex order
 * afterwards. Playback code raises m_isMeshReset and m_dtChange to request work; both are cleared
 * here once it is done.
 */
using System.Numerics;
using Tessellink.Engine.UI;
using static Tessellink.Shell.Anim.AF_SPRITE_DATA;

namespace Tessellink.Shell.Anim;

public sealed partial class AF_SPRITE_ANI
{
    /// <summary>
    /// The kind is a layer's MODULE_INDEX divided by KindDivisor: 10023 / 10000 = 1 is an image,
    /// 20005 gives 2, an event marker, and 30001 gives 3, a slot marker. Other kinds produce no
    /// output.
    /// </summary>
    public const int ImageModuleKind = 1;
    public const int EventMarkerKind = 2;
    public const int SlotMarkerKind = 3;
    public const int KindDivisor = 10000;
    /// <summary>Size of a hidden layer's corners during a rebuild, so that its quad is never degenerate.</summary>
    public const float HiddenSize = 0.001f;

    private List<Vector3> _vertices = new();
    private List<Color32> _colors = new();
    private List<Vector2> _uvs = new();
    private List<int> _triangles = new();
    private Vector2 _p0, _p1, _p2, _p3, _zp;
    private Color32 _color;
    private SxMatrix _matrix = new();

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<Color32> Colors => _colors;
    public IReadOnlyList<Vector2> Uvs => _uvs;
    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Builds the mesh of the given key frame; skips all work when neither time nor colours changed.</summary>
    public void GetList_Render(float keyFrame)
    {
        var data = m_ResData;
        var ani = m_nowAnimation;
        if (data == null || ani == null) return;
        m_isVertexReset = m_isColorReset = m_isUvReset = false;
        // The colours last built are kept for comparison, so a tint written straight to the fields
        // is noticed even while the time stands still.
        if (m_Color != m_Color_back || m_Color_Ui != m_Color_Ui_back)
        {
            m_Color_back = m_Color;
            m_Color_Ui_back = m_Color_Ui;
            m_isColorReset = true;
        }
        else if (!m_dtChange && !m_isMeshReset) return;

        // Wraps the time into the animation, so frame 65 of 60 shows frame 5. A length of 0 is
        // caught first, since the remainder by zero would be NaN.
        float frame = ani.MAX_FRAME == 0 ? 0 : keyFrame % ani.MAX_FRAME;
        // The small offset keeps float error from losing a frame: 2.999995 becomes about 3.000005
        // and truncates to 3 instead of 2.
        int whole = (int)((long)((double)(frame + (frame < 0 ? -0.00001f : 0.00001f)) * 10000.0) / 10000);

        m_NowSlots.Clear();
        m_NowEvents.Clear();
        _vertices.Clear();
        _colors.Clear();
        _uvs.Clear();
        if (m_isMeshReset)
        {
            _triangles.Clear();
            _last_Module_ids = new List<int>();
            m_RateTicks.Clear();
        }

        for (int i = 0; i < ani.LAYER_ARRAY.Count; i++)
        {
            var layer = ani.LAYER_ARRAY[i];
            // Both lists are indexed by layer, so they grow before any skip below; otherwise a
            // skipped layer would shift the entries of those after it.
            if (_last_Module_ids.Count <= i) _last_Module_ids.Add(0);
            if (m_RateTicks.Count <= i) m_RateTicks.Add(new TICK());
            var w = m_RateTicks[i];
            var ticks = layer.TICK_ARRAY;
            if (ticks.Count == 0) continue;
            int key = layer.MODULE_INDEX;
            int kind = key / KindDivisor;
            if (kind == ImageModuleKind)
            {
                // The kind was read from the layer's own key, so a replacement changes the picture
                // but not how the layer is treated.
                if (m_Replace_Module.TryGetValue(key, out int replaced)) key = replaced;
                if (!data.module_list.ContainsKey(key)) continue;
            }

            TICK? a = null, b = null;
            // Relies on ticks in ascending FRAME order. A layer shows only between a linked tick
            // and its successor: with ticks at 0 (linked), 10 (not linked) and 20, frame 5 blends
            // 0 and 10, while frame 12 finds no pair and hides the layer. Pairs less than one
            // frame apart are passed over, which keeps the divisor in MiddleTick above zero.
            for (int j = 0; j < ticks.Count;)
            {
                var t = ticks[j];
                if (frame < t.FRAME) break;
                j++;
                if (t.LINKNEXT && j < ticks.Count && ticks[j].FRAME - t.FRAME >= 1 && frame < ticks[j].FRAME)
                {
                    a = t;
                    b = ticks[j];
                    break;
                }
            }
            bool visible = a != null;
            int module = key;
            if (visible)
            {
                MiddleTick(w, a!, b!, frame);
                if (kind == ImageModuleKind)
                {
                    int index = Check_FrameAni(w.TagFRAME, whole - a!.FRAME);
                    if (index != _last_Module_ids[i])
                    {
                        _last_Module_ids[i] = index;
                        m_isUvReset = true;
                    }
                    module = SequenceModule(data, key, index);
                }
            }
            // isEmpty holds the opposite of the last visibility, so equality means the layer has
            // just appeared or vanished. Its corners and its colour both change then.
            if (visible == w.isEmpty)
            {
                w.isEmpty = !visible;
                m_isVertexReset = m_isColorReset = true;
            }
            switch (kind)
            {
                // Markers store the layer index, not the key, so that lookups can reach both the
                // layer and its working tick.
                case SlotMarkerKind: if (visible) m_NowSlots.Add(i); break;
                case EventMarkerKind: if (visible) m_NowEvents.Add(i); break;
                case ImageModuleKind: AddLayerGeometry(data, ani, layer, w, visible, data.module_list[module]); break;
            }
        }

        Upload();
        // Cleared only after Upload, which still reads it to decide what to copy.
        m_dtChange = false;
    }

    private void Upload()
    {
        bool rebuild = m_isMeshReset;
        if (rebuild || m_isVertexReset || m_isUvReset || m_dtChange)
        {
            Mesh.Positions.Clear();
            foreach (var v in _vertices) Mesh.Positions.Add(new Vector2(v.X, v.Y));
        }
        if (rebuild || m_isColorReset || m_dtChange)
        {
            Mesh.Colors.Clear();
            foreach (var c in _colors) Mesh.Colors.Add(UiColor.FromBytes(c.r, c.g, c.b, c.a));
        }
        // Texture coordinates are produced only in a rebuild or for IS_FRAME_ANI animations; an
        // empty list means the ones already in the mesh stay valid.
        if (_uvs.Count > 0)
        {
            Mesh.Uvs.Clear();
            Mesh.Uvs.AddRange(_uvs);
        }
        if (rebuild)
        {
            Mesh.Indices.Clear();
            Mesh.Indices.AddRange(_triangles);
            m_isMeshReset = false;
        }
        MeshVersion++;
        SyncWorldMesh();
    }

    /// <summary>Interpolates key frames <paramref name="a"/> and <paramref name="b"/> into the working tick.</summary>
    private void MiddleTick(TICK w, TICK a, TICK b, float frame)
    {
        // Frame 12.5 between ticks 10 and 20 gives 0.25.
        float t = (frame - a.FRAME) / (b.FRAME - a.FRAME);
        w.FRAME = (int)frame;
        w.LINKNEXT = true;
        w.TICK_TYPE = a.TICK_TYPE;
        w.FLIP_X = a.FLIP_X;
        w.FLIP_Y = a.FLIP_Y;
        w.BLEND = a.BLEND;
        w.TagFRAME = a.TagFRAME;
        bool moved = false;
        w.POS = Ease(a.POS, b.POS, w.POS, t, ref moved);
        w.SCALE = Ease(a.SCALE, b.SCALE, w.SCALE, t, ref moved);
        w.LT = Ease(a.LT, b.LT, w.LT, t, ref moved);
        w.RT = Ease(a.RT, b.RT, w.RT, t, ref moved);
        w.LB = Ease(a.LB, b.LB, w.LB, t, ref moved);
        w.RB = Ease(a.RB, b.RB, w.RB, t, ref moved);
        // Angles blend as plain numbers and do not take the shorter way round: from 350 to 10, the
        // halfway value is 180.
        float rot = m_FrameEasing && a.ROT != b.ROT ? a.ROT + (b.ROT - a.ROT) * t : a.ROT;
        if (rot != w.ROT || (m_FrameEasing && a.ROT != b.ROT)) moved = true;
        w.ROT = rot;
        if (moved) m_isVertexReset = true;

        Color32 color;
        if (m_FrameEasing && a.COLOR != b.COLOR)
        {
            color = new Color32(Lerp(a.COLOR.r, b.COLOR.r, t), Lerp(a.COLOR.g, b.COLOR.g, t), Lerp(a.COLOR.b, b.COLOR.b, t), Lerp(a.COLOR.a, b.COLOR.a, t));
            m_isColorReset = true;
        }
        else
        {
            color = a.COLOR;
            if (w.COLOR != color) m_isColorReset = true;
        }
        w.COLOR = color;
    }

    /// <summary>
    /// Without easing, the value of the earlier key frame is held until the next one. The previous
    /// value is compared so that a resting layer does not ask for new vertices.
    /// </summary>
    private Vector2 Ease(Vector2 a, Vector2 b, Vector2 previous, float t, ref bool moved)
    {
        if (m_FrameEasing && a != b)
        {
            moved = true;
            return a + (b - a) * t;
        }
        if (a != previous) moved = true;
        return a;
    }

    /// <summary>
    /// Truncates rather than rounds: halfway from 0 to 255 is 127.
    /// </summary>
    private static byte Lerp(byte a, byte b, float t) => (byte)(int)(a + (b - a) * t);

    /// <summary>The image-sequence index for a tag after <paramref name="overFrame"/> whole frames of its key frame.</summary>
    public static int Check_FrameAni(int tag, int overFrame)
    {
        // The tag packs type, picture count and frames per picture as decimal digits: 1004005 is
        // type 1, 4 pictures, 5 frames apiece. After 12 frames q is 2, giving index 2; after 22 it
        // is 4, which wraps to 0. Type 2 runs the same sequence backwards.
        if (tag < 1_000_000) return 0;
        int p = tag % 1000, n = tag / 1000 % 1000, type = tag / 1_000_000;
        if (p <= 0 || n <= 0) return 0;
        int q = overFrame / p;
        switch (type)
        {
            case 1: return Mod(q, n);
            case 2: return n - 1 - Mod(q, n);
            case 3:
                // Type 3 runs back and forth: with 4 pictures the period is 6 and the indices go
                // 0, 1, 2, 3, 2, 1. A single picture would make the period 0, so it is answered
                // first.
                if (n == 1) return 0;
                int m = Mod(q, 2 * n - 2);
                return m < n ? m : 2 * n - 2 - m;
            default: return 0;
        }
    }

    /// <summary>
    /// Keeps the result in 0..n-1 for negative input as well: -1 with n = 4 gives 3.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;

    private static int SequenceModule(AF_SPRITE_DATA data, int module, int index)
    {
        // Pictures of a sequence lie next to one another in module_array, starting at the layer's
        // module. A step past the end of the array, or a module not listed there, falls back to
        // the starting one.
        if (index < 1) return module;
        int at = data.module_array.IndexOf(module);
        int target = at + index;
        return at >= 0 && target < data.module_array.Count ? data.module_array[target] : module;
    }

    private void AddLayerGeometry(AF_SPRITE_DATA data, ANIMATION ani, LAYER layer, TICK w, bool visible, MODULE m)
    {
        bool rebuild = m_isMeshReset;
        if (!visible)
        {
            float e = rebuild ? HiddenSize : 0f;
            if (layer.IS_TWIST)
            {
                AddVertices(new(-e, -e), new(-e, e), new(0, 0), new(e, e), new(-e, -e), new(0, 0), new(e, -e), new(e, e));
            }
            else AddVertices(new(0, e), new(e, e), new(0, 0), new(e, 0));
            _color = new Color32(0, 0, 0, 0);
        }
        else
        {
            float width = m.R - m.L, height = m.B - m.T;
            _matrix.SetMatrix(w.SCALE.X, w.SCALE.Y, w.ROT, w.FLIP_X, w.FLIP_Y);
            // Corners are measured from the module's centre point with y up: a 100 by 50 module
            // with CX 50 and CY 25 runs from (-50, 25) to (50, -25) before the tick's corner
            // offsets and matrix apply.
            _p0 = _matrix.Translate(w.POS, -m.CX + w.LT.X, m.CY + w.LT.Y);
            _p1 = _matrix.Translate(w.POS, width - m.CX + w.RT.X, m.CY + w.RT.Y);
            _p2 = _matrix.Translate(w.POS, -m.CX + w.LB.X, -(height - m.CY) + w.LB.Y);
            _p3 = _matrix.Translate(w.POS, width - m.CX + w.RB.X, -(height - m.CY) + w.RB.Y);
            if (layer.IS_TWIST)
            {
                // A twisted layer is drawn as four triangles around the mean of its corners, so a
                // distorted shape bends evenly. This takes eight vertices, with some corners
                // repeated.
                _zp = (_p0 + _p1 + _p2 + _p3) / 4f;
                AddVertices(_p2, _p0, _zp, _p1, _p2, _zp, _p3, _p1);
            }
            else AddVertices(_p0, _p1, _p2, _p3);
            _color = LayerColor(w.COLOR);
        }
        int count = layer.IS_TWIST ? 8 : 4;
        for (int k = 0; k < count; k++) _colors.Add(_color);

        if (rebuild || ani.IS_FRAME_ANI)
        {
            float uL = m.L / data.img_Width, uR = m.R / data.img_Width;
            // Module rows count from the top of the atlas and v from the bottom, so T = 0 becomes
            // v = 1.
            float vT = 1 - m.T / data.img_Height, vB = 1 - m.B / data.img_Height;
            Vector2 lt = new(uL, vT), rt = new(uR, vT), lb = new(uL, vB), rb = new(uR, vB);
            if (layer.IS_TWIST)
            {
                var c = (lt + rb) / 2f;
                // Must stay in the same order as the twisted vertices above.
                _uvs.AddRange([lb, lt, c, rt, lb, c, rb, rt]);
            }
            else _uvs.AddRange([lt, rt, lb, rb]);
        }

        if (rebuild)
        {
            // Six indices stand for four vertices, so 12 indices written so far make the next
            // vertex number 8. This holds because a twisted layer adds two such groups.
            int b = _triangles.Count / 6 * 4;
            _triangles.AddRange([b, b + 1, b + 2, b + 2, b + 1, b + 3]);
            if (layer.IS_TWIST) _triangles.AddRange([b + 4, b + 5, b + 6, b + 6, b + 5, b + 7]);
        }
    }

    private void AddVertices(params ReadOnlySpan<Vector2> points)
    {
        foreach (var p in points) _vertices.Add(new Vector3(p, 0));
    }

    /// <summary>
    /// The tints multiply the key frame's colour: 0.5 on a channel of 255 gives 127 after
    /// truncation.
    /// </summary>
    private Color32 LayerColor(Color32 tick)
    {
        if (m_Color == UiColor.White && m_Color_Ui == UiColor.White) return tick;
        return new Color32(
            (byte)(int)(m_Color.R * tick.r * m_Color_Ui.R), (byte)(int)(m_Color.G * tick.g * m_Color_Ui.G),
            (byte)(int)(m_Color.B * tick.b * m_Color_Ui.B), (byte)(int)(m_Color.A * tick.a * m_Color_Ui.A));
    }
}
