namespace Tessellink.Engine.UI;

/// <summary>A picture made at run time from the bytes of an image file (a downloaded banner), which a
/// <see cref="TextureWidget"/> can show: the renderer decodes it once, when it is first drawn.</summary>
public interface IEncodedImage
{
    /// <summary>The file's bytes (PNG, JPEG, GIF, BMP or WebP).</summary>
    byte[] Data { get; }
}
