using System.Globalization;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Shell.Anim;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The battle-room button: one toggle walks a match through the game server's rooms (ask for the rooms,
/// enter the first, wait for an opponent, then message the opponent), and the match buttons send texts,
/// data and emoticons and report the result. The match itself is <see cref="Net_ST.PVP_INFO"/>; the
/// server's match pushes reach the button as the battle-room push receiver.
/// <para>Whatever the server or the opponent sends is shown as written, in literal labels,
/// and a room or a push is looked at before it changes the match: see <see cref="NetBattle"/>.</para>
/// </summary>
public sealed class ScriptPVPbutton : Component, EventReceiver
{
    public const string TemplatePath = "Templates/Widget/PvpButton";
    public const string AnimationFile = "pvp";
    /// <summary>An emoticon button's name: this, a comma, then the emoticon's number, which a press sends.</summary>
    public const string EmoticonPrefix = "Emoticon,";

    /// <summary>The battle panel's emoticon buttons, from the panel.</summary>
    [ObjectPaths(TemplatePath, "m_Panel_Battle")]
    public static class Paths
    {
        public const string WaveEmoticon = EmoticonPrefix + "3";
    }
    public const string AnswerMessage = "ok_메세지전송";
    public const string AnswerData = "ok_데이터전송";
    public const string WinNote = "서버측에 남길 승리에 대한 자료";
    public const string LossNote = "서버측에 남길 패배에 대한 자료";
    public const string UnnamedEnemy = "Enemy";
    /// <summary>An emoticon number n plays animation <see cref="EmotionBase"/> + n of the battle-room file.</summary>
    public const int EmotionBase = (int)TW_PVP.PVP__ANI_FINDING;

    public SceneObject m_PopupParent = null!;
    public AF_SPRITE_ANI m_Ani_pvp = null!;
    public Label m_Text_Elo_me = null!;
    public Label m_Text_Elo_enemy = null!;
    public Label m_Text_Nick_enemy = null!;
    public Label m_Text_MoreInfo_enemy = null!;
    public SceneObject m_Panel_Battle = null!;
    public AF_SPRITE_ANI m_Ani_Emotion = null!;

    private static NetBattle Battle => Net_ST.I.PVP_INFO;

    protected override void Awake()
    {
        // A login the player ended must stay ended: the stored login is taken up again only for a session
        // that is logged in, never to bring a logged-out account back on the next reconnect.
        if (Net_ST.I.IsOnlineAndLoggedIn) Net_ST.I.OFF_Set_Quick_Login();
        Net_ST.I.Regist_AlertForm_PVP(this);
        m_Text_Elo_me.Owner.SetActive(false);
        m_Text_Elo_enemy.Owner.SetActive(false);
    }

    // ---- buttons ------------------------------------------------------------------------------------

    public void Sample_PVP_TOGGLE()
    {
        var b = Battle;
        if (string.IsNullOrEmpty(b.m_ROOM_id))
        {
            Net_ST.I.Pvp_rooms(this);
            return;
        }
        switch (b.STATE)
        {
            case NetBattle.PVP_STATE.OFF:
                Net_ST.I.Pvp_in(this, b.m_ROOM_id, Net_ST.m_FLAG);
                break;
            case NetBattle.PVP_STATE.JOIN_ROOM:
                Net_ST.I.Pvp_out(this);
                break;
            case NetBattle.PVP_STATE.BATTLE:
                Sample_SEND_MESSAGE();
                break;
        }
    }

    public void Sample_SEND_MESSAGE()
    {
        if (!InBattle) return;
        STM.I.PopupText(this, m_PopupParent, nameof(CallBack), AnswerMessage, "게임메세지 전송", "", "상대에게 보낼 메세지를 기입~♡", true);
    }

    public void Sample_SEND_DATA()
    {
        if (!InBattle) return;
        STM.I.PopupText(this, m_PopupParent, nameof(CallBack), AnswerData, "게임정보 전송", "", "상대에게 보낼 정보를 기입~☆", true);
    }

    public void CallBack(string answer)
    {
        if (string.IsNullOrEmpty(answer)) return;
        var pieces = answer.Split('|');
        string text = pieces.Length > 1 ? pieces[1] : "";
        switch (pieces[0])
        {
            case AnswerMessage:
                Sample_PVP_MESSAGE(text);
                break;
            case AnswerData:
                Sample_PVP_DATA(text);
                break;
        }
    }

    public void Sample_PVP_MESSAGE(string text)
    {
        if (InBattle) Net_ST.I.Pvp_msg(this, "M", text);
    }

    public void Sample_PVP_DATA(string data)
    {
        if (InBattle) Net_ST.I.Pvp_msg(this, "D", data);
    }

    /// <summary>An emoticon button is named "name,number"; the number is the emoticon sent.</summary>
    public void Sample_PVP_EMOTION(SceneObject button)
    {
        if (!InBattle) return;
        var pieces = button.Name.Split(',');
        if (pieces.Length != 2) return;
        Net_ST.I.Pvp_msg(this, "E", pieces[1]);
    }

    public void Sample_PVP_WIN() => End(PVP_RESULT.win, WinNote);
    public void Sample_PVP_LOST() => End(PVP_RESULT.lost, LossNote);
    public void Sample_PVP_DRAW() => End(PVP_RESULT.draw, LossNote);
    public void Sample_PVP_CANCEL() => End(PVP_RESULT.cancel, LossNote);

    private void End(PVP_RESULT result, string note)
    {
        if (InBattle) Net_ST.I.Pvp_end(this, result, note);
    }

    private static bool InBattle => Battle.STATE == NetBattle.PVP_STATE.BATTLE;

    // ---- replies and pushes -------------------------------------------------------------------------

