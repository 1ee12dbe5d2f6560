/*
 * Runs the chat sheet as a child process against a test server in this process, then compares what
 * the client logged with the chat history the server holds. The lines are seeded before the server
 * starts, so they are in the room before any client can log in.
 */
using Tessellink.Tests.Net;
using Tessellink.TestServer;
using Tessellink.Sheets.Progression;
using Tessellink.Sheets.Social;

namespace Tessellink.Tests;

/// <summary>The chat sheet in the real window against a test server whose room holds the seeded lines.</summary>
public sealed class ChatSheetWindowTests
{
    private const int SeededLines = 8;
    private const int Frames = 240;

    [Fact]
    public async Task The_chat_sheet_logs_in_lists_the_rooms_lines_through_the_ticker_and_says_its_own_line()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var server = LoopbackServerTests.Server();
        SeededChat.Seed(server.State, SeededLines);
        server.Start();
        var (run, colours) = await DesktopProcess.ShootSheetAsync(server, ChatSheet.SceneName, "chat-sheet.png", Frames);
        Assert.Contains($"ChatSheet: the room shows {SeededLines} lines.", run.StandardError);
        // The server is still running here, so its state is read under its gate.
        lock (server.State.Gate)
        {
            // The history must be the sample lines followed by the client's own line. Single also
            // demands that exactly one account was made, whose key completes the nickname.
            Assert.Equal(ChatSheet.SampleLines.Select(l => l.Nick + ": " + l.Text).Append(SheetLogin.NicknamePrefix + server.State.Accounts.Keys.Single() + ": " + ChatSheet.OwnLine),
                server.State.ChatHistory.Select(l => l.Nick + ": " + l.Text));
            // The seeded lines are in the order they were said.
            Assert.Equal(server.State.ChatHistory.OrderBy(l => l.Utc).Select(l => l.Text), server.State.ChatHistory.Select(l => l.Text));
        }

        Assert.True(colours > 200, "the chat sheet looks empty: " + colours + " colours");
    }
}
