namespace Tessellink.Engine.UI;

/// <summary>A picture made at run time that a <see cref="TextureWidget"/> can carry as its encoded file
/// (PNG, JPEG, ...): the renderer decodes it once, on first draw. A picture it cannot decode is not drawn.</summary>
public interface IEncodedImage
{
    /// <summary>The file's bytes; they never change for one picture.</summary>
    byte[] EncodedBytes { get; }
}
