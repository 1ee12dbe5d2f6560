using System.Globalization;
using Tessellink.Net;

namespace Tessellink.TestServer;

/// <summary>
/// The battle rooms: a player enters a room and waits; the next player to enter the same room is matched
/// with them, and both get the match push. During a match each player's texts go to the other as text
/// pushes, and the first result reported ends the match for both with the new ratings (the other gets
/// the opposite outcome). With <see cref="Bot"/> set, a player who enters an empty room is matched at
/// once with a robot opponent, so one player alone can try a match; the robot echoes emoticons. Guarded by the state's gate.
/// </summary>
public sealed class BattleRooms
{
    public const int StartRating = 1500;
    public const int RatingStep = 16;
    public const string RatingValue = "pvp_rating";
    public const string BotId = "BOT";
    public const string BotNick = "Robo";
    public const string BotInfo = "kr";
    public const string BotReply = "Good luck!";
    /// <summary>The connection number that stands for the robot; no real connection has it.</summary>
    private const int BotSeat = -1;

    private sealed class Seat
    {
        public required string Room;
        public required string AccountId;
        public required string MoreInfo;
        public int? Opponent;
        public int BotRating = StartRating;
    }

    private readonly Dictionary<int, Seat> _seats = new();

    public List<string> Rooms { get; } = new() { "1", "2" };
    public bool Bot { get; set; }

    /// <summary>The room a connection sits in, or null.</summary>
    public string? RoomOf(int connection) => _seats.TryGetValue(connection, out var s) ? s.Room : null;

    public static int Rating(Account a) =>
        int.TryParse(a.Values.GetValueOrDefault(RatingValue, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int r) ? r : StartRating;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Q(string v) => WireProtocol.Quote(v) ?? "";
    private static string Push(string payload) => WireProtocol.BattleMarker + "msg|" + payload;

    /// <summary>"in": the reply, and the match pushes when the entry makes a match.</summary>
    public (string Reply, List<(int, string)> Pushes) Enter(int connection, Account me, string room, string moreInfo, ServerState state)
    {
        var pushes = new List<(int, string)>();
        if (_seats.TryGetValue(connection, out var mine)) return ("in|already|" + N(Rating(me)), pushes);
        if (!Rooms.Contains(room)) return ("in|fail", pushes);
        var seat = new Seat { Room = room, AccountId = me.Id, MoreInfo = moreInfo };
        _seats[connection] = seat;
        var waiting = _seats.FirstOrDefault(s => s.Key != connection && s.Value.Room == room && s.Value.Opponent == null);
        if (waiting.Value != null && state.Accounts.TryGetValue(waiting.Value.AccountId, out var other))
        {
            seat.Opponent = waiting.Key;
            waiting.Value.Opponent = connection;
            pushes.Add((connection, Push("match|" + Q(other.Id) + "|" + N(Rating(other)) + "|" + Q(other.Nick) + "|" + Q(waiting.Value.MoreInfo))));
            pushes.Add((waiting.Key, Push("match|" + Q(me.Id) + "|" + N(Rating(me)) + "|" + Q(me.Nick) + "|" + Q(moreInfo))));
        }
        else if (Bot)
        {
            seat.Opponent = BotSeat;
            pushes.Add((connection, Push("match|" + BotId + "|" + N(seat.BotRating) + "|" + BotNick + "|" + BotInfo)));
        }
        return ("in|ok|" + N(Rating(me)), pushes);
    }

    /// <summary>"out": leaves the room; an opponent is told the match is off.</summary>
    public (string Reply, List<(int, string)> Pushes) Exit(int connection, ServerState state)
    {
        if (!_seats.ContainsKey(connection)) return ("out|fail", new());
        return ("out|ok", Leave(connection, state));
    }

    /// <summary>The connection leaves its room; an opponent it was matched with gets a cancelled result and leaves too.</summary>
    public List<(int, string)> Leave(int connection, ServerState state)
    {
        var pushes = new List<(int, string)>();
        if (!_seats.Remove(connection, out var seat)) return pushes;
        if (seat.Opponent is { } o and not BotSeat && _seats.Remove(o, out var other) && state.Accounts.TryGetValue(other.AccountId, out var a))
        {
            int r = Rating(a);
            var me = state.Accounts.GetValueOrDefault(seat.AccountId);
            pushes.Add((o, Push("result|cancel|" + N(r) + "," + N(me == null ? StartRating : Rating(me)))));
        }
        return pushes;
    }

    /// <summary>"msg|text|…": the text goes to the opponent as it came; the robot answers an emoticon
    /// with the same emoticon and anything else with a short message.</summary>
    public List<(int, string)> Relay(int connection, IReadOnlyList<string> fields)
    {
        var pushes = new List<(int, string)>();
        if (!_seats.TryGetValue(connection, out var seat) || seat.Opponent is not { } o) return pushes;
        if (o != BotSeat) pushes.Add((o, Push("text|" + string.Join("|", fields.Select(Q)))));
        else if (fields.Count == 2 && fields[0] == "E") pushes.Add((connection, Push("text|E|" + Q(fields[1]))));
        else pushes.Add((connection, Push("text|M|" + BotReply)));
        return pushes;
    }

    /// <summary>"end|outcome|note": both players get the result with their new ratings and leave the room.</summary>
    public List<(int, string)> End(int connection, string outcome, ServerState state)
    {
        var pushes = new List<(int, string)>();
        if (!_seats.TryGetValue(connection, out var seat) || seat.Opponent is not { } o) return pushes;
        if (outcome is not ("win" or "lost" or "draw" or "cancel")) return pushes;
        var me = state.Accounts[seat.AccountId];
        Account? other = o == BotSeat ? null : _seats.TryGetValue(o, out var os) ? state.Accounts.GetValueOrDefault(os.AccountId) : null;
        int mine = Rating(me), theirs = other == null ? seat.BotRating : Rating(other);
        int step = outcome switch { "win" => RatingStep, "lost" => -RatingStep, _ => 0 };
        int newMine = mine + step, newTheirs = theirs - step;
        me.Values[RatingValue] = N(newMine);
        if (other != null) other.Values[RatingValue] = N(newTheirs);
        pushes.Add((connection, Push("result|" + outcome + "|" + N(newMine) + "," + N(newTheirs))));
        string opposite = outcome switch { "win" => "lost", "lost" => "win", _ => outcome };
        if (other != null) pushes.Add((o, Push("result|" + opposite + "|" + N(newTheirs) + "," + N(newMine))));
        _seats.Remove(connection);
        if (o != BotSeat) _seats.Remove(o);
        return pushes;
    }
}
