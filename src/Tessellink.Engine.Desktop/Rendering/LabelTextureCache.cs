using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// Each label's text drawn once into a texture and kept while its layout, effects and resolution stay the
/// same: a label that does not change is redrawn every frame from the same texture, never shaped or
/// rasterised again. Textures of labels not drawn for a while (or destroyed) are released.
/// </summary>
public sealed class LabelTextureCache<T>(LabelRasterizer rasterizer, Func<LabelRaster, T> upload, Action<T> release) : IDisposable where T : class
{
    /// <summary>Frames a label may go undrawn before its texture is released (a hidden popup's labels, say).</summary>
    public const int KeepFrames = 300;

    private sealed class Entry
    {
        public required LabelLayout Layout;
        public required LabelStyle Style;
        public required float Scale;
        public required UiRect Rect;
        public required T Texture;
        public required UiRect Area;
        public int LastFrame;
    }

    private readonly Dictionary<Label, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _stale = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _frame;

    public LabelRasterizer Rasterizer { get; } = rasterizer;
    public int Count => _entries.Count;

    /// <summary>The textures held now.</summary>
    public IEnumerable<T> Textures => _entries.Values.Select(e => e.Texture);

    public T Get(Label label, LabelLayout layout, float pixelsPerUnit, out UiRect area)
    {
        var style = LabelStyle.Of(label);
        var rect = label.LocalRect;
        if (_entries.TryGetValue(label, out var e))
        {
            // A label laid out afresh to the same runs and places (one kept refreshing for a moment after it is
            // shown, say) keeps its texture: only a layout that looks different is drawn again.
            if (e.Style == style && e.Scale == pixelsPerUnit && e.Rect == rect && e.Layout.SameAs(layout))
            {
                e.Layout = layout;
                e.LastFrame = _frame;
                area = e.Area;
                return e.Texture;
            }
            release(e.Texture);
            _entries.Remove(label);
        }
        using var raster = Rasterizer.Rasterize(layout, rect, style, pixelsPerUnit);
        if (raster.MissingGlyphs > 0 && _reported.Add(layout.PrintedText))
            Log.Warning($"{label}: {raster.MissingGlyphs} characters that no installed font has are shown as boxes in \"{layout.PrintedText}\".");
        var texture = upload(raster);
        _entries[label] = new Entry { Layout = layout, Style = style, Scale = pixelsPerUnit, Rect = rect, Texture = texture, Area = raster.Area, LastFrame = _frame };
        area = raster.Area;
        return texture;
    }

    /// <summary>Ends a frame: releases the textures of labels gone or long undrawn.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach (var (label, e) in _entries)
            if (!label.IsAlive || _frame - e.LastFrame > KeepFrames) _stale.Add(label);
        foreach (var label in _stale)
        {
            release(_entries[label].Texture);
            _entries.Remove(label);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) release(e.Texture);
        _entries.Clear();
    }
}
