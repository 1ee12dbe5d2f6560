namespace Tessellink.Framework;

/// <summary>A text download: <see cref="IsLoaded"/> once it has ended either way; <see cref="IsFailed"/>
/// tells a failure (error, bad status, time-out) from an empty success.</summary>
public class DownloadRequest(string? url)
{
    public string? Url { get; } = url;
    /// <summary>The body; "" until the download succeeds.</summary>
    public string Text { get; set; } = "";
    public bool IsLoaded { get; set; }
    public bool IsFailed { get; set; }
    /// <summary>What went wrong, when <see cref="IsFailed"/>.</summary>
    public string? Error { get; set; }
}
