namespace Tessellink.Engine.Desktop;

/// <summary>
/// Pictures of the game window: a request waits for the host's next draw, which reads its back buffer
/// before presenting it. Main thread only.
/// </summary>
public sealed class DesktopScreenCapture : IScreenCapture
{
    private readonly List<Action<ScreenPixels?>> _waiting = new();

    public bool HasWaiting => _waiting.Count > 0;

    public void CaptureNextFrame(Action<ScreenPixels?> done) => _waiting.Add(done);

    public byte[] EncodePng(ScreenPixels pixels) => PngFile.EncodeOpaqueRgba(pixels.Width, pixels.Height, (byte[])pixels.Rgba.Clone());

    /// <summary>Answers every waiting request with the frame just drawn (null when it could not be read).</summary>
    internal void Deliver(ScreenPixels? frame)
    {
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in waiting)
        {
            try { done(frame); }
            catch (Exception e) { Log.Error("A screen capture's receiver failed:", e); }
        }
    }
}
