/*
 * Turns calls from the game into text requests and passes them to Send through Q, with the
 * request's MSG_TYPE as a number. Methods that need a check first call one of the Refused helpers;
 * true means the request was dropped and already answered through Receive_Copy, so the caller only
 * returns. Inventory, package-buying and mail-collecting calls go through Flushed instead, which
 * uploads pending values in a routine and queues from its callback, so they reach the queue later
 * than a plain call may. The language in m_LANG goes into notices and logins, and m_Q_LoginMsg is
 * emptied on logout and account deletion.
 */
using System.Globalization;
using Tessellink.Engine;

namespace Tessellink.Net;

// Every request the game can send: each forms its queued text, "command||payload", and queues it.
// Values go into fields as they are unless quoted with CPC; free text typed by players must not hold
// a field separator, a backtick or a control character, and is refused before it is queued.
public partial class Net_ST
{
    /// <summary>
    /// Formats with the invariant culture, because the minus sign of a plain ToString can follow
    /// the device's language settings. For example, -5 is sent as "-5" everywhere.
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Local time on the world's clock, in milliseconds since the start of year 1.</summary>
    internal static long LocalMilliseconds() =>
        (World.Current ?? EngineContext.Current.World).Clock.LocalNow().Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>Quotes one field value: one holding a backtick or '|' is wrapped in backticks, with each
    /// inner backtick written as a backslash and a backtick. Backslashes are not changed.</summary>
    public static string CPC(string val) => WireProtocol.Quote(val)!;

    /// <summary>
    /// Refuses a request whose values would not travel as fields: it is not queued, the refusal is
    /// logged, and the sender is answered at once with <see cref="MSG_TYPE.SERVER_MSG_REQ_INVALID_VAL"/>,
    /// as a server refusal would be.
    /// </summary>
    private bool Refused(EventReceiver? sender, MSG_TYPE type, bool ok, string why)
    {
        // The result is the reverse of ok: false lets the caller go on to queue, true tells it to
        // stop. Callers rely on this in the form "if (Refused(...)) return;", so the sense must
        // not be flipped.
        if (ok) return false;
        Log.Warning("Net_ST : " + type + " request refused: " + why);
        // Builds a queue entry for a request that is never sent, so that the answer still carries
        // the sender and the type that was asked for. The request text is empty, and the reply
        // parser is given empty text because no server reply exists.
        var entry = new QueueObj(sender, (int)type, "")
        {
            IsError = QueueObj.ERR_TYPE.MSG,
            m_msg_receive = new MSG_paser("", 0),
        };
        // Called directly from here, so the sender's answer can arrive before the requesting
        // method has returned. Callers should finish their own preparations before they make the
        // request.
        Receive_Copy((int)MSG_TYPE.SERVER_MSG_REQ_INVALID_VAL, entry);
        return true;
    }

    /// <summary>
    /// Returns at the first bad value, so one request gives at most one log line and one answer.
    /// Without this check the nickname a|b would turn "friend||send|a|b" into a request with one
    /// field too many.
    /// </summary>
    private bool RefusedFreeText(EventReceiver? sender, MSG_TYPE type, params string?[] values)
    {
        foreach (var v in values)
            if (!WireProtocol.IsPlainFreeText(v))
                return Refused(sender, type, false, "a text holds '|', a backtick or a control character");
        return false;
    }

    /// <summary>
    /// For texts that will go through CPC, where '|' and backticks are allowed. CPC leaves
    /// backslashes alone, so when a text such as a|b\ is wrapped, its last backslash and the
    /// closing backtick together look like an escaped backtick and the field has no end. Run this
    /// on the raw text, before CPC.
    /// </summary>
    private bool RefusedQuoted(EventReceiver? sender, MSG_TYPE type, params string?[] values)
    {
        foreach (var v in values)
            if (!WireProtocol.QuotesCleanly(v))
                return Refused(sender, type, false, "a quoted text ends in a backslash and would not read back");
        return false;
    }

