using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Shell;

/// <summary>
/// Shows one of the main scene's three sub-scenes at a time, switches between them behind the eye-catch,
/// and paces the interstitial ads of the screens that move on after a stage.
/// </summary>
public sealed class SceneController : Component
{
    public enum SceneList
    {
        MainMenu = 0,
        Selection = 1,
        InGame = 2,
    }

    /// <summary>The entry step of a sub-scene, run each time it is switched to.</summary>
    public interface ISceneHandler
    {
        void SceneInit();
    }

    public const string LastAdShowTimeKey = "LastAdShowTime";
    public const string InterstitialPlace = "게임클리어팝업광고";

    public SceneObject m_MainSceneUIRoot = null!;
    public SceneObject m_SelectionSceneUIRoot = null!;
    public SceneObject m_InGameSceneUIRoot = null!;
    public ISceneHandler? m_MainMenuScene;
    public SceneObject m_SelectionSceneManagerParentObject = null!;
    public MainSceneManager? m_SelectionSceneMainManager;
    public ISceneHandler? m_GameManager;
    public SceneObject? m_GameManagerObject;
    public SceneObject? m_MapCreatorObject;
    public object? m_MapCreator;
    public SceneObject? m_loadingAnimationObj;
    public SceneList m_currentScene;

    // The current session's controller, switch in progress and interstitial pacing.
    private sealed class State
    {
        public bool IsLoading;
        public SceneController? Instance;
        public int BlockAdCount = -1;
        public bool IsChecked;
    }

    private static State S => GameSession.Current.Of<State>();

    public SceneController() { S.Instance = this; }

    public static SceneController? GetInstance()
    {
        var s = S;
        if (!s.Instance.Alive()) s.Instance = World.Current?.FindComponent<SceneController>(includeInactive: true);
        return s.Instance;
    }

    public SceneList CurrentScene => m_currentScene;

    public static bool IsLoading => S.IsLoading;

    protected override void Start() => SwitchScene(SceneList.MainMenu);

    public void SwitchScene(SceneList to)
    {
        m_currentScene = to;
        m_MainSceneUIRoot.SetActive(to == SceneList.MainMenu);
        m_SelectionSceneUIRoot.SetActive(to == SceneList.Selection);
        m_SelectionSceneManagerParentObject.SetActive(to == SceneList.Selection);
        m_InGameSceneUIRoot.SetActive(to == SceneList.InGame);
        m_MapCreatorObject?.SetActive(to == SceneList.InGame);
        m_GameManagerObject?.SetActive(to == SceneList.InGame);
        ISceneHandler? handler = to switch
        {
            SceneList.MainMenu => m_MainMenuScene,
            SceneList.Selection => m_SelectionSceneMainManager,
            _ => m_GameManager,
        };
        handler?.SceneInit();
    }

    /// <summary>Switches to <paramref name="to"/> behind the covering eye-catch; a request while one runs is dropped.</summary>
    public void SwitchSceneWithEyeCatch(SceneObject popupParent, SceneList to, Action? endEyeCatchCallback = null, Action? startAction = null)
    {
        var s = S;
        if (s.IsLoading) return;
        s.IsLoading = true;
        var eyeCatch = STM.I.PopupEyecatch(popupParent, true, () => SwitchScene(to));
        StartRoutine(WaitEyeCatch(s, eyeCatch, endEyeCatchCallback));
    }

    private IEnumerator WaitEyeCatch(State s, SceneObject? eyeCatch, Action? endEyeCatchCallback)
    {
        try
        {
            while (eyeCatch.Alive()) yield return null;
            endEyeCatchCallback?.Invoke();
            if (m_loadingAnimationObj.Alive() && m_loadingAnimationObj!.ActiveSelf) m_loadingAnimationObj.SetActive(false);
        }
        finally { s.IsLoading = false; }
    }

    public void LoadingAniActive(bool state) => m_loadingAnimationObj?.SetActive(state);

    public object? GetMapCreator() => m_MapCreator;

    /// <summary>May an interstitial be shown now: never offline (and an offline check does not count),
    /// not in the first checks of a run, never twice in a row, and not within the minimum time of the last one.</summary>
    public bool CheckAdShow()
    {
        if (!Net_ST.I.IsConnect()) return false;
        var s = S;
        if (s.BlockAdCount == -1) s.BlockAdCount = GlobalDefine.Public_Ad_Round;
        if (s.BlockAdCount >= 1)
        {
            s.BlockAdCount--;
            return false;
        }
        if (s.IsChecked)
        {
            s.IsChecked = false;
            return false;
        }
        if (LastAdShowTime() is { } last && last.AddSeconds(GlobalDefine.Public_Ad_Second) >= World.Clock.LocalNow()) return false;
        s.IsChecked = true;
        return true;
    }

    /// <summary>The time of the last interstitial; none when nothing (or nothing readable) is stored.</summary>
    private static DateTime? LastAdShowTime()
    {
        var prefs = EngineContext.Current.Prefs;
        if (!prefs.HasKey(LastAdShowTimeKey)) return null;
        string text = prefs.GetString(LastAdShowTimeKey, "");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks);
        Log.Warning("SceneController: unreadable " + LastAdShowTimeKey + " '" + text + "' counts as none.");
        return null;
    }

    public IEnumerator ShowAd(bool logPerfs)
    {
        if (logPerfs)
            EngineContext.Current.Prefs.SetString(LastAdShowTimeKey, World.Clock.LocalNow().Ticks.ToString(CultureInfo.InvariantCulture));
        yield return ShellAds.ShowInterstitial(InterstitialPlace, null);
        Log.Info("광고Showed");
    }
}
