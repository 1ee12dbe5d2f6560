/*
 * Renders six moments of one particle burst, each over a plus of five blocks on a three by three
 * board. For each moment Draw paints the board, builds a fresh headless scene, registers the
 * atlases, sets up the emitters through Emitter, fires them and steps the host to the wanted
 * frame. DrawItem then paints each item of the resulting draw list onto the canvas. The scene must
 * be fully set up before the burst, and the burst must come before the final stepping.
 */
using System.Numerics;
using SkiaSharp;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Tools.Art;

/// <summary>
/// Snapshots of a landing burst as the engine's particle emitter makes it, drawn from its real draw list:
/// the emitter's look is judged from the same numbers the game draws.
/// </summary>
internal static class BurstPreview
{
    /// <summary>
    /// Steps run after the burst, one snapshot each; the layout in Draw places them in two columns,
    /// so six entries fill three rows.
    /// </summary>
    private static readonly int[] Frames = [0, 5, 10, 15, 21, 30];
    private const float Cell = 80;

    public static void Draw(SKCanvas c, IReadOnlyDictionary<string, (SKBitmap Image, IReadOnlyList<(ArtSprite Sprite, SKRectI Place)> Places)> atlases,
        Action<string, SKRect, SKColor?> drawSprite)
    {
        Log.WritesToStandardError = false;
        for (int k = 0; k < Frames.Length; k++)
        {
            // Centre of the snapshot's 360 by 426 area: k = 3 gives (540, 639).
            float ox = 180 + (k % 2) * 360, oy = 213 + (k / 2) * 426;
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                {
                    // The middle row and column hold block 2, the orange one, and the four corners
                    // are free cells.
                    int v = i == 0 || j == 0 ? 2 : 0;
                    drawSprite(BlockArt.AtlasName + ":" + v, new SKRect(ox + i * Cell - Cell / 2, oy + j * Cell - Cell / 2, ox + i * Cell + Cell / 2, oy + j * Cell + Cell / 2),
                        v == 0 ? new SKColor(0xDC, 0xE5, 0xF6) : null);
                }
            // A new host for each snapshot, so every burst is replayed from its start and not
            // continued from the previous one.
            using var host = new HeadlessHost();
            var rootObject = new SceneObject("UI Root");
            var root = rootObject.AddComponent<UiRoot>();
            foreach (var (name, (image, places)) in atlases)
                root.Atlases.Register(new AtlasDescription(name, image.Width, image.Height,
                    places.Select(p => new AtlasSprite(p.Sprite.Name, p.Place.Left, p.Place.Top, p.Place.Width, p.Place.Height))));
            // One pair of emitters a landed cell, as the board gives each cell its own.
            var emitters = new List<ParticleEmitter>();
            // The same five cells that hold blocks above, as offsets from the centre.
            foreach (var (x, y) in new[] { (0f, 0f), (-Cell, 0f), (Cell, 0f), (0f, Cell), (0f, -Cell) })
            {
                var bits = Emitter(rootObject, "fx_block", 6, 16, x, y);
                var sparks = Emitter(rootObject, "fx_spark", 3, 30, x, y);
                // Both seeds are taken before either emitter is added, so the pairs get 1 and 2, 3
                // and 4, up to 9 and 10, with no seed shared.
                sparks.Seed = 2 + emitters.Count;
                bits.Seed = 1 + emitters.Count;
                sparks.Gravity = new Vector2(0, -300);
                emitters.Add(bits);
                emitters.Add(sparks);
            }
            host.Step();
            var orange = UiColor.FromBytes(ArtPalette.Blocks[1].Red, ArtPalette.Blocks[1].Green, ArtPalette.Blocks[1].Blue);
            // Only the block bits take the colour of the landed blocks; the sparks get no tint.
            foreach (var e in emitters) e.Burst(tint: e.SpriteName == "fx_block" ? orange : null);
            host.Step(Frames[k]);
            foreach (var item in root.BuildDrawList().Items) DrawItem(c, item, atlases, ox, oy);
        }
    }

    private static ParticleEmitter Emitter(SceneObject root, string sprite, int count, float size, float x, float y)
    {
        var e = new SceneObject(sprite, root) { LocalPosition = new Vector3(x, y, 0) }.AddComponent<ParticleEmitter>();
        e.AtlasName = UiArt.AtlasName;
        e.SpriteName = sprite;
        e.BurstCount = count;
        e.ParticleSize = size;
        e.EmitArea = new Vector2(Cell * 0.8f, Cell * 0.8f);
        return e;
    }

    // A draw item's corners are reference pixels, y up, around (ox, oy) here.
    private static void DrawItem(SKCanvas c, DrawItem item, IReadOnlyDictionary<string, (SKBitmap Image, IReadOnlyList<(ArtSprite Sprite, SKRectI Place)> Places)> atlases, float ox, float oy)
    {
        var (image, places) = atlases[item.Atlas!];
        var place = places.First(p => p.Sprite.Name == item.SpriteName).Place;
        // Flips y, since the canvas grows downward: a point 80 above the centre lands at oy - 80.
        SKPoint P(Vector2 v) => new(ox + v.X, oy - v.Y);
        SKPoint tl = P(item.TopLeft), tr = P(item.TopRight), bl = P(item.BottomLeft);
        float w = place.Width, h = place.Height;
        // Maps the sprite's own pixels onto the item: (0, 0) goes to the top left, (w, 0) to the
        // top right and (0, h) to the bottom left. The fourth corner follows from these, so
        // rotation and scaling carry over.
        var m = new SKMatrix((tr.X - tl.X) / w, (bl.X - tl.X) / h, tl.X, (tr.Y - tl.Y) / w, (bl.Y - tl.Y) / h, tl.Y, 0, 0, 1);
        var col = item.Color;
        // Modulate multiplies each channel, so white leaves the sprite as it is and a lower alpha
        // fades it.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            ColorFilter = SKColorFilter.CreateBlendMode(new SKColor((byte)(col.R * 255), (byte)(col.G * 255), (byte)(col.B * 255), (byte)(col.A * 255)), SKBlendMode.Modulate),
        };
        c.Save();
        c.Concat(m);
        using var img = SKImage.FromBitmap(image);
        c.DrawImage(img, place, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear), paint);
        c.Restore();
    }
}