    /// <summary>
    /// Looser than RefusedFreeText: backticks and control characters other than the zero character
    /// pass, and only '|' and the zero character are refused. Null passes too and is joined as
    /// empty text, so the field stays in place with nothing in it.
    /// </summary>
    private bool RefusedValue(EventReceiver? sender, MSG_TYPE type, string? value) =>
        Refused(sender, type, value == null || (value.IndexOf('|') < 0 && value.IndexOf('\0') < 0), "a value holds '|'");

    /// <summary>
    /// The common last step of the requests here. It checks nothing, so a guard has to run before
    /// it.
    /// </summary>
    private void Q(EventReceiver? sender, MSG_TYPE type, string text) => Send(sender, (int)type, text);

    /// <summary>Uploads the pending private values first (when online and logged in), then queues.</summary>
    private void Flushed(EventReceiver? sender, MSG_TYPE type, string text, bool thenMoney = false)
    {
        // The request waits for the callback of OFF_Load, so it is queued behind the pending
        // values and not ahead of them. The text was already built by the caller, so anything read
        // into it dates from before the upload; Call_InvenDB avoids Flushed for that reason.
        Socket.StartRoutine(OFF_Load(null, () =>
        {
            // The request is queued before the balance refresh is started, so the balances are
            // asked for after it. The refresh has a null sender: the caller's receiver is attached
            // only to its own request.
            Q(sender, type, text);
            if (thenMoney) Call_InvenMoney(null);
        }, false));
    }

    // ---- notices, public values, account ---------------------------------------------------------

    public void Call_Notice_1(EventReceiver? sender) =>
        Q(sender, MSG_TYPE.NOTICE_1, "pv||notice1|" + LOADTEXT(NoticeVersionPrefix + "1", "") + "|" + m_LANG);

    /// <summary>
    /// Reads the stored version under a key ending in "2", while Call_Notice_1 uses "1", so the two
    /// notices keep their versions apart.
    /// </summary>
    public void Call_Notice_2(EventReceiver? sender) =>
        Q(sender, MSG_TYPE.NOTICE_2, "pv||notice2|" + LOADTEXT(NoticeVersionPrefix + "2", "") + "|" + m_LANG);

    public void Call_PublicValue(EventReceiver? sender, string valName) =>
        Q(sender, MSG_TYPE.PUBLIC_VALUE, "ge_pu||" + valName);

    public void Call_Join(EventReceiver? sender, string id, string pass, string pw_qustion, string pw_answer, string storeType, string referrer)
    {
        if (RefusedFreeText(sender, MSG_TYPE.JOIN, id, pass, pw_qustion, pw_answer, storeType, referrer)) return;
        // Nine fields, in an order shared with Call_Join_S: id, password, social type, social id,
        // question, answer, time, store, referrer. The three separators after the password leave
        // the two social fields empty; dropping one would move the question into a social field.
        Q(sender, MSG_TYPE.JOIN, "jo||" + id + "|" + pass + "|||" + pw_qustion + "|" + pw_answer + "|" +
            LocalMilliseconds().ToString(CultureInfo.InvariantCulture) + "|" + storeType + "|" + referrer);
    }

    /// <summary>
    /// Fills the same nine fields as Call_Join. The social id appears twice, as the account id in
    /// the first field and as the social id in the fourth; password, question and answer stay empty
    /// but keep their separators.
    /// </summary>
    public void Call_Join_S(EventReceiver? sender, string social_type, string social_id, string storeType, string referrer) =>
        Q(sender, MSG_TYPE.JOIN, "jo||" + social_id + "||" + social_type + "|" + social_id + "|||" +
            LocalMilliseconds().ToString(CultureInfo.InvariantCulture) + "|" + storeType + "|" + referrer);

    /// <summary>
    /// The language is read from m_LANG when the call is made, so a later change of language does
    /// not alter a login already queued. The social and lost-password logins do the same.
    /// </summary>
    public void Call_Login(EventReceiver? sender, string id, string pass, string pushType) =>
        Q(sender, MSG_TYPE.LOGIN, "login||" + id + "|" + pass + "|" + m_LANG + "|" + pushType);

