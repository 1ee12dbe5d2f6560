/*
 * Runs the real program on the mail detail scene against a loopback server and checks the result
 * by a log line, the commands the server received and the number of colours in the shot.
 */
using Tessellink.Tests.Net;
using Tessellink.TestServer;
using Tessellink.Sheets.Social;

namespace Tessellink.Tests;

/// <summary>The mail sheet in the real window against a test server that gives each new account sample mails.</summary>
public sealed class MailSheetWindowTests
{
    private const int SampleMails = 6;
    private const int Frames = 240;

    [Fact]
    public async Task The_mail_detail_sheet_logs_in_lists_the_accounts_mails_and_opens_one()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var server = LoopbackServerTests.Server();
        // Must be set before the server starts, so the account made at login already gets its six
        // mails.
        server.State.SampleMailCount = SampleMails;
        server.Start();
        var (run, colours) = await DesktopProcess.ShootSheetAsync(server, MailSheet.DetailSceneName, "mail-detail-sheet.png", Frames);
        Assert.Contains($"MailSheet: the box lists {SampleMails} mails of {SampleMails}.", run.StandardError);
        Assert.Single(server.ReceivedCommand("m_g"));
        Assert.True(colours > 200, "the mail sheet looks empty: " + colours + " colours");
    }
}
