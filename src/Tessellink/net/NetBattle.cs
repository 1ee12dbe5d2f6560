namespace Tessellink.Net;

/// <summary>The current battle-room match, as the battle-room button drives it.</summary>
public sealed class NetBattle
{
    public enum PVP_STATE
    {
        OFF = 0,
        /// <summary>In a room, waiting for an opponent.</summary>
        JOIN_ROOM = 1,
        /// <summary>Matched.</summary>
        BATTLE = 2,
    }

    public PVP_STATE STATE = PVP_STATE.OFF;
    public string? m_ROOM_id;
    public string? m_ENEMY_id;
    public string m_ME_score = "";
    public string m_ENEMY_score = "";
    public string m_ENEMY_nick = "";
    public string m_ENEMY_moreinfo = "";

    /// <summary>Back to no match; the room and the opponent's extra information stay, so the next
    /// entry goes to the same room.</summary>
    public void Init()
    {
        STATE = PVP_STATE.OFF;
        m_ENEMY_id = null;
        m_ME_score = "";
        m_ENEMY_score = "";
        m_ENEMY_nick = "";
    }

    /// <summary>A room list ("rooms", then rooms joined by commas): the first room is chosen. The room
    /// goes back to the server in the entry request, so a first room that is empty or would not travel
    /// as one field leaves the record as it was; false then.</summary>
    public bool ApplyRooms(MSG_paser msg)
    {
        msg.NextToken();
        if (FirstRoom(msg.NextToken()) is not { } first) return false;
        m_ROOM_id = first;
        Init();
        return true;
    }

    /// <summary>The first room of a room list (rooms joined by commas), or null when it is empty or would
    /// not travel back as one field.</summary>
    public static string? FirstRoom(string list)
    {
        string first = list.Split(',')[0];
        return first.Length > 0 && WireProtocol.IsPlainFreeText(first) ? first : null;
    }

    /// <summary>A room entry ("in", status, own rating).</summary>
    public void ApplyIn(MSG_paser msg)
    {
        msg.NextToken();
        string status = msg.NextToken();
        if (status is "ok" or "already")
        {
            m_ME_score = msg.NextToken();
            STATE = PVP_STATE.JOIN_ROOM;
        }
        else Init();
    }

    /// <summary>
    /// The battle-room push ("msg", then "match", "result" or "text"). Returns the sub-kind it applied, or
    /// "" when it was ignored: a match counts only while waiting in a room and naming an opponent, a
    /// result or a text only during a match, so a stray or late push never starts or ends a match the
    /// player is not in.
    /// </summary>
    public string ApplyPush(MSG_paser msg)
    {
        if (msg.NextToken() != "msg") return "";
        string kind = msg.NextToken();
        switch (kind)
        {
            case "match":
                if (STATE != PVP_STATE.JOIN_ROOM) return "";
                string enemy = msg.NextToken();
                if (enemy.Length == 0) return "";
                m_ENEMY_id = enemy;
                m_ENEMY_score = msg.NextToken();
                m_ENEMY_nick = msg.NextToken();
                m_ENEMY_moreinfo = msg.NextToken();
                STATE = PVP_STATE.BATTLE;
                return kind;
            case "result":
                if (STATE != PVP_STATE.BATTLE) return "";
                Init();
                return kind;
            case "text":
                return STATE == PVP_STATE.BATTLE ? kind : "";
            default:
                return "";
        }
    }
}