    public void Call_SocialLogin(EventReceiver? sender, string type, string id, string token, string pushType) =>
        Q(sender, MSG_TYPE.LOGIN_SOCIAL, "login_s||" + type + "|" + id + "|" + token + "|" + m_LANG + "|" + pushType);

    public void Call_LostPassLogin(EventReceiver? sender, string id, string token, string pushType) =>
        Q(sender, MSG_TYPE.LOGIN_LOSTPASS, "login_p||" + id + "|" + token + "|" + m_LANG + "|" + pushType);

    /// <summary>
    /// Linking and unlinking share one command and one type; only a third field tells them apart.
    /// Linking sends "li||type|id" and unlinking sends "li||type|id|del".
    /// </summary>
    public void Call_SocialLink(EventReceiver? sender, string type, string id, bool isDel) =>
        Q(sender, MSG_TYPE.SOCIAL_LINK, "li||" + type + "|" + id + (isDel ? "|del" : ""));

    /// <summary>Stops the login replay at once, then logs out.</summary>
    public void Call_Logout(EventReceiver? sender)
    {
        // Emptied before the request is queued, not when the answer comes, so the stop does not
        // depend on the logout being answered.
        m_Q_LoginMsg = "";
        Q(sender, MSG_TYPE.LOGOUT, "logout||");
    }

    /// <summary>Deletes the account; the login replay stops at once. The parting text is one field, quoted
    /// with <see cref="CPC"/> when it holds '|' or a backtick.</summary>
    public void KILL_ME(EventReceiver? sender, string testament)
    {
        // Checked before the login replay is stopped: a refused parting text leaves m_Q_LoginMsg
        // as it was, and the player's session is not disturbed. The text is only checked here, not
        // quoted, so the caller must already have used CPC where needed.
        if (Refused(sender, MSG_TYPE.KILL_ME, WireProtocol.IsOneField(testament), "the parting text is not one field")) return;
        m_Q_LoginMsg = "";
        Q(sender, MSG_TYPE.KILL_ME, "KILL_ME||" + testament);
    }

    public void Call_SocialFriendCheck(EventReceiver? sender, string friends) => Q(sender, MSG_TYPE.FRIEND_CHECK, "fc||" + friends);

    /// <summary>
    /// Three fields, of which the last two are empty. Call_Find_id_s sends the same command and
    /// type with the first field empty and the social type and id in the other two, so the filled
    /// positions show which kind of search is meant.
    /// </summary>
    public void Call_Find_id(EventReceiver? sender, string user_id) => Q(sender, MSG_TYPE.FIND_ID, "id||" + user_id + "||");

    public void Call_Find_id_s(EventReceiver? sender, string social_type, string social_id) =>
        Q(sender, MSG_TYPE.FIND_ID, "id|||" + social_type + "|" + social_id);

    public void Call_Parent(EventReceiver? sender, string user_nick)
    {
        if (RefusedFreeText(sender, MSG_TYPE.PARENT, user_nick)) return;
        Q(sender, MSG_TYPE.PARENT, "pa||" + user_nick);
    }

    public void Call_Exist(EventReceiver? sender, string name, string val)
    {
        if (RefusedFreeText(sender, MSG_TYPE.EXIST, val)) return;
        Q(sender, MSG_TYPE.EXIST, "exist||" + name + "|" + val);
    }

    public void Random_nick(EventReceiver? sender) => Q(sender, MSG_TYPE.RAND_NICK, "rand||");

    // ---- private values ---------------------------------------------------------------------------

    /// <summary>One name, or several joined by '|'.</summary>
    public void Call_PrivateValGet(EventReceiver? sender, string name) => Q(sender, MSG_TYPE.VALUE_GET, "ge||" + name);

    /// <summary>
    /// The nickname goes first on the wire although it is the last argument. It keeps its position
    /// even if name holds several names joined by '|'.
    /// </summary>
    public void Call_PrivateValGet_Nick(EventReceiver? sender, string name, string nick)
    {
        if (RefusedFreeText(sender, MSG_TYPE.VALUE_GET_NICK, nick)) return;
        Q(sender, MSG_TYPE.VALUE_GET_NICK, "ge_n||" + nick + "|" + name);
    }

