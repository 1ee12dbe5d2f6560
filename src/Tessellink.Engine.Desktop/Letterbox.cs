namespace Tessellink.Engine.Desktop;

/// <summary>Where the reference screen goes in a window: as large as fits, centred, the rest bars.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public float ScaleX => Width / (float)ReferenceScreen.Width;
    public float ScaleY => Height / (float)ReferenceScreen.Height;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0);
        float scale = Math.Min(windowWidth / (float)ReferenceScreen.Width, windowHeight / (float)ReferenceScreen.Height);
        int w = Math.Clamp((int)MathF.Round(ReferenceScreen.Width * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(ReferenceScreen.Height * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window that shows the whole reference screen and fits a display of <paramref name="displayHeight"/>
    /// pixels with room for the desktop's panels and the title bar.</summary>
    public static (int Width, int Height) DefaultWindowSize(int displayHeight)
    {
        const float ShareOfDisplay = 0.85f;
        const int Step = 16;
        int h = (int)(displayHeight * ShareOfDisplay) / Step * Step;
        h = Math.Clamp(h, 320, ReferenceScreen.Height);
        return (h * ReferenceScreen.Width / ReferenceScreen.Height, h);
    }
}
