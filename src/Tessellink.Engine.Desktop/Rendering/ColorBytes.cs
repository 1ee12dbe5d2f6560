namespace Tessellink.Engine.Desktop;

internal static class ColorBytes
{
    /// <summary>A colour channel of 0..1 as a byte, rounded.</summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