    public void Call_PrivateValGet_S(EventReceiver? sender, string name) => Q(sender, MSG_TYPE.VALUE_GET_SOCIAL, "ge_s||" + name);

    /// <summary>One value; the nickname is free text, and no value may hold '|', which would shift the fields.</summary>
    public void Call_PrivateValSet(EventReceiver? sender, string name, string val)
    {
        // Applies to every name; the stricter test below is added only for "nick". A nickname
        // holding '|' is stopped here, and the early return keeps it from being refused and
        // answered a second time.
        if (RefusedValue(sender, MSG_TYPE.VALUE_SET, val)) return;
        // A value with a backtick is queued under any other name but refused under "nick".
        if (name == "nick" && RefusedFreeText(sender, MSG_TYPE.VALUE_SET, val)) return;
        Q(sender, MSG_TYPE.VALUE_SET, "se||" + name + "|" + val);
    }

    /// <summary>A ready list of names and values joined by '|'.</summary>
    public void Call_PrivateValSet(EventReceiver? sender, string order) => Q(sender, MSG_TYPE.VALUE_SET, "se||" + order);

    /// <summary>
    /// Uses the same two checks as Call_PrivateValSet, in the same order, so a value is accepted or
    /// refused alike by both. A change to the rules of one belongs in the other.
    /// </summary>
    public void Call_PrivateValSet_Hush(EventReceiver? sender, string name, string val)
    {
        if (RefusedValue(sender, MSG_TYPE.VALUE_SET_HUSH, val)) return;
        if (name == "nick" && RefusedFreeText(sender, MSG_TYPE.VALUE_SET_HUSH, val)) return;
        Q(sender, MSG_TYPE.VALUE_SET_HUSH, "se_hush||" + name + "|" + val);
    }

    /// <summary>
    /// No check is possible here, because '|' is the proper separator: a|5|b|7 sets two values.
    /// Each value must already be free of '|' when the list is joined.
    /// </summary>
    public void Call_PrivateValSet_Hush(EventReceiver? sender, string order) => Q(sender, MSG_TYPE.VALUE_SET_HUSH, "se_hush||" + order);

    public void Call_PrivateValAdd(EventReceiver? sender, string name, int val) => Q(sender, MSG_TYPE.VALUE_ADD, "ad||" + name + "|" + Num(val));

    /// <summary>
    /// Unlike the set calls, this one accepts '|' in the value: a|b is wrapped by CPC and travels
    /// as one field. The check runs on the raw value first, since a wrapped one can no longer be
    /// judged by its ending.
    /// </summary>
    public void Call_PrivateValAppend(EventReceiver? sender, string name, string val)
    {
        if (RefusedQuoted(sender, MSG_TYPE.VALUE_APPEND, val)) return;
        Q(sender, MSG_TYPE.VALUE_APPEND, "ap||" + name + "|" + CPC(val));
    }

    public void Call_ArrayValGet(EventReceiver? sender, string array_name, string val_name) =>
        Q(sender, MSG_TYPE.ARRAY_VALUE_GET, "ag||" + array_name + "|" + val_name);

    public void Call_ArrayValSet(EventReceiver? sender, string array_name, string val_name, string val)
    {
        if (RefusedValue(sender, MSG_TYPE.ARRAY_VALUE_SET, val)) return;
        Q(sender, MSG_TYPE.ARRAY_VALUE_SET, "as||" + array_name + "|" + val_name + "|" + val);
    }

    public void Call_P_Val_ResetTimeGet(EventReceiver? sender, string name) => Q(sender, MSG_TYPE.RESET_TIME, "r_time||" + name);

    // ---- logs -------------------------------------------------------------------------------------

    public void Call_LogAdd(EventReceiver? sender, string name, int val) => Q(sender, MSG_TYPE.LOG_ADD, "log_add||" + name + "|" + Num(val));

