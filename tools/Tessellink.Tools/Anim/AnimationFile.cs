using System.Numerics;
using SkiaSharp;
using Tessellink.Shell.Anim;
using static Tessellink.Shell.Anim.AF_SPRITE_DATA;

namespace Tessellink.Tools.Anim;

/// <summary>
/// A readable description of one sprite-animation file: modules drawn into an atlas, then animations
/// of layers whose key frames are given by time, position, scale, rotation and colour.
/// </summary>
public sealed class AnimationFile(string name)
{
    private const int AtlasWidth = 512;
    private const int Padding = 2;

    private readonly List<(int Id, int W, int H, Action<SKCanvas> Draw)> _modules = new();
    private readonly AF_SPRITE_DATA _data = new() { isEmpty = false };

    public string Name { get; } = name;
    public string AtlasName => Name + "_atlas.png";

    /// <summary>A module of the atlas, drawn in a w x h box (y down); its anchor is the box's centre.</summary>
    public int Module(int id, int w, int h, Action<SKCanvas> draw)
    {
        _modules.Add((id, w, h, draw));
        return id;
    }

    public Animation Add(int id, string desc, int fps = 30)
    {
        var a = new ANIMATION { ID = id, DESC = desc, FPS = fps };
        _data.animations_id.Add(id, a);
        return new Animation(a);
    }

    public (byte[] Data, byte[] Atlas) Build()
    {
        // Shelf packing, in the order the modules were given.
        int x = Padding, y = Padding, shelf = 0;
        var places = new List<(int X, int Y)>();
        foreach (var m in _modules)
        {
            if (x + m.W + Padding > AtlasWidth) { x = Padding; y += shelf + Padding; shelf = 0; }
            places.Add((x, y));
            x += m.W + Padding;
            shelf = Math.Max(shelf, m.H);
        }
        int height = y + shelf + Padding;
        height = (height + 3) / 4 * 4;

        using var bitmap = new SKBitmap(new SKImageInfo(AtlasWidth, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < _modules.Count; i++)
            {
                var (id, w, h, draw) = _modules[i];
                var (px, py) = places[i];
                canvas.Save();
                canvas.ClipRect(new SKRect(px, py, px + w, py + h));
                canvas.Translate(px, py);
                draw(canvas);
                canvas.Restore();
                _data.module_list.Add(id, new MODULE { L = px, T = py, R = px + w, B = py + h, CX = w / 2, CY = h / 2 });
                _data.module_array.Add(id);
            }
        }
        _data.img_Name = AtlasName;
        _data.img_Width = AtlasWidth;
        _data.img_Height = height;
        _data.script_name["tool"] = "tessellink-tools anim";
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return (SpriteFileWriter.Write(_data), png.ToArray());
    }

    public sealed class Animation(ANIMATION a)
    {
        public Layer Layer(int module)
        {
            var l = new LAYER { MODULE_INDEX = module };
            a.LAYER_ARRAY.Add(l);
            return new Layer(a, l);
        }
    }

    /// <summary>One state of a layer at a key frame.</summary>
    public readonly record struct Pose(float X, float Y, float Scale = 1f, float Rot = 0f, float Alpha = 1f)
    {
        public float ScaleY { get; init; } = Scale;
        public SKColor Tint { get; init; } = SKColors.White;

        public static Pose Lerp(Pose a, Pose b, float t) => new(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Scale + (b.Scale - a.Scale) * t, a.Rot + (b.Rot - a.Rot) * t, a.Alpha + (b.Alpha - a.Alpha) * t)
        {
            ScaleY = a.ScaleY + (b.ScaleY - a.ScaleY) * t,
            Tint = new SKColor(L(a.Tint.Red, b.Tint.Red, t), L(a.Tint.Green, b.Tint.Green, t), L(a.Tint.Blue, b.Tint.Blue, t)),
        };

        private static byte L(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
    }

    public sealed class Layer(ANIMATION a, LAYER l)
    {
        /// <summary>A key frame; a layer shows from its first key up to (not including) its last.</summary>
        public Layer Key(int frame, Pose p, bool link = true, int tag = 0)
        {
            // A key on the frame of the last one replaces it, so tweens chain end to start.
            if (l.TICK_ARRAY.Count > 0 && l.TICK_ARRAY[^1].FRAME == frame) l.TICK_ARRAY.RemoveAt(l.TICK_ARRAY.Count - 1);
            l.TICK_ARRAY.Add(new TICK
            {
                FRAME = frame,
                POS = new Vector2(p.X, p.Y),
                SCALE = new Vector2(p.Scale, p.ScaleY),
                ROT = p.Rot,
                COLOR = new Color32(p.Tint.Red, p.Tint.Green, p.Tint.Blue, (byte)MathF.Round(Math.Clamp(p.Alpha, 0f, 1f) * 255f)),
                LINKNEXT = link,
                TagFRAME = tag,
            });
            a.MAX_FRAME = Math.Max(a.MAX_FRAME, frame);
            return this;
        }

        /// <summary>Key frames every <paramref name="step"/> frames from <paramref name="from"/> to <paramref name="to"/> along an easing curve.</summary>
        public Layer Tween(int f0, int f1, Pose from, Pose to, Func<float, float> ease, int step = 2)
        {
            for (int f = f0; f < f1; f += step)
                Key(f, Pose.Lerp(from, to, ease((f - f0) / (float)(f1 - f0))));
            return Key(f1, to);
        }
    }
}
