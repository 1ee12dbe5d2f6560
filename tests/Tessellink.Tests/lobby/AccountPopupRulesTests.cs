/*
 * Checks the rules for what a player types into the e-mail and leave-account popups, mostly by
 * calling their static helpers without opening a popup. Typed text travels as one field of a
 * '|'-separated line, so the tests cover quoting, reading the field back, and the refusal of a
 * text that would break the line. The rest covers the user id, verification link and mail body
 * built for the sign-up.
 */
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Lobby;
using Tessellink.Net;

namespace Tessellink.Tests.Lobby;

/// <summary>The checks of what players type into the account's popups, and what the sign-up sends.</summary>
public sealed class AccountPopupRulesTests
{
    /// <summary>
    /// After the first domain part each ending must have two or three characters: "d-e.com.kr"
    /// passes with com and kr, while "mail.example.com" fails on the seven letters of "example".
    /// The rows with a line break make sure that the whole text is matched and not just its first
    /// line.
    /// </summary>
    [Theory]
    [InlineData("a@b.co", true)]
    [InlineData("a.b-c@d-e.com.kr", true)]
    [InlineData("first_last@mail.co.uk", true)]
    [InlineData("a@mail.example.com", false)]
    [InlineData("김하늘@메일.com", true)]
    [InlineData("a@b.c", false)]
    [InlineData("a@b.info", false)]
    [InlineData("a@b.co.k", false)]
    [InlineData("ab.com", false)]
    [InlineData("a b@c.com", false)]
    [InlineData("a@b c.com", false)]
    [InlineData("a|b@c.com", false)]
    [InlineData("a`b@c.com", false)]
    [InlineData("a@b.co\n", false)]
    [InlineData("a@b.co\nx@y.zz", false)]
    [InlineData("", false)]
    public void An_address_passes_only_with_a_name_a_domain_and_endings_of_two_or_three_characters(string typed, bool passes)
    {
        // The popup checks the address as it would travel: quoted when it holds '|' or a backtick.
        Assert.Equal(passes, ScriptPopupEmail.IsAddress(Net_ST.CPC(typed)));
    }

    /// <summary>
    /// Only a text with '|' or a backtick is wrapped in backticks, and inner backticks get a
    /// backslash. A trailing backslash is dropped from a wrapped text, where it would escape the
    /// closing backtick, but stays in a plain one. Control characters become one space each, so
    /// "\r\n" gives two.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("bye", "bye")]
    [InlineData("a|b", "`a|b`")]
    [InlineData("say `hi`", "`say \\`hi\\``")]
    [InlineData("a|b\\", "`a|b`")]
    [InlineData("back\\slash", "back\\slash")]
    [InlineData("end\\", "end\\")]
    [InlineData("line\r\nbreak\0", "line  break ")]
    public void A_parting_text_becomes_one_field_that_reads_back_whole(string typed, string field)
    {
        string sent = ScriptPopupLeaveAccount.TestamentField(typed);
        Assert.Equal(field, sent);
        Assert.True(WireProtocol.IsOneField(sent));
        // The server reads the field back as the text with its line breaks and a trailing escape dropped.
        var p = new MSG_paser("KILL_ME||" + sent, 0);
        // Steps over the command and the empty field behind it.
        p.Skip(2);
        Assert.Equal(sent.StartsWith('`') ? sent[1..^1].Replace("\\`", "`") : sent, p.NextToken());
        Assert.Equal(-1, p.seek_old);
    }

    /// <summary>
    /// In "`a|b\`" the backslash escapes the last backtick, so the quote never closes; in "`a`|b"
    /// it closes early and leaves a second field.
    /// </summary>
    [Theory]
    [InlineData("bye", true)]
    [InlineData("`a|b`", true)]
    [InlineData("a|b", false)]
    [InlineData("a`b", false)]
    [InlineData("`a|b\\`", false)]
    [InlineData("`a`|b", false)]
    [InlineData("nul\0", false)]
    public void Only_a_single_field_is_sent_as_a_parting_text(string testament, bool sent)
    {
        using var h = new Tessellink.Tests.Net.NetHarness();
        h.Connected();
        var r = new Tessellink.Tests.Net.Recorder();
        h.Net.KILL_ME(r, testament);
        h.Step();
        Assert.Equal(sent, h.Wire.Sent.Any(l => l.StartsWith("KILL_ME|", StringComparison.Ordinal)));
        // A refused text must be reported to the listener, so that the caller is not left waiting
        // for a reply that cannot come.
        Assert.Equal(!sent, r.Types.Contains((int)MSG_TYPE.SERVER_MSG_REQ_INVALID_VAL));
    }

    /// <summary>
    /// The social name needs both parts: with type "google" but no id, the device account is used.
    /// </summary>
    [Theory]
    [InlineData("google", "G-123", "U1042", "google_G-123")]
    [InlineData("", "", "U1042", "U1042")]
    [InlineData("google", "", "U1042", "U1042")]
    public void The_link_names_the_social_login_when_there_is_one_else_the_device_account(string type, string id, string uid, string expected)
    {
        using var game = new GameHost();
        Net_ST.SAVETEXT(SceneMain.SocialTypeKey, type);
        Net_ST.SAVETEXT(SceneMain.SocialIdKey, id);
        Net_ST.SAVETEXT(SceneMain.LoginUidKey, uid);
        Assert.Equal(expected, ScriptPopupEmail.UserId());

        string link = ScriptPopupEmail.VerificationLink("https://gate.example", "a@b.co", expected, "en");
        Assert.Equal("https://gate.example/gate_fernglider/graph/regist.aspx?type=mail&uId=" + expected + "&hash="
            + Net_ST.GetHash("a@b.co") + "&lang=en&title=FERN_GLIDER", link);
    }

    [Fact]
    public void The_mail_body_holds_the_link_as_an_attribute_value_and_the_consent_text_follows_the_language()
    {
        // The link's & and quotes must be escaped, or a quote would end the href attribute early.
        string body = ScriptPopupEmail.MailBody("https://gate.example/r?a=1&b=\"x\"", "https://gate.example/i.png");
        Assert.StartsWith("<div style=\"text-align:center\">Glimmerkeep<br>[이메일 구독 신청]<br><img src=\"https://gate.example/i.png\" width=\"180\" height=\"180\">", body);
        Assert.Contains("<a href=\"https://gate.example/r?a=1&amp;b=&quot;x&quot;\"><button>e-mail authentication</button></a></div>", body);
        // The body is sent as a field of a '|'-separated line, so it may not contain that
        // character.
        Assert.DoesNotContain('|', body);
        Assert.Equal("https://h/mkt/ggmkt.txt", ScriptPopupEmail.ConsentTextUrl("https://h", "ko"));
        Assert.Equal("https://h/mkt/ggmkt_en.txt", ScriptPopupEmail.ConsentTextUrl("https://h", "ja"));
    }
}