    public void Call_LogMid(EventReceiver? sender, string name, int val) => Q(sender, MSG_TYPE.LOG_Mid, "log_mid||" + name + "|" + Num(val));

    public void Call_LogMax(EventReceiver? sender, string name, int val) => Q(sender, MSG_TYPE.LOG_MAX, "log_max||" + name + "|" + Num(val));

    /// <summary>
    /// The order text goes in as given, so each '|' in it starts another field: a|b makes three
    /// fields with the pattern name.
    /// </summary>
    public void Call_LogPattern(EventReceiver? sender, string pattern_name, string order) =>
        Q(sender, MSG_TYPE.LOG_PATTERN, "log_pattern||" + pattern_name + "|" + order);

    /// <summary>
    /// The ad type is joined by its text form, which for an enum is the member's name and not its
    /// number. Renaming a member would therefore change what is sent.
    /// </summary>
    public void Call_PayAdLog(EventReceiver? sender, AD_TYPE ad_type, string ad_position, int addVAl) =>
        Q(sender, MSG_TYPE.PAY_AD_LOG, "pay_ad||" + ad_type + "|" + ad_position + "|" + Num(addVAl));

    // ---- packages and inventory -------------------------------------------------------------------

    public void Call_PakageDB(EventReceiver? sender) => Q(sender, MSG_TYPE.PAKAGE_DB, "pakage||db");

    public void Call_PakageBuy(EventReceiver? sender, string pid) => Flushed(sender, MSG_TYPE.PAKAGE_BUY, "pakage||buy|" + pid);

    /// <summary>
    /// Does not use Flushed, because the stored table version must be read inside the callback,
    /// after the upload has ended. Flushed would take a text built beforehand, with the version as
    /// it was at the time of the call.
    /// </summary>
    public void Call_InvenDB(EventReceiver? sender) =>
        Socket.StartRoutine(OFF_Load(null, () => Q(sender, MSG_TYPE.INVEN_DB, "inven||db|" + LOADTEXT(ItemTableVersionKey, "")), false));

    public void Call_InvenNow(EventReceiver? sender) => Flushed(sender, MSG_TYPE.INVEN_NOW, "inven||now");

    /// <summary>
    /// Must leave thenMoney false: Flushed calls this method when the flag is set, so setting it
    /// here would make each balance request start another one without end.
    /// </summary>
    public void Call_InvenMoney(EventReceiver? sender) => Flushed(sender, MSG_TYPE.INVEN_MONEY, "inven||money");

    /// <summary>
    /// The buy, add, use, sell and del calls wait for the upload but do not ask for balances
    /// afterwards, unlike the mail calls that pass thenMoney.
    /// </summary>
    public void Call_InvenBuy(EventReceiver? sender, string items) => Flushed(sender, MSG_TYPE.INVEN_BUY, "inven||buy|" + items);

    public void Call_InvenAdd(EventReceiver? sender, string items) => Flushed(sender, MSG_TYPE.INVEN_ADD, "inven||add|" + items);

    public void Call_InvenUse(EventReceiver? sender, string items) => Flushed(sender, MSG_TYPE.INVEN_USE, "inven||use|" + items);

    public void Call_InvenSell(EventReceiver? sender, string items) => Flushed(sender, MSG_TYPE.INVEN_SELL, "inven||sell|" + items);

    public void Call_InvenDel(EventReceiver? sender, string items) => Flushed(sender, MSG_TYPE.INVEN_DEL, "inven||del|" + items);

    // ---- mail ---------------------------------------------------------------------------------------

    public void Call_MailSend_Nick(EventReceiver? sender, string receiverName, string senderName, string title, string text, string data)
    {
        // The attached data is checked like the typed texts, so it must fit in one field without
        // '|' or a backtick.
        if (RefusedFreeText(sender, MSG_TYPE.MAIL_SEND, receiverName, senderName, title, text, data)) return;
        Q(sender, MSG_TYPE.MAIL_SEND, "m_s_nick||" + receiverName + "|" + senderName + "|" + title + "|" + text + "|" + data);
    }

