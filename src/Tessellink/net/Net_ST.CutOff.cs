using Tessellink.Engine;

namespace Tessellink.Net;

// What becomes of a request that went out on a connection which closed before its reply came. The server
// may or may not have carried it out. A request that does no harm done twice (a read, a set of absolute
// values, a login) goes out again on the next connection; any other is never sent again: its sender hears
// LostWord in the form its reply takes, a routine waiting for its reply ends as on a time-out, and the
// balances are read again from the server once it is back.
public partial class Net_ST
{
    /// <summary>The status a cut-off request's sender hears in place of its reply.</summary>
    public const string LostWord = "lost";

    /// <summary>How a cut-off request of one kind fares: sent again, or answered with <see cref="LostReply"/>.</summary>
    internal readonly record struct CutOffRule(bool Replay, string LostReply);

    private static readonly CutOffRule Again = new(true, "");
    private static readonly CutOffRule Lost = new(false, LostWord);

    /// <summary>Never sent again; its sender hears the echo word of its reply, then <see cref="LostWord"/>.</summary>
    private static CutOffRule LostAfter(string echo) => new(false, echo + "|" + LostWord);

    /// <summary>
    /// Every request kind of the game, once. A kind missing here is not sent again (see <see cref="CutOffRuleOf"/>),
    /// but every kind the game knows must be named, so that a new one is decided on and not left to chance.
    /// </summary>
    internal static readonly IReadOnlyDictionary<MSG_TYPE, CutOffRule> CutOffRules = new Dictionary<MSG_TYPE, CutOffRule>
    {
        [MSG_TYPE.NOTICE_1] = Again,
        [MSG_TYPE.NOTICE_2] = Again,
        // "my_name" hands out a fresh id each time; an id never used makes no account.
        [MSG_TYPE.PUBLIC_VALUE] = Again,
        // A join sent again after the chain gave up on it would make a second account for this device:
        // the chain asks for a new id and joins anew instead.
        [MSG_TYPE.JOIN] = Lost,
        [MSG_TYPE.LOGIN] = Again,
        [MSG_TYPE.SOCIAL_LINK] = Again,
        [MSG_TYPE.LOGIN_SOCIAL] = Again,
        [MSG_TYPE.LOGIN_LOSTPASS] = Again,
        [MSG_TYPE.LOGOUT] = Again,
        [MSG_TYPE.FRIEND_CHECK] = Again,
        [MSG_TYPE.VALUE_GET_NICK] = Again,
        [MSG_TYPE.VALUE_GET] = Again,
        [MSG_TYPE.VALUE_GET_SOCIAL] = Again,
        [MSG_TYPE.VALUE_SET] = Again,
        [MSG_TYPE.VALUE_SET_HUSH] = Again,
        [MSG_TYPE.VALUE_ADD] = Lost,
        [MSG_TYPE.VALUE_APPEND] = Lost,
        [MSG_TYPE.ARRAY_VALUE_GET] = Again,
        [MSG_TYPE.ARRAY_VALUE_SET] = Again,
        [MSG_TYPE.RESET_TIME] = Again,
        [MSG_TYPE.LOG_ADD] = Lost,
        [MSG_TYPE.LOG_Mid] = Lost,
        [MSG_TYPE.LOG_MAX] = Again,
        [MSG_TYPE.LOG_PATTERN] = Lost,
        [MSG_TYPE.PAKAGE_DB] = Again,
        [MSG_TYPE.PAKAGE_BUY] = LostAfter("buy"),
        [MSG_TYPE.INVEN_DB] = Again,
        [MSG_TYPE.INVEN_NOW] = Again,
        [MSG_TYPE.INVEN_MONEY] = Again,
        // The inventory's answers reach their senders as the status word alone.
        [MSG_TYPE.INVEN_BUY] = Lost,
        [MSG_TYPE.INVEN_ADD] = Lost,
        [MSG_TYPE.INVEN_USE] = Lost,
        [MSG_TYPE.INVEN_SELL] = Lost,
        [MSG_TYPE.INVEN_DEL] = Lost,
        [MSG_TYPE.MAIL_SEND] = Lost,
        [MSG_TYPE.MAIL_LIST] = Again,
        [MSG_TYPE.MAIL_GET] = Again,
        [MSG_TYPE.MAIL_GET_PART] = Lost,
        [MSG_TYPE.MAIL_READ] = Lost,
        [MSG_TYPE.MAIL_DEL] = Lost,
        [MSG_TYPE.MAIL_ADMIN] = Lost,
        [MSG_TYPE.PUSH] = Lost,
        [MSG_TYPE.TALK] = Lost,
        [MSG_TYPE.FIND_ID] = Again,
        [MSG_TYPE.PARENT] = Lost,
        [MSG_TYPE.PAY_AD_LOG] = Lost,
        [MSG_TYPE.EXIST] = Again,
        [MSG_TYPE.COUPON] = Lost,
        [MSG_TYPE.COUPON_GET] = Lost,
        [MSG_TYPE.RANK_INFO] = Again,
        [MSG_TYPE.RANK_MY] = Again,
        [MSG_TYPE.GACHA_MSG] = Again,
        [MSG_TYPE.GACHA] = Lost,
        [MSG_TYPE.FRIEND_FIND] = Again,
        [MSG_TYPE.FRIEND_MY_LIST] = Again,
        [MSG_TYPE.FRIEND_SEND] = LostAfter("send"),
        [MSG_TYPE.FRIEND_REQ_LIST] = Again,
        [MSG_TYPE.FRIEND_MAX_ADD] = LostAfter("max_add"),
        [MSG_TYPE.FRIEND_ACCEPT] = LostAfter("accept"),
        [MSG_TYPE.FRIEND_DENIED] = LostAfter("denied"),
        [MSG_TYPE.FRIEND_DELETE] = LostAfter("delete"),
        [MSG_TYPE.FRIEND_MSG] = LostAfter("msg"),
        [MSG_TYPE.CHAT_HISTORY] = Again,
        [MSG_TYPE.CHAT_SEND] = LostAfter("send"),
        [MSG_TYPE.CHAT_BLOCK] = LostAfter("block"),
        // A push only: never queued.
        [MSG_TYPE.CHAT_MSG] = Again,
        [MSG_TYPE.PVP_ROOMS] = Again,
        [MSG_TYPE.PVP_IN] = LostAfter("in"),
        [MSG_TYPE.PVP_OUT] = LostAfter("out"),
        [MSG_TYPE.PVP_END] = Lost,
        [MSG_TYPE.PVP_MSG] = Lost,
        [MSG_TYPE.OFFERWALL_VER] = Again,
        [MSG_TYPE.OFFERWALL_LIST] = Again,
        [MSG_TYPE.OFFERWALL_INSTALL] = Lost,
        [MSG_TYPE.RAND_NICK] = Again,
        // Sent later, the withdrawal would delete the account with nobody left to wipe the device's store.
        [MSG_TYPE.KILL_ME] = Lost,
    };

