/*
 * Runs one test over a table of static-looking settings, each with a way to change it and a way to
 * read it. The test reads the value, changes it, looks from a second game in another run, returns
 * to the first, and then restarts the session. To cover a new piece of session state, add an entry
 * to the table, and make sure its change gives a value that differs from the default.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Tests.Net;

namespace Tessellink.Tests.Framework;

/// <summary>What the framework and the network client keep for a game belongs to its session: a game
/// started again, or another game beside it, starts from the defaults.</summary>
public sealed class SessionStateTests
{
    private sealed class NativeClass : INativeClass
    {
        public void CallStatic(string method, string[] args) { }
    }

    /// <summary>
    /// Registration is seen by its effect: the call on the bridge throws NativeCallException when
    /// no class is registered under the name, and otherwise reaches the empty method above.
    /// </summary>
    private static string Registered()
    {
        try
        {
            AndroidBridge.CallStatic("test.NativeClass", "call", []);
            return "registered";
        }
        catch (NativeCallException)
        {
            return "none";
        }
    }

    /// <summary>
    /// Only the names are passed as test data, since the delegates could not be shown or serialized
    /// by the test runner. The test looks the pair up by name.
    /// </summary>
    public static TheoryData<string> Cases() => [.. States.Keys];

    // Each piece of state: how a game changes it, and how it reads.
    private static readonly Dictionary<string, (Action Change, Func<object?> Read)> States = new()
    {
        ["main-thread queue"] = (() => ApplicationObject.ExecuteOnMainThread(() => { }), () => ApplicationObject.QueuedCount),
        ["back-key handler"] = (() => GlobalInputManager.BackKeyEvent = () => { }, () => GlobalInputManager.BackKeyEvent != null),
        ["resume handler"] = (() => GlobalInputManager.AppResumeEvent = () => { }, () => GlobalInputManager.AppResumeEvent != null),
        ["pause check"] = (() => GlobalInputManager.AppPauseCheck = false, () => GlobalInputManager.AppPauseCheck),
        ["paused"] = (() => GlobalInputManager.IsAppPaused = true, () => GlobalInputManager.IsAppPaused),
        ["native class"] = (() => AndroidBridge.RegisterClass("test.NativeClass", new NativeClass()), Registered),
        ["current activity"] = (() => AndroidBridge.HasCurrentActivity = false, () => AndroidBridge.HasCurrentActivity),
        ["connector"] = (() => NetSocket.Connector = new FakeConnector(), () => NetSocket.Connector.GetType().Name),
        ["data folders"] = (() => PathHelper.SetCandidatesForTests("/elsewhere"), () => string.Join(";", PathHelper.persistentDataPaths)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_lives_in_its_own_game_only(string state)
    {
        var (change, read) = States[state];
        using var game = new GameHost();
        var before = read();
        change();
        var changed = read();
        // Without this check, a change that did nothing would pass the comparisons below.
        Assert.NotEqual(before, changed);

        // The new scope makes the static members resolve to another run. The second game shares
        // the first one's data folder, so that readings which contain the path can be equal and
        // only leaked state could make them differ.
        using (RunScope.Begin())
        {
            using var other = new GameHost(dataDir: game.Context.Data.Path);
            Assert.Equal(before, read());
        }
        Assert.Equal(changed, read());

        // The restart happens while the first host is still open, so the defaults must come back
        // from the new session and not from a new host.
        GameSession.Restart();
        Assert.Equal(before, read());
    }
}
