using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Social;

/// <summary>
/// Developer scenes for the friends popup and the battle-room button, on the popup sheet of the
/// progression popups (logged in when a game server answers): --scene FriendsSheet opens the friends
/// popup, BattleRoomSheet the battle-room button and walks it into a room (and into a match when the
/// server matches the player). Offline both show sample lists and a sample match instead.
/// </summary>
public static class FriendsSheet
{
    public const string FriendsScene = "FriendsSheet";
    public const string BattleRoomScene = "BattleRoomSheet";
    public const float WaitSeconds = 10f;

    public const string SampleFriends = "my_list|30|4|Mira||kr|27|Jonas|42|de|12|하늘|310|kr|33|Aiko|4500|jp|8";
    public const string SampleRequests = "req_list|2|Bruno|95|br|5|Lena||se|19";
    public const string SampleMatch = "msg|match|U1001|1480|Jonas|de";
    public const string SampleWave = "msg|text|E|3";

    public static void Register(World world)
    {
        world.RegisterScene(FriendsScene, () => ProgressionSheet.Build(OpenFriends, null));
        world.RegisterScene(BattleRoomScene, () => ProgressionSheet.Build(OpenBattleRoom, null));
    }

    private static void OpenFriends(SceneObject parent)
    {
        if (ScriptPopupFriend.Open(parent) is not { } popup) return;
        popup.StartRoutine(ShowFriends(popup));
    }

    private static IEnumerator ShowFriends(ScriptPopupFriend popup)
    {
        if (!Net_ST.I.IsOnlineAndLoggedIn)
        {
            popup.Event((int)MSG_TYPE.FRIEND_MY_LIST, new MSG_paser(SampleFriends, 0));
            popup.Event((int)MSG_TYPE.FRIEND_REQ_LIST, new MSG_paser(SampleRequests, 0));
        }
        float waited = 0;
        while (popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.CREATED && waited < WaitSeconds)
        {
            waited += popup.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        Log.Info($"FriendsSheet: {popup.Rows().Count()} rows, {popup.m_info_friends.Text} friends{(Net_ST.I.IsOnlineAndLoggedIn ? "" : " (samples)")}.");
    }

    private static void OpenBattleRoom(SceneObject parent)
    {
        var o = parent.World.Templates.Instantiate(ScriptPVPbutton.TemplatePath, parent);
        if (o == null) return;
        o.LocalPosition = new Vector3(0, 0, -1);
        var button = o.GetComponent<ScriptPVPbutton>()!;
        button.m_PopupParent = parent;
        o.SetActive(true);
        button.StartRoutine(WalkIn(button, parent));
    }

    /// <summary>Asks for the rooms, enters the first and waits for a match, closing each answer's popup on the way.</summary>
    private static IEnumerator WalkIn(ScriptPVPbutton button, SceneObject parent)
    {
        var battle = Net_ST.I.PVP_INFO;
        if (!Net_ST.I.IsOnlineAndLoggedIn)
        {
            battle.m_ROOM_id = "1";
            battle.m_ME_score = "1500";
            battle.STATE = NetBattle.PVP_STATE.JOIN_ROOM;
            button.Event((int)MSG_TYPE.PVP_MSG, new MSG_paser(SampleMatch, 0));
            button.Event((int)MSG_TYPE.PVP_MSG, new MSG_paser(SampleWave, 0));
            yield break;
        }
        button.Sample_PVP_TOGGLE();
        yield return CloseAnswer(parent);
        button.Sample_PVP_TOGGLE();
        yield return CloseAnswer(parent);
        float waited = 0;
        while (battle.STATE == NetBattle.PVP_STATE.JOIN_ROOM && waited < 3f)
        {
            waited += button.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        Log.Info($"BattleRoomSheet: room {battle.m_ROOM_id}, {battle.STATE}, rating {battle.m_ME_score}" +
            (battle.STATE == NetBattle.PVP_STATE.BATTLE ? $", against {battle.m_ENEMY_nick} ({battle.m_ENEMY_score})." : "."));
        // A wave to the opponent, whose answer (if any) shows over their side.
        if (battle.STATE == NetBattle.PVP_STATE.BATTLE && button.m_Panel_Battle.Find(ScriptPVPbutton.Paths.WaveEmoticon) is { } wave) button.Sample_PVP_EMOTION(wave);
    }

    private static IEnumerator CloseAnswer(SceneObject parent)
    {
        float waited = 0;
        ScriptPopupOk? ok = null;
        while (waited < WaitSeconds && (ok = parent.GetComponentsInChildren<ScriptPopupOk>().FirstOrDefault(p => p.IsAlive)) == null)
        {
            waited += parent.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        if (ok == null) yield break;
        Log.Info("BattleRoomSheet: " + ok.m_titleLabel.Text + " / " + ok.m_textLabel.Text.Replace("\n", " "));
        while (ok.m_UI_SATATE == ScriptPopupBase.UI_STATE.CREATED) yield return null;
        ok.Close();
        while (ok.IsAlive) yield return null;
    }
}