    /// <summary>The rule of a request kind; a kind the table does not name (a ready text of its own) is not sent again.</summary>
    internal static CutOffRule CutOffRuleOf(int netType) =>
        CutOffRules.TryGetValue((MSG_TYPE)netType, out var rule) ? rule : Lost;

    /// <summary>The request that is out on the current connection, waiting for its reply.</summary>
    private QueueObj? m_outEntry;

    /// <summary>A request was dropped as cut off: the balances are read again once logged in on a new connection.</summary>
    private bool m_readBalancesAgain;

    /// <summary>The head of the queue while it is out on the connection; null when nothing is out.</summary>
    internal QueueObj? OutEntry => m_outEntry != null && m_msgQueue.Count > 0 && ReferenceEquals(m_msgQueue[0], m_outEntry) ? m_outEntry : null;

    /// <summary>
    /// The request that was out when its connection went is cut off: one that may be sent again stays at the
    /// head and goes again; any other leaves the queue and its sender hears that it was lost. Nothing is
    /// decided while lines of the old connection still wait to be read, since its reply may be among them.
    /// </summary>
    private void HandleCutOffRequest()
    {
        var sent = m_outEntry;
        if (sent == null) return;
        m_outEntry = null;
        if (!m_msgQueue.Contains(sent)) return;
        if (sent.IsLoginReplay)
        {
            // The login goes again at the next connection key, when the player is still logged in.
            m_msgQueue.Remove(sent);
            return;
        }
        var rule = CutOffRuleOf(sent.m_netType);
        if (rule.Replay) return;
        m_msgQueue.Remove(sent);
        m_readBalancesAgain = true;
        Log.Warning("Net_ST: a " + MsgTypeNames.NameOf(sent.m_netType) + " request was cut off by the lost connection and is not sent again: " +
            LoggableRequest(sent.m_msg_send));
        sent.IsError = QueueObj.ERR_TYPE.ERR;
        if (sent.m_sender is { } s && !IsGone(s))
        {
            try { s.Event(sent.m_netType, new MSG_paser(rule.LostReply, 0)); }
            catch (Exception e) { Log.Warning("Receive_Parse : " + e.Message); }
        }
        // A waiter takes it as a reply that will never come: done or not, the server alone can tell.
        sent.m_netType = (int)MSG_TYPE.SOCKET_TIMEOUT;
        sent.m_msg_receive = new MSG_paser(rule.LostReply, 0);
        KeepReply(sent);
    }

    /// <summary>Once logged in on the new connection, the balances a dropped request may have changed are read again.</summary>
    private void ReadBalancesAgainWhenDue()
    {
        if (!m_readBalancesAgain || m_Q_LoginMsg.Length == 0) return;
        m_readBalancesAgain = false;
        Call_InvenNow(null);
    }
}
