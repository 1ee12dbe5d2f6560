/*
 * Checks device accounts from the client side, with the harness playing the server: a test starts
 * QUICK_LOGIN or QUICK_JOIN as a routine, feeds reply lines with Hear and steps until the callback
 * delivers a result. A join takes two round trips, ge_pu for a new id and then jo to register it,
 * and the Join helper plays both. The account lives in the stored texts LOGIN_UID and LOGIN_PASS,
 * which are read back to see what an outcome kept, wrote or cleared.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Net;

public sealed class AccountTests : IDisposable
{
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The password expected when none is stored: the device id's hash written as an
    /// invariant-culture number, then put through WirePassword as any other password is.
    /// </summary>
    private string DerivedPassword => Net_ST.WirePassword(Net_ST.GetHash(h.Host.Context.Data.DeviceId).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The callback has run by the time Run returns, with no step taken, so this failure does not
    /// depend on a connection.
    /// </summary>
    [Fact]
    public void A_login_without_a_stored_id_fails_at_once_and_sends_nothing()
    {
        Net_Result? got = null;
        var r = h.Run(h.Net.QUICK_LOGIN(x => got = x));
        Assert.True(r.IsDone);
        Assert.False(got!.IsSuccess);
        Assert.Empty(h.Net.m_msgQueue);
    }

    /// <summary>
    /// A refusal with code 13 wipes both id and password, so that a later quick login does not
    /// repeat the refused pair.
    /// </summary>
    [Fact]
    public void A_login_refused_as_unknown_clears_the_device_account()
    {
        Net_ST.SAVETEXT("LOGIN_UID", "U1");
        Net_ST.SAVETEXT("LOGIN_PASS", "pw");
        h.Connected();
        Net_Result? got = null;
        h.Run(h.Net.QUICK_LOGIN(x => got = x));
        h.Step();
        h.Hear("MSG|13");
        Assert.True(h.StepUntil(() => got != null, 20));
        Assert.False(got!.IsSuccess);
        Assert.Equal("", Net_ST.LOADTEXT("LOGIN_UID", "x"));
        Assert.Equal("", Net_ST.LOADTEXT("LOGIN_PASS", "x"));
    }

    /// <summary>
    /// With an id stored but no password, login falls back to the derived one. In the reply the
    /// nick is the 5th field and the new-mail flag the 12th.
    /// </summary>
    [Fact]
    public void An_account_made_with_the_derived_password_still_logs_in_and_sets_nick_and_mail_flag()
    {
        Net_ST.SAVETEXT("LOGIN_UID", "U1");
        var wire = h.Connected();
        Net_Result? got = null;
        h.Run(h.Net.QUICK_LOGIN(x => got = x));
        h.Step();
        Assert.Equal("login||U1|" + DerivedPassword + "|en|pc_web|ver_and:1", h.Net.m_msgQueue[0].m_msg_send);
        h.Hear(h.Reply("login", "U1||||김철수||0|0|5:0:5:0:0:0|||True"));
        Assert.True(h.StepUntil(() => got != null, 20));
        Assert.True(got!.IsSuccess);
        Assert.Equal("김철수", STD.I.m_myNick);
        Assert.Equal("True", STD.I.m_myNewMail);
    }

    private (Net_Result? Result, FakeConnection Wire) Join(string idReply, string joinReply)
    {
        var wire = h.Connected();
        Net_Result? got = null;
        h.Run(h.Net.QUICK_JOIN(x => got = x));
        h.Step();
        h.Hear(h.Reply("ge_pu", idReply));
        // The result of the wait is ignored on purpose: when the id reply is unusable no jo
        // request is queued, the 20 steps run out and the callers judge the outcome.
        h.StepUntil(() => h.Net.m_msgQueue.Any(e => e.m_msg_send.StartsWith("jo||", StringComparison.Ordinal)), 20);
        h.Step();
        h.Hear(h.Reply("jo", joinReply));
        h.StepUntil(() => got != null, 20);
        return (got, wire);
    }

    /// <summary>
    /// The log is captured before the join starts, so it covers the whole exchange. Both the plain
    /// password and its wire form are searched for, since either would give the account away.
    /// </summary>
    [Fact]
    public void A_new_device_account_gets_a_random_password_that_is_never_logged()
    {
        BuildSettings.Build = BuildType.Test;
        using var log = Log.Capture();
        var (got, wire) = Join("my_name|U7", "U7");
        Assert.True(got!.IsSuccess);
        Assert.Equal("U7", Net_ST.LOADTEXT("LOGIN_UID", ""));
        string password = Net_ST.LOADTEXT("LOGIN_PASS", "");
        Assert.Matches("^[0-9a-f]{32}$", password);
        Assert.NotEqual(Net_ST.GetHash(h.Host.Context.Data.DeviceId).ToString(System.Globalization.CultureInfo.InvariantCulture), password);
        string wirePassword = Net_ST.WirePassword(password);
        Assert.Contains(wire.Sent, s => s.Contains("|U7|" + wirePassword + "|", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(wirePassword, StringComparison.Ordinal) || e.Text.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public void A_join_reuses_a_stored_password()
    {
        Net_ST.SAVETEXT("LOGIN_PASS", "kept");
        var (got, wire) = Join("my_name|U8", "U8");
        Assert.True(got!.IsSuccess);
        Assert.Equal("kept", Net_ST.LOADTEXT("LOGIN_PASS", ""));
        Assert.Contains(wire.Sent, s => s.Contains("|U8|" + Net_ST.WirePassword("kept") + "|", StringComparison.Ordinal));
    }

    /// <summary>
    /// One case leaves the id out of the first reply, the other out of the second. Either way the
    /// join fails and the id stored earlier stays.
    /// </summary>
    [Theory]
    [InlineData("my_name|", "U9")]
    [InlineData("my_name|U9", "")]
    public void A_join_succeeds_only_with_a_non_empty_id(string idReply, string joinReply)
    {
        Net_ST.SAVETEXT("LOGIN_UID", "old");
        var (got, _) = Join(idReply, joinReply);
        Assert.NotNull(got);
        Assert.False(got!.IsSuccess);
        Assert.Equal("old", Net_ST.LOADTEXT("LOGIN_UID", ""));
    }

    /// <summary>
    /// Public values can be answered from a stored copy, but reusing one here would hand out an id
    /// already taken. The join waits instead, and fails within 400 steps.
    /// </summary>
    [Fact]
    public void A_join_offline_fails_after_the_wait_instead_of_using_a_stored_id()
    {
        Net_ST.SAVETEXT("PUBLIC_VALUE_my_name", "my_name|U1");
        h.Reachability.Value = NetworkReachability.NotReachable;
        Net_Result? got = null;
        h.Run(h.Net.QUICK_JOIN(x => got = x));
        Assert.Null(got);
        Assert.True(h.StepUntil(() => got != null, 400));
        Assert.False(got!.IsSuccess);
        Assert.Equal("", Net_ST.LOADTEXT("LOGIN_UID", ""));
    }
}
