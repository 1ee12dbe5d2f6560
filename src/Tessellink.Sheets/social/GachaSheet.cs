using System.Collections;
using Tessellink.Engine;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Social;

/// <summary>
/// Developer scenes for the prize box, on the popup sheet of the progression popups (logged in when a game
/// server answers): --scene GachaSheet opens the box of the "normal" gacha, GachaOddsSheet with its odds
/// panel unfolded, GachaResultSheet draws once (online; offline it shows a sample result) and leaves the
/// result box bobbing, GachaResultOpenSheet also taps it open. Offline the odds list shows a sample box.
/// </summary>
public static class GachaSheet
{
    public const string GachaScene = "GachaSheet";
    public const string OddsScene = "GachaOddsSheet";
    public const string ResultScene = "GachaResultSheet";
    public const string ResultOpenScene = "GachaResultOpenSheet";
    public const string SampleList = "5|3:300|40|1:3|30|4:20|15|2:3|10|4:100,1:10|5";
    public const string SampleBundle = "0:300";
    public const float WaitSeconds = 10f;

    public static void Register(World world)
    {
        world.RegisterScene(GachaScene, () => ProgressionSheet.Build(parent => OpenGacha(parent, false, null), null));
        world.RegisterScene(OddsScene, () => ProgressionSheet.Build(parent => OpenGacha(parent, true, null), null));
        world.RegisterScene(ResultScene, () => ProgressionSheet.Build(parent => OpenGacha(parent, false, false), null));
        world.RegisterScene(ResultOpenScene, () => ProgressionSheet.Build(parent => OpenGacha(parent, false, true), null));
    }

    /// <param name="draw">null: no draw; false: draw and leave the box shut; true: draw and open it.</param>
    private static void OpenGacha(SceneObject parent, bool odds, bool? draw)
    {
        var o = ProgressionSheet.Open(parent, ScriptPopupGacha.TemplatePath, null);
        if (o?.GetComponent<ScriptPopupGacha>() is not { } gacha) return;
        gacha.Init(STM.I.Trans(SceneMain.GachaDisplayName), ScriptPopupGacha.NormalType);
        parent.AddComponent<SheetHost>().StartRoutine(Show(parent, gacha, odds, draw));
    }

    /// <summary>Runs the sheet's steps on the parent, which outlives the gacha popup.</summary>
    private sealed class SheetHost : Component { }

    private static IEnumerator Show(SceneObject parent, ScriptPopupGacha gacha, bool odds, bool? draw)
    {
        while (gacha.Alive() && gacha.m_UI_SATATE == ScriptPopupBase.UI_STATE.CREATED) yield return null;
        if (!Net_ST.I.IsOnlineAndLoggedIn) gacha.ReadList(new MSG_paser(SampleList, 0));
        float waited = 0;
        while (gacha.infoList.Count == 0 && waited < WaitSeconds)
        {
            waited += parent.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        Log.Info($"GachaSheet: {gacha.infoList.Count} prize bundles listed.");
        if (odds) gacha.ShowTable();
        if (draw is not { } open) yield break;
        if (Net_ST.I.IsOnlineAndLoggedIn)
        {
            if (STD.I.PLAYING_POINT < ScriptPopupGacha.DrawPoints) STD.I.PLAYING_POINT = ScriptPopupGacha.DrawPoints;
            gacha.OpenGacha();
        }
        else
        {
            gacha.Close();
            ScriptPopupGachaDetail.Open(parent, STM.I.Trans(SceneMain.GachaDisplayName) + STM.I.Trans(ScriptPopupGacha.ResultTitleSuffix), ScriptPopupGacha.ItemTextOf(SampleBundle));
        }
        ScriptPopupGachaDetail? detail = null;
        waited = 0;
        while ((detail = parent.GetComponentInChildren<ScriptPopupGachaDetail>()) == null && waited < WaitSeconds)
        {
            waited += parent.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        if (detail == null || !open) yield break;
        while (detail.Alive() && detail.m_UI_SATATE != ScriptPopupGachaDetail.UI_STATE.SHOW_LOOP_ANI) yield return null;
        while (detail.Alive() && detail.m_sprite.GetAnimationName() != ScriptPopupGachaDetail.LoopAnimationName) yield return null;
        detail.Button_Open();
    }
}
