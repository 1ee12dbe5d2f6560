using Tessellink.Engine.Desktop;

namespace Tessellink.Engine.Tests.Text;

/// <summary>The system's fonts, loaded once for the text tests.</summary>
public sealed class SystemFonts : IDisposable
{
    public SystemFonts()
    {
        Log.WritesToStandardError = false;
        Library = FontLibrary.Load();
        Shaper = new TextShaper(Library);
    }

    public FontLibrary Library { get; }
    public TextShaper Shaper { get; }

    /// <summary>Skips the test unless a font for <paramref name="script"/> is installed.</summary>
    public void Require(TextScript script, string package) =>
        Assert.SkipWhen(Library.Chain(script).Count == 0, $"no font for {script} text is installed: apt-get install {package}");

    public void Dispose() => Library.Dispose();
}
