namespace Tessellink;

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

    /// <summary>A room list ("rooms", then rooms joined by commas): the first room is chosen.</summary>
    public void ApplyRooms(MSG_paser msg)
    {
        msg.NextToken();
        m_ROOM_id = msg.NextToken().Split(',')[0];
        Init();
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

    /// <summary>The battle-room push ("msg", then "match", "result" or "text"). Returns the sub-kind.</summary>
    public string ApplyPush(MSG_paser msg)
    {
        if (msg.NextToken() != "msg") return "";
        string kind = msg.NextToken();
        switch (kind)
        {
            case "match":
                m_ENEMY_id = msg.NextToken();
                m_ENEMY_score = msg.NextToken();
                m_ENEMY_nick = msg.NextToken();
                m_ENEMY_moreinfo = msg.NextToken();
                STATE = PVP_STATE.BATTLE;
                break;
            case "result":
                Init();
                break;
        }
        return kind;
    }
}
