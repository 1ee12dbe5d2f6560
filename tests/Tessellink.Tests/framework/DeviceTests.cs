/*
 * Exercises the Device helpers for sharing, finding other apps and reading the install referrer,
 * plus the offline launch option, on a GameHost. The host's share service is a LoggingShare, whose
 * Shared list shows what text went out, while the log tells whether an image was shared. Image
 * shares run as routines, so those tests call G.Init after creating the host and then step it
 * until the routine is done. FakeCapture supplies a known picture, which lets the crop be checked
 * pixel by pixel.
 */
using SkiaSharp;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Tests.Framework;

public sealed class DeviceTests
{
    [Fact]
    public void Shares_join_title_and_message_with_a_line_break()
    {
        using var game = new GameHost();
        var share = (LoggingShare)game.Host.Services.Share;

        Device.ShareText("Tessellink", "https://example.org/t");
        Device.ShareCustom("as is");

        Assert.Equal(["Tessellink\r\nhttps://example.org/t", "as is"], share.Shared);
    }

    [Fact]
    public void A_failed_image_download_shares_the_text_alone()
    {
        using var game = new GameHost();
        G.Init();
        var share = (LoggingShare)game.Host.Services.Share;

        // The address is a local port where no server is expected, so the download fails without
        // needing the internet.
        var routine = Device.ShareImageUrl("t", "m", "http://127.0.0.1:1/none.png");
        Assert.True(game.StepUntilReal(() => routine.IsDone));

        Assert.Equal(["t\r\nm"], share.Shared);
        // The shared text is the same with or without a picture, so only the missing log entry
        // proves that no image was sent.
        Assert.False(game.Logs.Contains("[share image]"));
    }

    /// <summary>A window of 8 x 6 pixels: the bottom half red, the top half blue, drawn once asked.</summary>
    private sealed class FakeCapture : IScreenCapture
    {
        public int Asked { get; private set; }

        public void CaptureNextFrame(Action<ScreenPixels?> done)
        {
            Asked++;
            var rgba = new byte[8 * 6 * 4];
            // Rows run from the bottom up: pixels 0 to 23 are rows 0 to 2 and become red (255, 0,
            // 0), pixels 24 to 47 are blue. Green is never written and stays 0; alpha is 255
            // throughout.
            for (int i = 0; i < 8 * 6; i++) (rgba[i * 4], rgba[i * 4 + 2], rgba[i * 4 + 3]) = i < 8 * 3 ? ((byte)0, (byte)255, (byte)255) : ((byte)255, (byte)0, (byte)255);
            // The answer arrives before CaptureNextFrame returns, so the caller must cope with a
            // callback made inside its own call.
            done(new ScreenPixels(8, 6, rgba));
        }

        public byte[] EncodePng(ScreenPixels pixels)
        {
            var info = new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // Rows are encoded in the order given, without a flip, so they must arrive top row
            // first for an upright picture.
            using var image = SKImage.FromPixelCopy(info, pixels.Rgba)!;
            return image.Encode(SKEncodedImageFormat.Png, 100).ToArray();
        }
    }

    [Fact]
    public void A_screen_share_keeps_the_rectangle_from_the_lower_left_as_a_png_and_names_the_file()
    {
        using var game = new GameHost();
        G.Init();
        var share = (LoggingShare)game.Host.Services.Share;
        var capture = new FakeCapture();
        // Has to be in place before the share starts, since the host's own capture yields no
        // picture.
        game.Host.Services.ScreenCapture = capture;

        // Asks for 4 x 3 pixels from column 2, row 1, counted from the lower left: rows 1 and 2
        // are red, row 3 is blue. Counted from the top, the same numbers would give two blue rows
        // and one red, failing the check of pixel (3, 1).
        var routine = Device.ShareImageScreenShot("t", "m", 2, 1, 4, 3);
        Assert.True(game.Host.StepUntil(() => routine.IsDone, 10));

        Assert.Equal(1, capture.Asked);
        Assert.Equal(["t\r\nm"], share.Shared);
        // The toast holds two lines, the translated notice and then the full path of the saved
        // file, which is how the test finds the picture.
        var toast = STM.I.RecentToasts[^1].Message.Split('\n');
        Assert.Equal(STM.I.Trans(Device.PictureSavedText), toast[0]);
        Assert.Equal(Path.Combine(game.Context.Data.Path, "Shares"), Path.GetDirectoryName(toast[1]));
        Assert.EndsWith(".png", toast[1]);
        // Named after the game's clock (the host starts it at 2026-01-07 03:00 UTC), not the machine's.
        Assert.StartsWith("share-20260107-030000-", Path.GetFileName(toast[1]));
        using var picture = SKBitmap.Decode(toast[1]);
        Assert.Equal((4, 3), (picture.Width, picture.Height));
        // Screen rows 1 to 3 from the bottom: the top one blue, the two below red.
        Assert.Equal(new SKColor(0, 0, 255), picture.GetPixel(0, 0));
        Assert.Equal(new SKColor(255, 0, 0), picture.GetPixel(3, 1));
        Assert.Equal(new SKColor(255, 0, 0), picture.GetPixel(2, 2));
    }

    [Fact]
    public void A_host_without_a_picture_shares_the_screens_text_alone()
    {
        using var game = new GameHost();
        G.Init();
        var share = (LoggingShare)game.Host.Services.Share;

        var routine = Device.ShareImageScreenShot("t", "m", 0, 0, 10, 10);
        // The routine must still finish when no picture comes, rather than wait for one.
        Assert.True(game.Host.StepUntil(() => routine.IsDone, 10));

        Assert.Equal(["t\r\nm"], share.Shared);
        Assert.False(game.Logs.Contains("[share image]"));
    }

    [Fact]
    public void No_other_app_is_installed_on_the_desktop_and_the_referrer_is_none()
    {
        using var game = new GameHost();
        G.Init();
        // Starts as a non-null text, so the null checked below proves that the callback ran and
        // delivered it.
        string? referrer = "unset";

        Assert.False(Device.CheckAppInstalled("com.example.other"));
        Assert.False(Device.LaunchApp("com.example.other"));
        Assert.True(game.Logs.Contains(" ********LaunchOtherApp "));
        // No frame is stepped here: the request has to complete within StartRoutine itself.
        Assert.True(G.AndroidNativeObject.StartRoutine(G.AndroidNativeObject.ProcessRequestInstallReferrerString(r => referrer = r)).IsDone);
        Assert.Null(referrer);
        // An answer arriving after the request has finished must be tolerated; the test fails if
        // this throws.
        G.AndroidNativeObject.ReceiveInstallReferrerString("late answer");
    }

    [Fact]
    public void The_offline_switch_takes_the_network_away()
    {
        using var game = new GameHost();
        GameBoot.Start(game.Context, new LaunchOptions { Offline = true });
        // One frame runs before the reachability is read.
        game.Host.Step();

        Assert.Equal(NetworkReachability.NotReachable, G.App.LastNetworkReachability);
    }
}
