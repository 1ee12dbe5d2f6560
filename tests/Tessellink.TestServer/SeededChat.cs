using Tessellink.Sheets.Social;

namespace Tessellink.TestServer;

/// <summary>
/// A room that talks by itself, for a look at the chat: the history starts with lines of the seeded
/// players said over the last days (the chat sheet's sample lines), and every few seconds one of them
/// says the next line again, pushed to every connection as a player's line would be.
/// </summary>
public static class SeededChat
{
    public static readonly TimeSpan PushEvery = TimeSpan.FromSeconds(3);

    /// <summary>Puts <paramref name="count"/> sample lines in the history, spread over the times they were said.</summary>
    public static void Seed(ServerState state, int count)
    {
        lock (state.Gate)
        {
            var now = state.UtcNow();
            var lines = ChatSheet.SampleLines;
            for (int i = 0; i < count; i++)
            {
                var (nick, text, minutesAgo) = lines[i % lines.Count];
                // Later rounds of the sample lines are older still, so the history stays in time order.
                int round = (count - 1 - i) / lines.Count;
                state.ChatHistory.Add((nick, text, now.AddMinutes(-minutesAgo).AddDays(-7 * round)));
            }
        }
    }

    /// <summary>Pushes the sample lines in turn, one every <see cref="PushEvery"/>, until <paramref name="stop"/>.</summary>
    public static async Task Talk(GameServer server, CancellationToken stop)
    {
        var lines = ChatSheet.SampleLines;
        for (int i = 0; !stop.IsCancellationRequested; i++)
        {
            try { await Task.Delay(PushEvery, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            var (nick, text, _) = lines[i % lines.Count];
            server.Push(server.State.AddChatLine(nick, text));
        }
    }
}
