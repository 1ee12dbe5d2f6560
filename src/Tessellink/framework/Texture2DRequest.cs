namespace Tessellink.Framework;

/// <summary>An image download. Disposing it drops the downloaded image at once.</summary>
public class Texture2DRequest(string? url) : IDisposable
{
    public string? Url { get; } = url;
    /// <summary>The downloaded image; null until success.</summary>
    public WebImage? Texture2D { get; set; }
    public bool IsLoaded { get; set; }
    public bool IsFailed { get; set; }
    public string? Error { get; set; }

    public void Dispose()
    {
        Texture2D?.Dispose();
        Texture2D = null;
    }
}
