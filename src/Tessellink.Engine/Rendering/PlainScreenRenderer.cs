using System.Drawing;

namespace Tessellink.Engine;

/// <summary>The screen drawn before any UI exists: a quiet dark blue-grey backdrop, a shade lighter
/// at the top.</summary>
public sealed class PlainScreenRenderer : IScreenRenderer
{
    public static readonly Color Top = Color.FromArgb(0x33, 0x40, 0x52);
    public static readonly Color Bottom = Color.FromArgb(0x24, 0x2D, 0x3A);
    private const int Bands = 64;

    public void Render(IScreenCanvas canvas)
    {
        float bandHeight = canvas.Size.Y / Bands;
        for (int i = 0; i < Bands; i++)
        {
            float t = i / (float)(Bands - 1);
            var color = Color.FromArgb(Mix(Top.R, Bottom.R, t), Mix(Top.G, Bottom.G, t), Mix(Top.B, Bottom.B, t));
            canvas.FillRectangle(new RectangleF(0, i * bandHeight, canvas.Size.X, bandHeight), color);
        }
    }

    private static int Mix(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
}