    /// <summary>
    /// Answers come under the same MAIL_SEND type as those of Call_MailSend_Nick; only the command
    /// and the first field differ. A receiver that must tell the two apart cannot do so by type.
    /// </summary>
    public void Call_MailSend(EventReceiver? sender, string fNum, string senderName, string title, string text, string data)
    {
        if (RefusedFreeText(sender, MSG_TYPE.MAIL_SEND, senderName, title, text, data)) return;
        Q(sender, MSG_TYPE.MAIL_SEND, "m_s||" + fNum + "|" + senderName + "|" + title + "|" + text + "|" + data);
    }

    public void Call_MailList(EventReceiver? sender, int startPos, int length) =>
        Q(sender, MSG_TYPE.MAIL_LIST, "m_l||" + Num(startPos) + "|" + Num(length));

    /// <summary>Fetches a mail's detail, then refreshes the balances.</summary>
    public void Call_MailGet(EventReceiver? sender, string mail_id) => Flushed(sender, MSG_TYPE.MAIL_GET, "m_g||" + mail_id, thenMoney: true);

    public void Call_MailGetPart(EventReceiver? sender, string mail_id, string item_id) =>
        Flushed(sender, MSG_TYPE.MAIL_GET_PART, "m_gp||" + mail_id + "|" + item_id, thenMoney: true);

    /// <summary>Receives the attachments of the mails (ids joined by '|'), then refreshes the balances.</summary>
    public void Call_MailRead(EventReceiver? sender, string mail_ids) => Flushed(sender, MSG_TYPE.MAIL_READ, "m_r||" + mail_ids, thenMoney: true);

    /// <summary>
    /// Queued directly, with no upload before it and no balance refresh after it, unlike
    /// Call_MailRead.
    /// </summary>
    public void Call_MailDel(EventReceiver? sender, string mail_ids) => Q(sender, MSG_TYPE.MAIL_DEL, "m_d||" + mail_ids);

    public void Call_MailAdmin(EventReceiver? sender, string title, string text, string type)
    {
        // Title and text are quoted, so here they may hold '|' or backticks, which Call_MailSend
        // refuses. Only an ending that breaks the quoting is turned away.
        if (RefusedQuoted(sender, MSG_TYPE.MAIL_ADMIN, title, text)) return;
        Q(sender, MSG_TYPE.MAIL_ADMIN, "m_s_admin||" + type + "|" + CPC(title) + "|" + CPC(text));
    }

    public void Call_Push(EventReceiver? sender, string fNum, int delaySec, string msg)
    {
        if (RefusedFreeText(sender, MSG_TYPE.PUSH, msg)) return;
        Q(sender, MSG_TYPE.PUSH, "push||" + fNum + "|" + Num(delaySec) + "|" + msg);
    }

    public void Call_Message_Nick(EventReceiver? sender, string msg, string obj)
    {
        // The two values follow different rules: the message is quoted and may hold '|', while obj
        // is joined raw and may not. The || stops after a first refusal, so the sender is answered
        // only once.
        if (RefusedQuoted(sender, MSG_TYPE.TALK, msg) || RefusedFreeText(sender, MSG_TYPE.TALK, obj)) return;
        Q(sender, MSG_TYPE.TALK, "talk||" + CPC(msg) + "|" + obj);
    }

    // ---- coupons, rankings, gacha -----------------------------------------------------------------

    public void Call_UseCoupon(EventReceiver? sender, string sirial)
    {
        // The code comes quoted by the caller; it must stay one field.
        if (Refused(sender, MSG_TYPE.COUPON, WireProtocol.IsOneField(sirial), "the code is not one field")) return;
        // Must not be passed through CPC again: the backticks of an already quoted code would be
        // escaped and become part of the code itself.
        Q(sender, MSG_TYPE.COUPON, "coupon||" + sirial);
    }

    public void Call_GetCoupon(EventReceiver? sender, string sirial)
    {
        // Here the code is expected raw, so it gets the free-text check; the already quoted form
        // that Call_UseCoupon takes would be refused for its backticks.
        if (RefusedFreeText(sender, MSG_TYPE.COUPON_GET, sirial)) return;
        Q(sender, MSG_TYPE.COUPON_GET, "coupon_get||" + sirial);
    }

