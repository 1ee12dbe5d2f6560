using System.Globalization;
using Tessellink.Net;

namespace Tessellink.TestServer;

// Friends: the limit, and the friends and requests an account that joins can start with.
public sealed partial class ServerState
{
    /// <summary>Friends an account may have, and requests it may have waiting.</summary>
    public int FriendMax { get; set; } = 30;

    /// <summary>Friends every account that joins starts with, for a look at the friends popup; 0 for none.
    /// With any, the account also has <see cref="StartRequestCount"/> requests waiting.</summary>
    public int StartFriendCount { get; set; }
    public const int StartRequestCount = 2;
    public const int MaxStartFriends = 30;

    /// <summary>The players the seeded friends are: nickname, area, minutes since their last login (-1 online) and days logged in.</summary>
    private static readonly (string Nick, string Area, int Minutes, int Days)[] FriendSeeds =
    [
        ("Mira", "kr", -1, 27), ("Jonas", "de", 42, 12), ("하늘", "ko", 310, 33), ("Aiko", "ja", 4500, 8),
        ("Bruno", "pt", -1, 5), ("Lena", "sv", 1439, 19), ("Tariq", "ar", 60, 41), ("Sofia", "es", 20160, 2),
    ];

    /// <summary>Gives <paramref name="account"/> <paramref name="count"/> friends, then the waiting requests,
    /// from the seeded players (made once; the same names every run).</summary>
    public void AddStartFriends(Account account, int count)
    {
        if (count <= 0) return;
        lock (Gate)
        {
            var now = UtcNow();
            int total = Math.Min(count + StartRequestCount, MaxStartFriends + StartRequestCount);
            for (int i = 0; i < total; i++)
            {
                var seed = FriendSeeds[i % FriendSeeds.Length];
                string nick = seed.Nick + (i < FriendSeeds.Length ? "" : (i / FriendSeeds.Length + 1).ToString(CultureInfo.InvariantCulture));
                var friend = FindByNick(nick);
                if (friend == null)
                {
                    // No login matches an empty password, so nobody plays as a seeded friend.
                    friend = new Account { Id = NewAccountId(), WirePassword = "" };
                    friend.Values["nick"] = nick;
                    Accounts[friend.Id] = friend;
                }
                // A seeded ranking player of that name who has never logged in becomes the seeded friend.
                if (friend.LastSeenUtc == null && !friend.Online)
                {
                    (friend.Area, friend.LoginDays, friend.Online) = (seed.Area, seed.Days, seed.Minutes < 0);
                    friend.LastSeenUtc = now.AddMinutes(-Math.Max(0, seed.Minutes));
                }
                if (i < count)
                {
                    account.Friends.Add(nick);
                    if (account.Nick.Length > 0) friend.Friends.Add(account.Nick);
                }
                else account.FriendRequests.Add(nick);
            }
        }
    }

    private static string Q(string v) => WireProtocol.Quote(v) ?? "";

    /// <summary>One row of a friend list: nickname, minutes since the last login (empty while online), area and days logged in.</summary>
    public string FriendRow(string nick)
    {
        var a = FindByNick(nick);
        if (a == null) return Q(nick) + "|0||0";
        string minutes = a.Online ? "" : ((long)Math.Max(0, (UtcNow() - (a.LastSeenUtc ?? UtcNow())).TotalMinutes)).ToString(CultureInfo.InvariantCulture);
        return Q(nick) + "|" + minutes + "|" + Q(a.Area) + "|" + a.LoginDays.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A login: the account is online, with its language as its area, and one more day logged in on a new server day.</summary>
    public void LoggedIn(Account account, string lang)
    {
        account.Online = true;
        if (lang.Length > 0) account.Area = lang;
        var today = DateOnly.FromDateTime(UtcNow());
        if (account.LastLoginDay != today)
        {
            account.LastLoginDay = today;
            account.LoginDays++;
        }
    }

    /// <summary>A connection closed: the account logged in on it goes offline, and it leaves its battle room.</summary>
    internal List<(int Connection, string Line)> ConnectionClosed(int connection)
    {
        lock (Gate)
        {
            foreach (var a in Accounts.Values)
            {
                if (a.SessionConnection != connection || !a.Online) continue;
                a.Online = false;
                a.LastSeenUtc = UtcNow();
            }
            return Battle.Leave(connection, this);
        }
    }
}
