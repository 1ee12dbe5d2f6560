using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Framework;

/// <summary>Shows the game in another language until disposed, and measures texts with the window's fonts
/// (the headless measurer is narrower than they are, so a word too wide would fit there).</summary>
public sealed class PlayerLanguage : IDisposable
{
    private readonly string before = Net_ST.m_LANG;
    private FontLibrary? fonts;

    public PlayerLanguage(string lang)
    {
        Net_ST.m_LANG = lang;
        STM.I.Lang_X = -1;
    }

    /// <summary>Lays the labels under <paramref name="o"/>'s root out with the window's fonts.</summary>
    public void MeasureWithWindowFonts(SceneObject o)
    {
        fonts ??= FontLibrary.Load();
        UiRoot.For(o)!.TextMeasurer = new SkiaTextMeasurer(new TextShaper(fonts));
    }

    public void Dispose()
    {
        Net_ST.m_LANG = before;
        STM.I.Lang_X = -1;
        fonts?.Dispose();
    }
}
