using System.Numerics;
using Tessellink.Engine;

namespace Tessellink.Shell.Anim;

/// <summary>
/// One parsed sprite-animation file: the atlas rectangles (modules), the numbered animations with their
/// layers and key frames, the file's script values and the atlas image it draws from. One record per file
/// is shared by every player of that file through <see cref="AF_STM"/>.
/// </summary>
public sealed partial class AF_SPRITE_DATA
{
    public const string ResourceFolder = "tarnwick/";
    public const string FileExtension = ".bytes";

    public readonly Dictionary<int, MODULE> module_list = new();
    public readonly Dictionary<int, ANIMATION> animations_id = new();
    public readonly Dictionary<string, ANIMATION> animations_name = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> script_name = new(StringComparer.Ordinal);
    public readonly List<int> module_array = new();
    public float img_Width;
    public float img_Height;
    public string img_Name = "";
    public bool isEmpty = true;
    /// <summary>The atlas shared by the batch-rendering players of this file (set by the player).</summary>
    public string? m_material;

    public AF_SPRITE_DATA() { }

    /// <summary>Loads "tarnwick/" + path (already cut at its first '.'); stays empty when there is no such file.</summary>
    /// <exception cref="InvalidDataException">The file is damaged.</exception>
    public AF_SPRITE_DATA(string path)
    {
        var assets = EngineContext.Current.Assets;
        var bytes = assets.ReadBytes(ResourceFolder + path + FileExtension) ?? assets.ReadBytes(ResourceFolder + path);
        if (bytes == null) return;
        Parse(bytes);
    }

    /// <summary>Parses a whole file into this record.</summary>
    /// <exception cref="InvalidDataException">The data ends early, holds a count larger than what is left,
    /// or repeats a module or animation id.</exception>
    public void Parse(ReadOnlySpan<byte> data)
    {
        isEmpty = false;
        new SpriteFileReader(data).ReadInto(this);
    }

    public static AF_SPRITE_DATA FromBytes(ReadOnlySpan<byte> data)
    {
        var d = new AF_SPRITE_DATA();
        d.Parse(data);
        return d;
    }

    public sealed class MODULE
    {
        public int L, T, R, B, CX, CY;
    }

    public sealed class ANIMATION
    {
        public const int DefaultFps = 20;
        public int ID;
        public string DESC = "";
        public int FPS = DefaultFps;
        public int MAX_FRAME;
        public bool IS_FRAME_ANI;
        public readonly List<LAYER> LAYER_ARRAY = new();
    }

    public sealed class LAYER
    {
        public int MODULE_INDEX;
        public bool IS_TWIST;
        public readonly List<TICK> TICK_ARRAY = new();
    }

    /// <summary>An 8-bit RGBA colour as the animation files store it.</summary>
    public record struct Color32(byte r, byte g, byte b, byte a)
    {
        public static readonly Color32 White = new(255, 255, 255, 255);
    }

    public sealed class TICK
    {
        public byte TICK_TYPE;
        public int FRAME;
        public bool LINKNEXT = true;
        public Vector2 LT, RT, LB, RB;
        public Vector2 POS;
        public Vector2 SCALE = Vector2.One;
        public bool FLIP_X, FLIP_Y;
        public float ROT;
        public int BLEND;
        public Color32 COLOR = Color32.White;
        public int TagFRAME;
        public bool isEmpty = true;

        /// <summary>Puts this key frame onto a transform (flips as negative scale) and returns its colour,
        /// for objects attached to slot markers.</summary>
        public Color32 TickToTransform(SceneObject transform, float z)
        {
            transform.LocalPosition = new Vector3(POS.X, POS.Y, z);
            transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ROT * MathF.PI / 180f);
            transform.LocalScale = new Vector3(FLIP_X ? -SCALE.X : SCALE.X, FLIP_Y ? -SCALE.Y : SCALE.Y, 1f);
            return COLOR;
        }
    }
}
