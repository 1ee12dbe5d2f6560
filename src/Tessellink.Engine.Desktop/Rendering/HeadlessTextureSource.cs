using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// The renderer's textures without a graphics device, for drawing a headless run's frames: atlases and
/// images stand for themselves by name, labels are shaped and rasterised through the same
/// <see cref="LabelTextureCache{T}"/> the window uses (the bitmap itself is let go), and pictures are
/// remembered as the window remembers their textures. What a long run leaves in those caches is read
/// from <see cref="Labels"/> and <see cref="PictureCount"/>.
/// </summary>
public sealed class HeadlessTextureSource(LabelRasterizer rasterizer) : ITextureSource<object>, IDisposable
{
    private readonly PictureTextures<object> _pictures = new(_ => new object(), null);

    public LabelTextureCache<object> Labels { get; } = new(rasterizer, r => r.Area, _ => { });
    public object White { get; } = new();

    /// <summary>Pictures whose texture is held (they go with their picture).</summary>
    public int PictureCount => _pictures.Count;

    public object? Atlas(string name) => name;

    public object? Image(string path) => path;

    public object? Handle(object handle) => handle is IEncodedImage image ? _pictures.Get(image) : handle;

    public object? Label(DrawItem item, float pixelsPerUnit, out UiRect area)
    {
        area = default;
        return item.Source is Label label && item.Text != null ? Labels.Get(label, item.Text, pixelsPerUnit, out area) : null;
    }

    /// <summary>Draws every active UI root of the world through the batcher, as a window's frame does.</summary>
    public void DrawFrame(UiBatcher<object> batcher, World world, List<UiRoot> roots)
    {
        batcher.Clear();
        world.FindComponents(roots);
        foreach (var root in roots)
            if (root.IsActiveAndEnabled) batcher.Add(root.BuildDrawList());
        roots.Clear();
        Labels.EndFrame();
        _pictures.Sweep();
    }

    public void Dispose() => Labels.Dispose();
}