    public void Event(int msgType, MSG_paser? msg)
    {
        if (!IsAlive || msg == null) return;
        var b = Battle;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.PVP_ROOMS:
            {
                if (msg.NextToken() != "rooms") return;
                string list = msg.NextToken();
                string? first = NetBattle.FirstRoom(list);
                if (first == null)
                {
                    Log.Warning("ScriptPVPbutton: the room list [" + list + "] names no room that can be entered; ignored.");
                    return;
                }
                Popup("PVP_ROOM", "[" + list + "]\n중에 [" + first + "]방 선택");
                b.m_ROOM_id = first;
                b.Init();
                break;
            }
            case MSG_TYPE.PVP_IN:
            {
                msg.NextToken();
                string result = msg.NextToken();
                string room = b.m_ROOM_id ?? "";
                switch (result)
                {
                    case "ok":
                        Popup("PVP_IN", room + " 방에 입장");
                        b.m_ME_score = msg.NextToken();
                        b.STATE = NetBattle.PVP_STATE.JOIN_ROOM;
                        break;
                    case "already":
                        Popup("PVP_IN", "이미 " + room + " 방에 입장중!");
                        b.m_ME_score = msg.NextToken();
                        b.STATE = NetBattle.PVP_STATE.JOIN_ROOM;
                        break;
                    default:
                        Popup("PVP_IN", room + " 입장 실패");
                        b.Init();
                        break;
                }
                break;
            }
            case MSG_TYPE.PVP_OUT:
                if (msg.NextToken() != "out" || msg.NextToken() != "ok") return;
                Popup("PVP_OUT", (b.m_ROOM_id ?? "") + " 방에서 퇴장.");
                b.Init();
                break;
            case MSG_TYPE.PVP_MSG:
                OnPush(b, msg);
                break;
        }
    }

    private void OnPush(NetBattle b, MSG_paser msg)
    {
        // What the result popup shows as the ratings before, read before the result clears them.
        string me = b.m_ME_score, enemy = b.m_ENEMY_score, enemyNick = b.m_ENEMY_nick;
        switch (b.ApplyPush(msg))
        {
            case "text":
                OnText(msg);
                break;
            case "result":
                ShowResult(msg.NextToken(), msg.NextToken(), me, enemy, enemyNick);
                break;
        }
    }

    private void OnText(MSG_paser msg)
    {
        switch (msg.NextToken())
        {
            case "E":
                string number = msg.NextToken();
                if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || !IsEmotion(n))
                {
                    Log.Warning("ScriptPVPbutton: the opponent sent the emoticon [" + number + "], which the battle room has not; ignored.");
                    return;
                }
                m_Ani_Emotion.Owner.SetActive(true);
                m_Ani_Emotion.m_isLoop = false;
                m_Ani_Emotion.SetAnimation(EmotionBase + n);
                break;
            case "M":
                Popup("적이 보낸 메세지", msg.NextToken());
                break;
            case "D":
                Popup("적이 보낸 데이터", msg.NextToken());
                break;
        }
    }

    /// <summary>Whether emoticon number <paramref name="n"/> names an animation of the battle-room file.</summary>
    public static bool IsEmotion(int n) => n >= 0 && n <= (int)TW_PVP.PVP__ANI_EMOTICON_5 - EmotionBase;

    private void ShowResult(string outcome, string ratings, string me, string enemy, string enemyNick)
    {
        if (enemyNick.Length == 0) enemyNick = UnnamedEnemy;
        // Own new rating, then the opponent's; a push that carries fewer shows what it has.
        var scores = ratings.Split(',');
        string newMe = scores[0], newEnemy = scores.Length > 1 ? scores[1] : "";
        string? title = null, lead = null;
        switch (outcome)
        {
            case "win":
                (title, lead) = ("PVP 승리!! ^-^", "me:");
                break;
            case "lost":
                (title, lead) = ("PVP 패배!! T^T", "me:");
                break;
            case "draw":
                (title, lead) = ("PVP 무승부!!", "PVP 비겼음... ㅍ_ㅍ \n me: ");
                break;
            case "cancel":
                Popup("PVP 취소!!", "PVP 없던일로 하자... ㅍ_ㅍ ?!??!!");
                break;
        }
        if (title != null)
            Popup(title, lead + me + "=>" + newMe + "\n" + enemyNick + ":" + enemy + "=>" + newEnemy);
    }

    /// <summary>An OK popup whose text may carry what the server or the opponent wrote, shown as written.</summary>
    private void Popup(string title, string text)
    {
        if (STM.I.PopupOk(this, m_PopupParent, title, text, null, null)?.GetComponent<ScriptPopupOk>() is { } ok) ok.m_textLabel.Literal = true;
    }

    // ---- display ------------------------------------------------------------------------------------

    protected override void Update()
    {
        var b = Battle;
        bool join = b.STATE == NetBattle.PVP_STATE.JOIN_ROOM, battle = b.STATE == NetBattle.PVP_STATE.BATTLE;
        Show(m_Ani_pvp.Owner, join);
        Show(m_Text_Elo_me.Owner, join || battle);
        Show(m_Text_Elo_enemy.Owner, battle);
        Show(m_Panel_Battle, battle);
        if (join) Show(m_Ani_Emotion.Owner, false);
        SetText(m_Text_Elo_me, b.m_ME_score);
        SetText(m_Text_Elo_enemy, b.m_ENEMY_score);
        SetText(m_Text_Nick_enemy, b.m_ENEMY_nick);
        SetText(m_Text_MoreInfo_enemy, b.m_ENEMY_moreinfo);
    }

    private static void Show(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }

    private static void SetText(Label l, string text)
    {
        if (l.Text != text) l.Text = text;
    }
}
