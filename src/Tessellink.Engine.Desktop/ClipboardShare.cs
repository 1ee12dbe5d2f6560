/*
 * Records each share in an inner logging share first and then tries SDL's clipboard, so the record
 * stands even if copying fails.
 */
namespace Tessellink.Engine.Desktop;

/// <summary>Sharing on the desktop: the text goes to the clipboard (when the window's video system
/// runs) and to the log.</summary>
public sealed class ClipboardShare : IShareService
{
    private readonly LoggingShare _log = new();
    public IReadOnlyList<string> Shared => _log.Shared;
    public bool CopiesToClipboard => true;

    public void ShareText(string text)
    {
        _log.ShareText(text);
        CopyToClipboard(text);
    }

    public void ShareImage(string imagePath, string text)
    {
        _log.ShareImage(imagePath, text);
        // The image itself is not copied; its path goes just to the logging share.
        CopyToClipboard(text);
    }

    private static void CopyToClipboard(string text)
    {
        // SDL's clipboard needs its video system, so without a window the copy is skipped.
        if (!Sdl.VideoIsRunning)
        {
            Log.Info("[share] no window: the clipboard is not available");
            return;
        }
        try
        {
            // SDL returns 0 for success.
            if (Sdl.SetClipboardText(text) != 0) Log.Warning($"[share] could not copy to the clipboard: {Sdl.LastError}");
            else Log.Info("[share] copied to the clipboard");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Reached when the SDL library or this function is missing.
            Log.Warning($"[share] could not copy to the clipboard: {e.Message}");
        }
    }
}
