using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>Where the batcher gets the textures of draw items from: on the desktop, GPU textures; in tests
/// and benchmarks of the CPU side, anything that tells textures apart. Every texture holds premultiplied
/// alpha.</summary>
public interface ITextureSource<T> where T : class
{
    /// <summary>A white texel: untextured meshes, and sprites whose atlas image is missing (drawn as their tint).</summary>
    T White { get; }

    /// <summary>The image of an atlas; null when it has none.</summary>
    T? Atlas(string name);

    /// <summary>A packaged image by its path under the assets; null when missing.</summary>
    T? Image(string path);

    /// <summary>A texture handle a widget carries (made at run time); null when this source does not know it.</summary>
    T? Handle(object handle);

    /// <summary>Whether every texel of <paramref name="texture"/> is opaque (whatever is drawn under it is hidden);
    /// a source that does not know says no.</summary>
    bool IsOpaque(T texture) => false;

    /// <summary>The cached texture of a label at a resolution, and the part of the label's space it covers.</summary>
    T? Label(DrawItem item, float pixelsPerUnit, out UiRect area);

    /// <summary>As <see cref="Label(DrawItem, float, out UiRect)"/>, with the part of the texture the label's
    /// bitmap fills (<paramref name="uv"/>, v from the bottom): all of it, unless labels share pages.</summary>
    T? Label(DrawItem item, float pixelsPerUnit, out UiRect area, out UiRect uv)
    {
        uv = new UiRect(0, 0, 1, 1);
        return Label(item, pixelsPerUnit, out area);
    }

    /// <summary>Every texel of the atlas's region (<paramref name="uv"/>, v from the bottom) is opaque. A source that
    /// cannot tell answers false, which only costs drawing what an opaque layer would hide.</summary>
    bool IsOpaque(string atlas, UiRect uv) => false;
}
