using Tessellink.Engine;

namespace Tessellink.Tests.Framework;

[Collection(ProcessWideCollection.Name)]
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

        var routine = Device.ShareImageUrl("t", "m", "http://127.0.0.1:1/none.png");
        Assert.True(game.StepUntilReal(() => routine.IsDone));

        Assert.Equal(["t\r\nm"], share.Shared);
        Assert.False(game.Logs.Contains("[share image]"));
    }

    [Fact]
    public void No_other_app_is_installed_on_the_desktop_and_the_referrer_is_none()
    {
        using var game = new GameHost();
        G.Init();
        string? referrer = "unset";

        Assert.False(Device.CheckAppInstalled("com.example.other"));
        Assert.False(Device.LaunchApp("com.example.other"));
        Assert.True(game.Logs.Contains(" ********LaunchOtherApp "));
        Assert.True(G.AndroidNativeObject.StartRoutine(G.AndroidNativeObject.ProcessRequestInstallReferrerString(r => referrer = r)).IsDone);
        Assert.Null(referrer);
        G.AndroidNativeObject.ReceiveInstallReferrerString("late answer");
    }

    [Fact]
    public void The_offline_switch_takes_the_network_away()
    {
        using var game = new GameHost();
        GameBoot.Start(game.Context, new LaunchOptions { Offline = true });
        game.Host.Step();

        Assert.Equal(NetworkReachability.NotReachable, G.App.LastNetworkReachability);
    }
}
