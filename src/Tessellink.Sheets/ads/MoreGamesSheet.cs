using System.Numerics;
using Tessellink.Engine;
using Tessellink.Ads;
using Tessellink.Lobby;
using Tessellink.Shell;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Ads;

/// <summary>
/// Developer scenes for our other games: --scene MoreGamesSheet shows the animated-icon strip, the
/// long-banner strip and the more-games panel; ExitSheet the quit question; FeaturedGamesSheet the
/// featured-games window. They log in first when a game server answers, so the lists are the server's.
/// </summary>
public static class MoreGamesSheet
{
    public const string SceneName = "MoreGamesSheet";
    public const string ExitSceneName = "ExitSheet";
    public const string FeaturedSceneName = "FeaturedGamesSheet";
    public const float StripY = 380, LongStripY = 160, PanelY = -80;

    public static void Register(World world)
    {
        world.RegisterScene(SceneName, () => ProgressionSheet.Build(OpenWidgets, null));
        world.RegisterScene(ExitSceneName, () => ProgressionSheet.Build(parent =>
            STM.I.PopupExit(new Answers(), parent, STM.I.Trans("게임 종료"), STM.I.Trans("게임을 종료 하시겠습니까?"), nameof(Answers.CallBack), SceneMain.AnswerExit,
                nameof(Answers.CallBack), SceneMain.AnswerExitCancel), null));
        world.RegisterScene(FeaturedSceneName, () => ProgressionSheet.Build(parent =>
            STM.I.PopupExit(new Answers(), parent, STM.I.Trans("Featured Game"), "---", nameof(Answers.CallBack), FeaturedClosed,
                nameof(Answers.CallBack), FeaturedClosed, ScriptPopupExit.POPUP_TYPE.OTHERS), null));
    }

    public const string FeaturedClosed = "ok_추천게임창닫음";

    private static void OpenWidgets(SceneObject parent)
    {
        Place(parent, MoreGamesTemplates.StripTemplate, StripY);
        Place(parent, MoreGamesTemplates.LongStripTemplate, LongStripY);
        Place(parent, MoreGamesTemplates.PanelTemplate, PanelY);
    }

    private static void Place(SceneObject parent, string template, float y)
    {
        var o = parent.World.Templates.Instantiate(template, parent);
        if (o == null) return;
        o.LocalPosition = new Vector3(0, y, 0);
        o.SetActive(true);
    }

    /// <summary>The sheet's opener: it only logs the answers.</summary>
    private sealed class Answers
    {
        public void CallBack(string answer) => Log.Info("ExitSheet: answer " + answer);
    }
}
