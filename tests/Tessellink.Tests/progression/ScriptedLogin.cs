using Tessellink.Tests.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

/// <summary>
/// A client logged in as "kim" over a scripted wire: the test answers each request as it goes out, one
/// at a time, as the client sends them.
/// </summary>
internal sealed class ScriptedLogin : IDisposable
{
    public readonly NetHarness H = new();
    public readonly FakeConnection Wire;
    private readonly Dictionary<string, int> answered = new();

    public ScriptedLogin()
    {
        H.Net.m_Q_LoginMsg = "login||U1|1|en|pc_web";
        Wire = H.Connected();
        H.Step();
        H.Hear(H.Reply("login", "U1||||kim||0|0|5:0:5:0:0:0|||False"));
        H.Step();
        STD.I.m_myNick = "kim";
    }

    /// <summary>Waits for the next request of the command and hears the line in reply.</summary>
    public void Answer(string command, string line)
    {
        int before = answered.GetValueOrDefault(command);
        Assert.True(H.StepUntil(() => CountSent(command) > before, 60), "no " + command + " request");
        answered[command] = before + 1;
        H.Hear(line);
        // The waiting routine looks for its reply every 0.1 s.
        H.Step(10);
    }

    /// <summary>Waits for the next request of the command, lets <paramref name="frames"/> frames pass
    /// (the client's wait runs out), then hears the line in reply.</summary>
    public void AnswerLate(string command, string line, int frames)
    {
        int before = answered.GetValueOrDefault(command);
        Assert.True(H.StepUntil(() => CountSent(command) > before, 60), "no " + command + " request");
        answered[command] = before + 1;
        H.Step(frames);
        H.Hear(line);
        H.Step(10);
    }

    /// <summary>Answers the next request of the command with a checked reply.</summary>
    public void Reply(string command, string payload) => Answer(command, H.Reply(command, payload));

    /// <summary>The requests sent so far, without their check values: "rank_my|score_week|0|100".</summary>
    public List<string> Requests => [.. Wire.Sent.Select(l => string.Join("|", l.Split('|').Where((_, i) => i != 1)))];

    public int CountSent(string command) => Wire.Sent.Count(s => s.StartsWith(command + "|", StringComparison.Ordinal));

    public void Dispose() => H.Dispose();
}
