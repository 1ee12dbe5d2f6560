using System.Globalization;
using SkiaSharp;
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Net;
using Tessellink.TestServer;

namespace Tessellink.Tests;

/// <summary>The mail sheet in the real window against a test server that gives each new account sample mails.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class MailSheetWindowTests
{
    private const int SampleMails = 6;
    private const int Frames = 240;

    [Fact]
    public async Task The_mail_detail_sheet_logs_in_lists_the_accounts_mails_and_opens_one()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var server = new GameServer(NetHarness.PackagedBuildSettings.Value.ServerChunk);
        server.State.SampleMailCount = SampleMails;
        server.Start();
        using var temp = new DesktopProcess.TempFolder();
        string shot = temp.Combine("mail.png");
        var run = await DesktopProcess.RunAsync(["--scene", MailSheet.DetailSceneName, "--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture),
            "--data-dir", temp.Combine("data"), "--screenshot", shot, "--after-frames", Frames.ToString(CultureInfo.InvariantCulture), "--no-dialogs"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Sheet: logged in to 127.0.0.1:{server.Port}", run.StandardError);
        Assert.Contains($"MailSheet: the box lists {SampleMails} mails of {SampleMails}.", run.StandardError);
        Assert.Single(server.ReceivedCommand("m_g"));

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        if (Environment.GetEnvironmentVariable(LobbyWindowTests.KeepShotsVariable) is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, "mail-detail-sheet.png"), overwrite: true);
        int colours = DesktopProcess.SampledColours(bitmap);
        Assert.True(colours > 200, "the mail sheet looks empty: " + colours + " colours");
    }
}
