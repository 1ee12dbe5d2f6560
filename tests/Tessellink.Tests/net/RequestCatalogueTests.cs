/*
 * Checks the exact text that the request builders of the network object put in its queue. Cases
 * pairs a name with the expected text, and Build turns that name into the builder call. No test
 * here connects, so a queued message stays in m_msgQueue to be read. A second set of names passes
 * text that would break the field format; there the queue must stay empty and the receiver must be
 * told at once.
 */
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public sealed class RequestCatalogueTests : IDisposable
{
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// A text is the command, two bars, then the fields parted by single bars. A new row needs a
    /// case of the same name in Build. Arguments that are lists, such as "gem|gold", already hold
    /// their bars and pass through as several fields.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "rank_my", "rank_my||score_week|0|1" },
        { "rank_my_more", "rank_my||score_week|0|1|x" },
        { "pvp_in_nick", "pvp||in|7:kim|m" },
        { "pvp_in", "pvp||in|7|m" },
        { "link_del", "li||google|abc|del" },
        { "link", "li||google|abc" },
        { "mail_admin", "m_s_admin||t|`a|b`|c" },
        { "pay_ad", "pay_ad||movie_e|stage|1" },
        { "get", "ge||gem|gold" },
        { "set", "se||nick|kim" },
        { "set_list", "se||gem|15|hint|3" },
        { "add", "ad||gem|-1" },
        { "log", "log_add||이메일 수집 동의|1" },
        { "mail_list", "m_l||0|20" },
        { "mail_del", "m_d||1|2" },
        { "mail_send", "m_s_nick||lee|kim|hi|text|" },
        { "coupon", "coupon||ABC123" },
        { "friends", "friend||req_list|area|login_days" },
        { "friend_msg", "friend||msg|lee|안녕" },
        { "friend_battle", "friend||msg|lee|BATTLE|kim|안녕" },
        { "chat", "chat||send|안녕하세요" },
        { "chat_block", "chat||block|lee|spam" },
        { "pvp_end", "pvp||end|draw|x" },
        { "pvp_msg", "pvp||msg|text|E3" },
        { "pvp_msg_kind", "pvp||msg|text|M|hi there" },
        { "gacha", "gacha||normal" },
        { "offerwall", "offerwall||list|google" },
        { "logout", "logout||" },
        { "kill", "KILL_ME||bye" },
        { "social_login", "login_s||google|g1||en|pc_web|ver_and:1" },
        { "append", "ap||memo|`a|b`" },
        { "talk", "talk||hello|kim" },
    };

    /// <summary>
    /// The receiver is null because only the queued text matters here. An unknown name throws, so a
    /// row without a case fails with that name instead of an empty queue.
    /// </summary>
    private void Build(string name)
    {
        var n = h.Net;
        switch (name)
        {
            case "rank_my": n.Call_RankMy(null, "score_week", 0, 1, null); break;
            case "rank_my_more": n.Call_RankMy(null, "score_week", 0, 1, "x"); break;
            // The nick is the last argument but is joined to the room, giving "7:kim"; without a
            // nick the field is just "7".
            case "pvp_in_nick": n.Pvp_in(null, "7", "m", "kim"); break;
            case "pvp_in": n.Pvp_in(null, "7", "m"); break;
            case "link_del": n.Call_SocialLink(null, "google", "abc", true); break;
            case "link": n.Call_SocialLink(null, "google", "abc", false); break;
            // The last argument, "t", comes first in the text. The first one, "a|b", is put in
            // backticks so that its bar is not read as a field separator.
            case "mail_admin": n.Call_MailAdmin(null, "a|b", "c", "t"); break;
            // The enum member's name goes into the text as it is written, so renaming movie_e
            // would change the request. The same holds for draw in "pvp_end".
            case "pay_ad": n.Call_PayAdLog(null, AD_TYPE.movie_e, "stage", 1); break;
            case "get": n.Call_PrivateValGet(null, "gem|gold"); break;
            case "set": n.Call_PrivateValSet(null, "nick", "kim"); break;
            case "set_list": n.Call_PrivateValSet(null, "gem|15|hint|3"); break;
            case "add": n.Call_PrivateValAdd(null, "gem", -1); break;
            case "log": n.Call_LogAdd(null, "이메일 수집 동의", 1); break;
            case "mail_list": n.Call_MailList(null, 0, 20); break;
            case "mail_del": n.Call_MailDel(null, "1|2"); break;
            case "mail_send": n.Call_MailSend_Nick(null, "lee", "kim", "hi", "text", ""); break;
            case "coupon": n.Call_UseCoupon(null, "ABC123"); break;
            case "friends": n.Friend_req_list(null, "area|login_days"); break;
            case "friend_msg": n.Friend_msg(null, "lee", "안녕"); break;
            case "friend_battle": n.Friend_msg(null, "lee", "BATTLE", "kim", "안녕"); break;
            case "chat": n.Chat_send(null, "안녕하세요"); break;
            case "chat_block": n.Chat_block(null, "lee", "spam"); break;
            case "pvp_end": n.Pvp_end(null, PVP_RESULT.draw, "x"); break;
            // With one argument the text ends in "text|E3"; with two, as in the next case, the
            // kind "M" becomes a field of its own before the message.
            case "pvp_msg": n.Pvp_msg(null, "E3"); break;
            case "pvp_msg_kind": n.Pvp_msg(null, "M", "hi there"); break;
            case "gacha": n.Call_GachaUse(null, "normal"); break;
            case "offerwall": n.OfferWall_list(null, "google"); break;
            case "logout": n.Call_Logout(null); break;
            case "kill": n.KILL_ME(null, "bye"); break;
            // "en" and "ver_and:1" in the expected text are not arguments; the builder adds them.
            case "social_login": n.Call_SocialLogin(null, "google", "g1", "", "pc_web"); break;
            case "append": n.Call_PrivateValAppend(null, "memo", "a|b"); break;
            case "talk": n.Call_Message_Nick(null, "hello", "kim"); break;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_builder_queues_its_text(string builder, string text)
    {
        Build(builder);
        // Single also fails if a builder queues a second message.
        Assert.Equal(text, h.Net.m_msgQueue.Single().m_msg_send);
    }

    [Fact]
    public void The_join_carries_nine_fields_with_local_milliseconds()
    {
        // Zone and time are both fixed, so the result does not depend on the machine running the
        // test.
        h.Host.Clock.Zone = TimeZoneInfo.Utc;
        h.Host.Clock.SetLocal(new DateTime(2024, 1, 1));
        h.Net.Call_Join(null, "U1", "123", "", "", "pc", "");
        // The long number is the local time in milliseconds since the start of year 1:
        // 638,396,640,000,000,000 ticks of 100 ns, divided by 10,000.
        Assert.Equal("jo||U1|123|||||63839664000000|pc|", h.Net.m_msgQueue.Single().m_msg_send);
    }

    [Fact]
    public void Logout_and_leaving_stop_the_login_replay_before_their_reply()
    {
        h.Net.m_Q_LoginMsg = "login||U1|1|en|pc_web";
        h.Net.Call_Logout(null);
        Assert.Equal("", h.Net.m_Q_LoginMsg);
        // Set again because the logout has just cleared it; without this the check after KILL_ME
        // would pass whatever that call did.
        h.Net.m_Q_LoginMsg = "login||U1|1|en|pc_web";
        h.Net.KILL_ME(null, "bye");
        Assert.Equal("", h.Net.m_Q_LoginMsg);
    }

    public static TheoryData<string> RefusedCases() => new()
    {
        "nick_bar", "nick_tick", "chat_newline", "mail_bar", "friend_bar", "coupon_tick", "admin_backslash", "set_bar",
        "battle_bar", "pvp_field_bar",
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void Player_text_that_would_break_the_fields_is_refused_and_answered_at_once(string name)
    {
        var r = new Recorder();
        var n = h.Net;
        // There is no default case, but a name without one would still fail the test, because the
        // receiver would have recorded no event.
        switch (name)
        {
            // Unrefused, this would read "se||nick|ab|gem|9", the form of a list of pairs, and so
            // set gem to 9 as well.
            case "nick_bar": n.Call_PrivateValSet(r, "nick", "ab|gem|9"); break;
            case "nick_tick": n.Call_PrivateValSet(r, "nick", "a`b"); break;
            // The server protocol is made of lines, so the newline would end the chat request and
            // start a second line with "ALERT|fake".
            case "chat_newline": n.Chat_send(r, "line\nALERT|fake"); break;
            case "mail_bar": n.Call_MailSend_Nick(r, "lee", "kim", "t|x", "text", ""); break;
            case "friend_bar": n.Friend_send(r, "a|b"); break;
            case "coupon_tick": n.Call_UseCoupon(r, "`x"); break;
            // The bar alone is accepted in this argument, as the "mail_admin" row shows. It is the
            // backslash at the end that is refused, as it would stand right before the closing
            // backtick.
            case "admin_backslash": n.Call_MailAdmin(r, "a|b\\", "c", "t"); break;
            case "set_bar": n.Call_PrivateValSet(r, "cs_msg", "a|b"); break;
            case "battle_bar": n.Friend_msg(r, "lee", "BATTLE", "kim", "hi|gem|9"); break;
            case "pvp_field_bar": n.Pvp_msg(r, "M", "hi|D|x"); break;
        }
        Assert.Empty(n.m_msgQueue);
        // No frame is stepped and nothing is connected, so the one event must have come from
        // within the builder call.
        Assert.Equal(new[] { (int)MSG_TYPE.SERVER_MSG_REQ_INVALID_VAL }, r.Types);
    }
}
