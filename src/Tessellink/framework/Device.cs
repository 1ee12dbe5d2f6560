using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// Bridges to the device: other apps, the share sheet, start-up timing, the model and system names. The desktop has no package
/// manager, so no other app counts as installed; shares go to the platform's share service.
/// </summary>
public static class Device
{
    private const string ShareSeparator = "\r\n";
    private const string ShareFolder = "Shares";
    /// <summary>The toast that names the file a shared picture was kept in.</summary>
    public const string PictureSavedText = "그림을 저장했습니다";
    /// <summary>Frames a screen picture is waited for before the text goes alone.</summary>
    public const int CaptureWaitFrames = 120;

    /// <summary>Whether the app with the package id can be launched: never on the desktop.</summary>
    public static bool CheckAppInstalled(string id)
    {
        Log.Info(" ********LaunchOtherApp ");
        return false;
    }

    /// <summary>Starts another app by its package id: there is none to start on the desktop.</summary>
    public static bool LaunchApp(string packageId) => false;

    public const string CopiedText = "클립보드에 복사했습니다.";
    public const string LinkFailedText = "링크를 열 수 없습니다.";

    public static void ShareText(string title, string message) => Share(title + ShareSeparator + message);

    public static void ShareCustom(string text) => Share(text);

    private static void Share(string text)
    {
        var share = EngineContext.Current.Services.Share;
        share.ShareText(text);
        SayWhereTheShareWent(share);
    }

    /// <summary>A share that only fills the clipboard shows nothing by itself: the player is told.</summary>
    private static void SayWhereTheShareWent(IShareService share)
    {
        if (share.CopiesToClipboard) ShowToast(Trans(CopiedText));
    }

    /// <summary>Opens a web or mail address in the system's program for it; when none opens it the player
    /// is told, so a link never fails in silence. False when it was not opened.</summary>
    public static bool OpenUrl(string? url)
    {
        if (EngineContext.Current.Services.UrlOpener.Open(url ?? "")) return true;
        ShowToast(Trans(LinkFailedText));
        return false;
    }

    /// <summary>Shares the text with the image attached; without an image the text alone.</summary>
    public static void ShareImageTexture(string title, string message, WebImage? image)
    {
        var share = EngineContext.Current.Services.Share;
        var text = title + ShareSeparator + message;
        if (image == null || image.IsDisposed)
        {
            share.ShareText(text);
            SayWhereTheShareWent(share);
            return;
        }
        var stamp = EngineContext.Current.World.Clock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var file = Path.Combine(EngineContext.Current.Data.Path, ShareFolder, $"share-{stamp}.{image.Format}");
        try
        {
            AtomicFile.WriteAllBytes(file, image.Data, ownerOnly: true);
            share.ShareImage(file, text);
            ShowToast(Trans(PictureSavedText) + "\n" + file);
        }
        catch (Exception e)
        {
            Log.Error("Could not keep the shared image:", e);
            share.ShareText(text);
        }
        SayWhereTheShareWent(share);
    }

    /// <summary>Downloads the image and shares it with the text (the text alone when the download fails);
    /// runs on the app object.</summary>
    public static Routine ShareImageUrl(string title, string message, string url) =>
        G.App.StartRoutine(ProcessShareImageUrl(title, message, url));

    private static IEnumerator ProcessShareImageUrl(string title, string message, string url)
    {
        using var request = new Texture2DRequest(url);
        yield return G.ResourceManager.ProcessLoadTextureFromUrl(request);
        ShareImageTexture(title, message, request.Texture2D);
    }

    /// <summary>Shares a rectangle of the screen with the text, once the frame is drawn; runs on the app
    /// object. The rectangle is in screen pixels with the origin at the lower left.</summary>
    public static Routine ShareImageScreenShot(string title, string message, int x, int y, int width, int height) =>
        G.App.StartRoutine(ProcessShareImageScreenShot(title, message, x, y, width, height));

    private static IEnumerator ProcessShareImageScreenShot(string title, string message, int x, int y, int width, int height)
    {
        yield return WaitForEndOfFrame.Instance;
        var capture = EngineContext.Current.Services.ScreenCapture;
        ScreenPixels? frame = null;
        bool answered = false;
        capture.CaptureNextFrame(f => (frame, answered) = (f, true));
        for (int i = 0; i < CaptureWaitFrames && !answered; i++) yield return null;
        ShareImageTexture(title, message, frame == null ? null : PictureOf(capture, frame, x, y, width, height));
    }

    /// <summary>The rectangle of the screen as a PNG; null, logged, when there is none to make.</summary>
    private static WebImage? PictureOf(IScreenCapture capture, ScreenPixels frame, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"ShareImageScreenShot: an empty rectangle {width}x{height}; the text goes alone.");
            return null;
        }
        if (!frame.Holds(x, y, width, height))
            Log.Warning($"ShareImageScreenShot: the rectangle {width}x{height} at {x},{y} leaves the {frame.Width}x{frame.Height} screen; the part outside is transparent.");
        try
        {
            return WebImage.FromBytes(capture.EncodePng(frame.Cut(x, y, width, height)));
        }
        catch (Exception e)
        {
            Log.Error("ShareImageScreenShot: the picture could not be made:", e);
            return null;
        }
    }

    // This measures the process, not the game: the operating system stamps the process's start on the
    // machine's clock, so the machine's clock is the one to subtract it from (a test's world clock is not).
    /// <summary>In test builds, logs the real seconds since the process started.</summary>
    public static void LogStartupTime(string name)
    {
        if (BuildSettings.Build != BuildType.Test) return;
        using var process = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - process.StartTime).TotalSeconds;
        Log.Info("LogStartupTime: " + name + ": " + seconds.ToString("0.000", CultureInfo.InvariantCulture));
    }

    /// <summary>The machine's model as the firmware names it ("PC" when it does not say), for support mails.</summary>
    public static string ModelName => S.ModelName ??= ReadModelName();

    /// <summary>The operating system's name and version, for support mails.</summary>
    public static string OperatingSystemText => RuntimeInformation.OSDescription;

    // The current session's reading of the model name.
    private sealed class State
    {
        public string? ModelName;
    }

    private static State S => GameSession.Current.Of<State>();

    private const string DmiProductName = "/sys/class/dmi/id/product_name";
    private const string UnknownModel = "PC";

    private static string ReadModelName()
    {
        try
        {
            if (File.Exists(DmiProductName) && File.ReadAllText(DmiProductName).Trim() is { Length: > 0 } name) return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Device: the model name does not read: " + e.Message);
        }
        return UnknownModel;
    }

    // Short messages in the player's language, shown by the screens above.
    private static string Trans(string key) => GameParts.Current.Trans(key);
    private static void ShowToast(string text) => GameParts.Current.ShowToast(text);
}