    public void Call_RankInfo(EventReceiver? sender, string type) => Q(sender, MSG_TYPE.RANK_INFO, "rank_msg||" + type);

    /// <summary>
    /// The extra field is added only when it has content, so no empty field trails. Type a with 0
    /// and 10 gives "rank_my||a|0|10", and extra text x makes it "rank_my||a|0|10|x".
    /// </summary>
    public void Call_RankMy(EventReceiver? sender, string type, int startPos, int length, string? more_info) =>
        Q(sender, MSG_TYPE.RANK_MY, "rank_my||" + type + "|" + Num(startPos) + "|" + Num(length) +
            (string.IsNullOrEmpty(more_info) ? "" : "|" + more_info));

    public void Call_GachaInfo(EventReceiver? sender, string type) => Q(sender, MSG_TYPE.GACHA_MSG, "gacha_msg||" + type);

    public void Call_GachaUse(EventReceiver? sender, string type) => Q(sender, MSG_TYPE.GACHA, "gacha||" + type);

    // ---- friends and chat -------------------------------------------------------------------------

    private static string WithMore(string text, string? more) => string.IsNullOrEmpty(more) ? text : text + "|" + more;

    /// <summary>
    /// Null or empty extra text leaves "friend||my_list" without a trailing separator; x gives
    /// "friend||my_list|x".
    /// </summary>
    public void Friend_my_list(EventReceiver? sender, string? more_info) => Q(sender, MSG_TYPE.FRIEND_MY_LIST, WithMore("friend||my_list", more_info));

    public void Friend_req_list(EventReceiver? sender, string? more_info) => Q(sender, MSG_TYPE.FRIEND_REQ_LIST, WithMore("friend||req_list", more_info));

    /// <summary>
    /// Shared by the friend calls that carry only a nickname. The type and the action word must
    /// belong together, because the type is also what a refusal is answered under.
    /// </summary>
    private void FriendNick(EventReceiver? sender, MSG_TYPE type, string action, string nick)
    {
        if (RefusedFreeText(sender, type, nick)) return;
        Q(sender, type, "friend||" + action + "|" + nick);
    }

    public void Friend_send(EventReceiver? sender, string nick) => FriendNick(sender, MSG_TYPE.FRIEND_SEND, "send", nick);

    public void Friend_accept(EventReceiver? sender, string nick) => FriendNick(sender, MSG_TYPE.FRIEND_ACCEPT, "accept", nick);

    public void Friend_denied(EventReceiver? sender, string nick) => FriendNick(sender, MSG_TYPE.FRIEND_DENIED, "denied", nick);

    public void Friend_delete(EventReceiver? sender, string nick) => FriendNick(sender, MSG_TYPE.FRIEND_DELETE, "delete", nick);

    public void Friend_find(EventReceiver? sender, string nick) => FriendNick(sender, MSG_TYPE.FRIEND_FIND, "find", nick);

    public void Friend_max_add(EventReceiver? sender, int val) => Q(sender, MSG_TYPE.FRIEND_MAX_ADD, "friend||max_add|" + Num(val));

    /// <summary>
    /// A call with exactly one message string binds to this overload; with several strings, or an
    /// array, it binds to the one below.
    /// </summary>
    public void Friend_msg(EventReceiver? sender, string nick, string msg)
    {
        if (RefusedFreeText(sender, MSG_TYPE.FRIEND_MSG, nick, msg)) return;
        Q(sender, MSG_TYPE.FRIEND_MSG, "friend||msg|" + nick + "|" + msg);
    }

    /// <summary>A message made of fields (a kind word, then its values): each field is checked as typed
    /// text, so a '|' typed by the player never adds a field of its own.</summary>
    public void Friend_msg(EventReceiver? sender, string nick, params string[] fields)
    {
        if (RefusedFreeText(sender, MSG_TYPE.FRIEND_MSG, [nick, .. fields])) return;
        // Nickname bob with the fields gift and 3 gives "friend||msg|bob|gift|3". The separators
        // are added after the check; joining first would make every message of several fields fail
        // it.
        Q(sender, MSG_TYPE.FRIEND_MSG, "friend||msg|" + nick + "|" + string.Join("|", fields));
    }

