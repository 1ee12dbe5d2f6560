using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Sheets.Progression;

/// <summary>
/// Developer scenes that open one progression popup over a background, started with --scene and the
/// popup's scene name (for example RouletteSheet), so a screenshot shows the popup as a player sees it.
/// </summary>
public static class ProgressionSheet
{
    public const string RouletteScene = "RouletteSheet";
    public const string TutorialScene = "TutorialSheet";
    public const string TalkScene = "TalkSheet";
    public const string TalkTable = "talk_1";
    public const string RankingScene = "RankingSheet";
    public const string RankingClearScene = "RankingClearSheet";
    public const string RankingDetailScene = "RankingDetailSheet";
    public const string MultiRankingScene = "MultiRankingSheet";
    public const string AchievementScene = "AchievementSheet";
    private const string SampleBrackets = "4|A위 이내|1|gem:300|A위 이내|10|gem:100|A% 이내|10|gem:50|A점 이상|500|gold:200|";
    public const int ParentDepth = 10;
    /// <summary>The ranking sheet waits this long for the board's rows before saying it has none.</summary>
    public const float BoardWaitSeconds = 10f;

    /// <summary>The scene names and what each opens under the popup parent.</summary>
    public static readonly IReadOnlyList<(string Scene, Action<SceneObject> Open)> Scenes =
    [
        (RouletteScene, parent => STM.I.PopupRoulette(null, parent)),
        (TutorialScene, parent => Open(parent, ScriptPopupTutorial.TemplatePath, null)),
        (TalkScene, parent => Open(parent, ScriptPopupTalking.TemplatePath,
            o => o.GetComponent<ScriptPopupTalking>()!.InitTalking(TalkTable, 0, null, null))),
        (RankingScene, OpenRanking),
        (RankingClearScene, OpenRankingClear),
        (RankingDetailScene, parent => Open(parent, ScriptPopupRanking_Detail.TemplatePath,
            o => o.GetComponent<ScriptPopupRanking_Detail>()!.Init(STM.I.Trans(ScriptPopupMultiRanking.RewardListTitle), SampleBrackets))),
        (MultiRankingScene, parent => Open(parent, ScriptPopupMultiRanking.TemplatePath,
            o => o.GetComponent<ScriptPopupMultiRanking>()!.Init(true))),
        (AchievementScene, parent => Open(parent, ScriptPopupAchievement.TemplatePath,
            o => o.GetComponent<ScriptPopupAchievement>()!.Init(true))),
    ];

    /// <summary>Sheets that play offline whatever the server, and why.</summary>
    private static readonly Dictionary<string, string> OfflineScenes = new()
    {
        [RankingClearScene] = "a look at a ranking clear must not add points to the account's ranking",
    };

    /// <summary>The clear popup of an offline ranking play on the ladder's first rung.</summary>
    private static void OpenRankingClear(SceneObject parent)
    {
        // Only a host for the popup's saves: with no board it must not play.
        var manager = new SceneObject("GameManager", parent).AddComponent<GameManager>();
        manager.Enabled = false;
        var popup = InGameScreen.ClearPopup(parent, manager);
        GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.Ranking;
        GameInfo.RankMapIndex = 0;
        // A look at the popup must not add points to the player's real offline score.
        PlayerInfo.Reset(new MemoryProgressStore());
        popup.Owner.SetActive(true);
        popup.PopupInitialize(null);
    }

    /// <summary>The ranking page on the weekly board; the log says what the board came to show.</summary>
    private static void OpenRanking(SceneObject parent)
    {
        // Set up once awake: online the page starts its reward check as a routine of its own.
        if (Open(parent, ProgressionTemplates.RankingPageTemplate, null)?.GetComponent<RankingManager>() is not { } page) return;
        page.InitializeManager(null!, null);
        page.StartRoutine(ReportBoard(page));
    }

    private static IEnumerator ReportBoard(RankingManager page)
    {
        if (!Net_ST.I.IsOnlineAndLoggedIn)
        {
            Log.Info("RankingSheet: the offline view of the board.");
            yield break;
        }
        var rows = page.m_RankingPanel?.m_item_table?.Owner;
        float waited = 0;
        while (rows != null && !rows.Children.Any(r => r.ActiveSelf) && waited < BoardWaitSeconds)
        {
            waited += page.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        int shown = rows?.Children.Count(r => r.ActiveSelf) ?? 0;
        Log.Info($"RankingSheet: the board shows {shown} rows of {page.m_RankingPanel?.m_info_full_user?.Text ?? "?"} players.");
    }

    /// <summary>A popup template set up by <paramref name="init"/> while inactive, then woken in front of the parent.</summary>
    internal static SceneObject? Open(SceneObject parent, string template, Action<SceneObject>? init)
    {
        var o = parent.World.Templates.Instantiate(template, parent);
        if (o == null) return null;
        init?.Invoke(o);
        o.SetActive(true);
        o.LocalPosition = new Vector3(0, 0, -1);
        if (o.GetComponent<Panel>() is { } panel) panel.Depth = ParentDepth + STM.PopupDepthStep;
        return o;
    }

    public static void Register(World world)
    {
        foreach (var (scene, open) in Scenes)
            world.RegisterScene(scene, () => Build(open, OfflineScenes.GetValueOrDefault(scene)));
    }

    /// <summary>Registers sheets that each open one popup template as it stands.</summary>
    internal static void RegisterPopups(World world, IEnumerable<(string Scene, string Template)> scenes)
    {
        foreach (var (scene, template) in scenes)
            world.RegisterScene(scene, () => Build(parent => Open(parent, template, null), null));
    }

    /// <summary>A sheet's scene: the backdrop, the popup parent, the login, then <paramref name="open"/>.</summary>
    internal static void Build(Action<SceneObject> open, string? offlineReason)
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        var backdrop = new SceneObject("Backdrop", rootObject).AddComponent<Sprite>();
        (backdrop.AtlasName, backdrop.SpriteName, backdrop.Depth) = (GameAtlases.BackgroundAtlas, "bg_1", -10);
        backdrop.Size = new Vector2(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight);
        var parent = new SceneObject("PopupParent", rootObject);
        parent.AddComponent<Panel>().Depth = ParentDepth;
        // The framework starts first; the popup opens once the sheet has logged in or gone offline.
        rootObject.AddComponent<BootSceneStart>();
        var login = rootObject.AddComponent<SheetLogin>();
        (login.Then, login.StayOfflineBecause) = (() => open(parent), offlineReason);
    }
}
