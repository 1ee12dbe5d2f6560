using Microsoft.Xna.Framework.Graphics;
using DrawingColor = System.Drawing.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tessellink.Engine.Desktop;

/// <summary>The reference screen drawn through a sprite batch into the letterboxed area of the window.</summary>
internal sealed class ScreenCanvas(SpriteBatch batch, Texture2D pixel) : IScreenCanvas
{
    public Letterbox Area { get; set; }

    public System.Numerics.Vector2 Size => ReferenceScreen.Size;

    public void FillRectangle(System.Drawing.RectangleF area, DrawingColor color)
    {
        var position = new XnaVector2(Area.X + area.X * Area.ScaleX, Area.Y + area.Y * Area.ScaleY);
        var scale = new XnaVector2(area.Width * Area.ScaleX, area.Height * Area.ScaleY);
        // The sprite batch blends premultiplied colours.
        var tint = new XnaColor(color.R, color.G, color.B) * (color.A / 255f);
        batch.Draw(pixel, position, null, tint, 0f, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
    }
}