    public void Chat_History(EventReceiver? sender) => Q(sender, MSG_TYPE.CHAT_HISTORY, "chat||history");

    public void Chat_send(EventReceiver? sender, string msg)
    {
        // The message is refused rather than quoted, so a line holding '|' is never queued and the
        // sender gets the refusal answer instead.
        if (RefusedFreeText(sender, MSG_TYPE.CHAT_SEND, msg)) return;
        Q(sender, MSG_TYPE.CHAT_SEND, "chat||send|" + msg);
    }

    public void Chat_block(EventReceiver? sender, string nick, string msg)
    {
        if (RefusedFreeText(sender, MSG_TYPE.CHAT_BLOCK, nick, msg)) return;
        Q(sender, MSG_TYPE.CHAT_BLOCK, "chat||block|" + nick + "|" + msg);
    }

    // ---- battle room ------------------------------------------------------------------------------

    public void Pvp_rooms(EventReceiver? sender) => Q(sender, MSG_TYPE.PVP_ROOMS, "pvp||rooms");

    public void Pvp_in(EventReceiver? sender, string room_id, string more_info, string? find_nick = null)
    {
        if (RefusedFreeText(sender, MSG_TYPE.PVP_IN, find_nick)) return;
        // A nickname shares the room's field, joined by a colon: room 7 and bob give "7:bob". Only
        // null leaves the colon out; an empty nickname gives "7:". The separator before more_info
        // is written even when that is empty.
        Q(sender, MSG_TYPE.PVP_IN, "pvp||in|" + (find_nick != null ? room_id + ":" + find_nick : room_id) + "|" + more_info);
    }

    public void Pvp_out(EventReceiver? sender) => Q(sender, MSG_TYPE.PVP_OUT, "pvp||out");

    /// <summary>
    /// The result travels in its text form, for an enum the member's name, so renaming a member
    /// changes the request.
    /// </summary>
    public void Pvp_end(EventReceiver? sender, PVP_RESULT result, string description) =>
        Q(sender, MSG_TYPE.PVP_END, "pvp||end|" + result + "|" + description);

    /// <summary>
    /// Takes calls with a single string; several strings or an array go to the overload below. Both
    /// put the fixed word "text" before the content, so a one-element array sends the same request
    /// as this method.
    /// </summary>
    public void Pvp_msg(EventReceiver? sender, string text)
    {
        if (RefusedFreeText(sender, MSG_TYPE.PVP_MSG, text)) return;
        Q(sender, MSG_TYPE.PVP_MSG, "pvp||msg|text|" + text);
    }

    /// <summary>A battle-room message of a kind letter and its values, each checked as typed text.</summary>
    public void Pvp_msg(EventReceiver? sender, params string[] fields)
    {
        if (RefusedFreeText(sender, MSG_TYPE.PVP_MSG, fields)) return;
        // The values a and 3 give "pvp||msg|text|a|3". They are joined only after each has passed
        // the check, so the separators are exactly those written here.
        Q(sender, MSG_TYPE.PVP_MSG, "pvp||msg|text|" + string.Join("|", fields));
    }

    // ---- offer wall -------------------------------------------------------------------------------

    public void OfferWall_ver(EventReceiver? sender) => Q(sender, MSG_TYPE.OFFERWALL_VER, "offerwall||ver");

    /// <summary>
    /// Whatever obj holds is joined as it stands, so a|b would arrive as two fields after "list".
    /// </summary>
    public void OfferWall_list(EventReceiver? sender, string obj) => Q(sender, MSG_TYPE.OFFERWALL_LIST, "offerwall||list|" + obj);

    public void OfferWall_install(EventReceiver? sender, string obj) => Q(sender, MSG_TYPE.OFFERWALL_INSTALL, "offerwall||install|" + obj);
}
