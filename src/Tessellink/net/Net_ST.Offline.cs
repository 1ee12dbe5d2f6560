using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Net;

// Private values: every write goes to a local copy and a list of names waiting for upload, and is
// uploaded at once when online and logged in; every read asks the server when it can and otherwise
// answers from the local copies.
public partial class Net_ST
{
    private const string PrivateValuePrefix = "PRIVATE_VALUE_";
    private const string PendingListKey = "PRIVATE_UP_LIST";
    private const string GemValueName = "gem";
    /// <summary>The uploads and reads wait 4 s, looking at once and every 0.1 s.</summary>
    private const int ValueWaitLooks = 40;
    /// <summary>A heart count stored without its timer recharges after this long.</summary>
    private const int PlainHeartRechargeSeconds = 540;

    /// <summary>Online and logged in: the private values go to and come from the server.</summary>
    public bool IsOnlineAndLoggedIn => IsConnect() && m_Q_LoginMsg.Length > 0;

    internal List<string> ReadPendingList() =>
        LOADTEXT(PendingListKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

    private void StorePendingList(List<string> names) => SAVETEXT(PendingListKey, string.Join(",", names));

    /// <summary>
    /// Stores each value locally, marks it for upload and updates the cached balances; uploads every
    /// pending value when online and logged in. A value holding '|' or NUL would break the upload's
    /// field list, so such a call stores nothing and is logged. <paramref name="completeAction"/> runs
    /// exactly once in every case.
    /// </summary>
    public IEnumerator OFF_Save(Dictionary<string, string>? data, Action? completeAction, bool isHush)
    {
        if (data != null && data.FirstOrDefault(kv => kv.Value == null || kv.Value.IndexOf('|') >= 0 || kv.Value.IndexOf('\0') >= 0) is { Key: not null } bad)
        {
            Log.Error("Net_ST.OFF_Save : refused the save: the value of '" + bad.Key + "' holds '|' or NUL; nothing was stored.");
            completeAction?.Invoke();
            yield break;
        }
        var pending = ReadPendingList();
        if (data != null)
        {
            foreach (var (name, value) in data)
            {
                SAVETEXT(PrivateValuePrefix + name, value);
                ApplySavedToCache(name, value);
                if (name.Length > 0 && !pending.Contains(name)) pending.Add(name);
            }
        }
        StorePendingList(pending);
        if (IsOnlineAndLoggedIn && pending.Count > 0)
            yield return UploadPending(isHush, "네트워크 에러 OFF_Save :");
        completeAction?.Invoke();
    }

    /// <summary>
    /// Stores the local copy of a value the server has already changed by itself (an add), without
    /// marking it for upload, so a later offline load or upload does not bring back the old value.
    /// </summary>
    public void KeepLocalCopy(string name, string value) => SAVETEXT(PrivateValuePrefix + name, value);

    /// <summary>
    /// Reads the named values: from the server when online and logged in (after uploading what is
    /// pending), else from the local copies, the map's texts being the defaults. A name still waiting
    /// for upload keeps its local copy, which is newer than the server's. With no map it only uploads.
    /// </summary>
    public IEnumerator OFF_Load(Dictionary<string, string>? data, Action? completeAction, bool isHush)
    {
        if (IsOnlineAndLoggedIn)
        {
            if (ReadPendingList().Count > 0) yield return UploadPending(isHush, "네트워크 에러 OFF_Load 1 :");
            if (data != null && data.Count > 0 && IsOnlineAndLoggedIn)
            {
                var sender = new ScriptNet();
                var names = data.Keys.ToList();
                Call_PrivateValGet(sender, string.Join("|", names));
                var slot = new ReplySlot();
                yield return WaitForReplyTo(sender, "ge", slot);
                var reply = slot.Reply;
                if (reply != null && reply.IsError != QueueObj.ERR_TYPE.NONE)
                    Log.Error("네트워크 에러 OFF_Load 2 :" + MsgTypeNames.NameOf(reply.m_netType));
                else if (reply?.m_msg_receive is { } p)
                {
                    var pending = ReadPendingList();
                    foreach (var name in names)
                    {
                        string value = p.NextToken();
                        if (pending.Contains(name))
                        {
                            data[name] = LOADTEXT(PrivateValuePrefix + name, data[name]);
                            continue;
                        }
                        data[name] = value;
                        SAVETEXT(PrivateValuePrefix + name, value);
                    }
                    completeAction?.Invoke();
                    yield break;
                }
            }
        }
        if (data != null)
        {
            foreach (var name in data.Keys.ToList())
            {
                string value = LOADTEXT(PrivateValuePrefix + name, data[name]);
                data[name] = value;
                ApplyLoadedToCache(name, value);
            }
        }
        completeAction?.Invoke();
    }

    /// <summary>
    /// Sends every pending name with its local copy in one set request and waits up to 4 s. On success a
    /// name leaves the pending list only if its local copy still equals what was sent, so a value saved
    /// while the upload was out goes up with the next one.
    /// </summary>
    private IEnumerator UploadPending(bool isHush, string errorLog)
    {
        var pending = ReadPendingList();
        if (pending.Count == 0) yield break;
        var sent = pending.Select(n => (Name: n, Value: LOADTEXT(PrivateValuePrefix + n, ""))).ToList();
        string payload = string.Join("|", sent.Select(s => s.Name + "|" + s.Value));
        var sender = new ScriptNet();
        if (isHush) Call_PrivateValSet_Hush(sender, payload);
        else Call_PrivateValSet(sender, payload);
        string command = isHush ? "se_hush" : "se";

        var slot = new ReplySlot();
        yield return WaitForReplyTo(sender, command, slot);
        if (slot.Reply == null) yield break;
        if (slot.Reply.IsError != QueueObj.ERR_TYPE.NONE)
        {
            Log.Error(errorLog + MsgTypeNames.NameOf(slot.Reply.m_netType));
            yield break;
        }
        var now = ReadPendingList();
        now.RemoveAll(n => sent.Any(s => s.Name == n && LOADTEXT(PrivateValuePrefix + n, "") == s.Value));
        StorePendingList(now);
    }

    /// <summary>Where <see cref="WaitForReplyTo"/> leaves the reply it found (none after the wait ran out).</summary>
    private sealed class ReplySlot
    {
        public QueueObj? Reply;
    }

    /// <summary>Looks at once and every 0.1 s, for up to 4 s, for the reply of <paramref name="sender"/> to
    /// <paramref name="command"/>, and takes it out of the reply list.</summary>
    private IEnumerator WaitForReplyTo(EventReceiver sender, string command, ReplySlot slot)
    {
        for (int looks = ValueWaitLooks; ; looks--)
        {
            slot.Reply = TakeReplyTo(sender, command);
            if (slot.Reply != null || looks == 0) yield break;
            yield return new WaitForUnscaledSeconds(ReplyLookSeconds);
        }
    }

    /// <summary>The local copy of the gems while it waits for upload and reads as a number; otherwise null.</summary>
    /// <summary>The account a device joined before it had ever logged in, until its first login.</summary>
    private const string FirstAccountKey = "FIRST_ACCOUNT";

    /// <summary>A join made by a device that has never logged in: its first login adds the gems earned before.</summary>
    private void RememberFirstAccount(string accountId)
    {
        if (LOADTEXT(StoredLoginKey, "").Length == 0) SAVETEXT(FirstAccountKey, accountId);
    }

    /// <summary>
    /// The first login of the account a device joined before it had ever logged in: gems earned before it
    /// (played with no server from the first start) were counted from nothing, not from the account's
    /// balance, so they are added to it. Uploaded as they stand, they would take the place of the
    /// account's start balance.
    /// </summary>
    private void AddOfflineGemsToFirstAccount(string accountGems)
    {
        if (m_LoginId.Length == 0 || LOADTEXT(FirstAccountKey, "") != m_LoginId) return;
        SAVETEXT(FirstAccountKey, "");
        if (PendingLocalGems() is not { } earned || !TryParseInt(accountGems, out int balance)) return;
        string total = Math.Min((long)balance + earned, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
        SAVETEXT(PrivateValuePrefix + GemValueName, total);
        Log.Info("Net_ST: " + earned + " gems earned before the first login are added to the account's " + balance + ".");
    }

    private int? PendingLocalGems() =>
        ReadPendingList().Contains(GemValueName) && TryParseInt(LOADTEXT(PrivateValuePrefix + GemValueName, ""), out int gems) ? gems : null;

    private void ApplySavedToCache(string name, string value)
    {
        if (!TryParseInt(value, out int n)) return;
        switch (name)
        {
            case GemValueName: INVEN_GEM = n; break;
            case "gold": INVEN_GOLD = n; break;
            case "heart": INVEN_HEART = n; break;
            case "heart2": INVEN_HEART2 = n; break;
        }
    }

    /// <summary>No heart takes longer than this to come back.</summary>
    private const int StoredHeartSecondsLimit = 24 * 60 * 60;

    private void ApplyLoadedToCache(string name, string value)
    {
        switch (name)
        {
            case "nick":
                Profile.Nick = value;
                break;
            case GemValueName:
                if (TryParseInt(value, out int gem)) INVEN_GEM = gem;
                break;
            case "gold":
                if (TryParseInt(value, out int gold)) INVEN_GOLD = gold;
                break;
            case "heart":
            case "heart2":
                if (ParseHeart(value) is var (count, seconds, max)) SetHeartCounter(name == "heart2", count, seconds, max);
                break;
        }
    }

    /// <summary>"n:s:m" (count, seconds to the next, maximum) or a plain count; null when it does not read.
    /// A damaged copy cannot show more hearts than the maximum, fewer than none, or a timer that has
    /// wrapped round: the count is held to 0..max and the seconds to 0..one day.</summary>
    private static (int Count, int Seconds, int Max)? ParseHeart(string value)
    {
        var parts = value.Split(':');
        if (parts.Length == 3 && TryParseInt(parts[0], out int c) && TryParseInt(parts[1], out int s) && TryParseInt(parts[2], out int m))
        {
            m = Math.Max(0, m);
            return (Math.Clamp(c, 0, m), Math.Clamp(s, 0, StoredHeartSecondsLimit) + HeartWaitMarginSeconds, m);
        }
        if (parts.Length == 1 && TryParseInt(parts[0], out int n))
            return (Math.Max(0, n), PlainHeartRechargeSeconds, Math.Max(0, n));
        return null;
    }
}
