using SkiaSharp;

namespace Tessellink.Tools.Art;

/// <summary>The one palette and corner radius every atlas is drawn with.</summary>
internal static class ArtPalette
{
    /// <summary>Corner radius of every box: blocks, buttons, frames, tabs, rows.</summary>
    public const float Radius = 18f;

    public static readonly SKColor Ink = new(0x2E, 0x3A, 0x59);
    public static readonly SKColor Shadow = new(0x1B, 0x23, 0x40);
    public static readonly SKColor Paper = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor PaperInset = new(0xEE, 0xF3, 0xFC);
    public static readonly SKColor Outline = new(0xD6, 0xDE, 0xEE);
    public static readonly SKColor Muted = new(0xB8, 0xC1, 0xD3);
    public static readonly SKColor Primary = new(0x4F, 0x7B, 0xF7);
    public static readonly SKColor Confirm = new(0x36, 0xC2, 0x6A);
    public static readonly SKColor Accent = new(0xFF, 0x9F, 0x2E);
    public static readonly SKColor Danger = new(0xF2, 0x5C, 0x6E);
    public static readonly SKColor Gold = new(0xFF, 0xC2, 0x33);
    public static readonly SKColor GoldDeep = new(0xE0, 0x8A, 0x00);
    public static readonly SKColor Gem = new(0x3C, 0xC8, 0xF2);
    public static readonly SKColor Heart = new(0xFF, 0x4F, 0x74);
    public static readonly SKColor Slate = new(0x5B, 0x64, 0x78);

    /// <summary>The twelve piece colours, in the order of the block colour values 1 to 12.</summary>
    public static readonly SKColor[] Blocks =
    [
        new(0xF0, 0x46, 0x4C), // red
        new(0xFF, 0x8A, 0x24), // orange
        new(0xFF, 0xD0, 0x2E), // yellow
        new(0x94, 0xD2, 0x2E), // lime
        new(0x22, 0xB5, 0x5A), // green
        new(0x16, 0xC6, 0xB4), // teal
        new(0x38, 0xB2, 0xF4), // sky
        new(0x3B, 0x62, 0xE8), // blue
        new(0x8B, 0x52, 0xE2), // purple
        new(0xE6, 0x4B, 0xB8), // magenta
        new(0xFF, 0x9C, 0xC2), // pink
        new(0xA8, 0x70, 0x42), // brown
    ];

    /// <summary>Each channel moved toward white (t &gt; 0) or black (t &lt; 0) by |t|.</summary>
    public static SKColor Shade(SKColor c, float t)
    {
        byte Mix(byte v) => (byte)Math.Clamp(MathF.Round(t >= 0 ? v + (255 - v) * t : v * (1 + t)), 0, 255);
        return new SKColor(Mix(c.Red), Mix(c.Green), Mix(c.Blue), c.Alpha);
    }
}
