using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Shell.Sound;
using Tessellink.Social;
using Tessellink.Ads;

namespace Tessellink.Puzzle;

/// <summary>
/// What the in-game screen asks of the shell, the sound and the ad layers, in one place so that those
/// layers plug in as they come and tests can script them. The defaults keep the screen playable alone:
/// no sound, no interstitial, no rewarded video (it reports failure), and popups from
/// <see cref="InGamePopups"/>.
/// </summary>
public static class InGameServices
{
    // The current session's services, the defaults until the shell or a test plugs in its own.
    private sealed class State
    {
        public Action<string> PlayEffectSound = name =>
        {
            if (Enum.TryParse<SoundList>(name, out var id)) SoundManager.PlayEffectSound(id);
        };
        public Func<bool> CheckAdShow = () => SceneController.GetInstance() is { } c && c.CheckAdShow();
        public Func<bool, IEnumerator> ShowAd = flag => SceneController.GetInstance() is { } c ? c.ShowAd(flag) : Empty();
        public Action<string, SceneObject?> SwitchSceneWithEyeCatch = (scene, parent) =>
        {
            if (SceneController.GetInstance() is { } c && Enum.TryParse<SceneController.SceneList>(scene, out var to) && parent != null)
                c.SwitchSceneWithEyeCatch(parent, to);
            else Log.Info("In-game: switch to the sub-scene " + scene + " (no scene controller).");
        };
        public Func<bool> IsSceneLoading = () => SceneController.IsLoading;
        public Func<bool> IsInGameScene = () => SceneController.GetInstance() is not { } c || c.CurrentScene == SceneController.SceneList.InGame;
        public Func<Action<bool>, string, IEnumerator> ShowRewardVideo = (result, place) => G.IsInitialized
            ? G.Ads.RewardAd.ProcessShow(r => result(r.IsSuccess), place)
            : NoVideo(result);
        public Func<SceneObject, string, string, Action?, SceneObject> PopupOk = (parent, title, text, onOk) =>
            (Has(STM.TemplatePopupOk) ? STM.I.PopupOk(null, parent, title, text, onOk) : null) ?? InGamePopups.Ok(parent, title, text, onOk);
        public Func<SceneObject, string, string, Action<string>, string, SceneObject> PopupGotoMain = (parent, title, text, callback, answer) =>
            (Has(STM.TemplatePopupGotoMain) ? STM.I.PopupGotoMain(new AnswerRelay(callback), parent, title, text, nameof(AnswerRelay.CallBack), answer) : null)
            ?? InGamePopups.YesNo(parent, title, text, callback, answer);
        public Func<SceneObject, SceneObject?, SceneObject?> OpenShop = (parent, target) =>
            Has(ScriptPopupShopLite.TemplatePath) ? ScriptPopupShopLite.Open(parent, target)?.Owner : null;
        public Action<SceneObject?> OpenRoulette = parent =>
        {
            if (!Has(STM.TemplatePopupRoulette) || STM.I.PopupRoulette(null, parent) == null)
                Log.Info("In-game: the roulette popup is not available.");
        };
        public Action<SceneObject, string, bool, int> PopupReward = (parent, title, gems, amount) =>
        {
            if (!Has(STM.TemplatePopupReward) || STM.I.PopupReward(null, parent, title, !gems, amount, null, null) == null)
                InGamePopups.Ok(parent, title, "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + (gems ? " GEM" : " HINT"), null);
        };
        public Action<int, MSG_paser?, Component> DefaultEvent = (type, msg, sender) => STM.I.Default_Event(sender, sender.Owner, type, msg);
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>SoundManager.PlayEffectSound with a sound-list name.</summary>
    public static Action<string> PlayEffectSound { get => S.PlayEffectSound; set => S.PlayEffectSound = value; }

    /// <summary>SceneController.CheckAdShow: an interstitial is due.</summary>
    public static Func<bool> CheckAdShow { get => S.CheckAdShow; set => S.CheckAdShow = value; }

    /// <summary>SceneController.ShowAd(flag): a routine that ends when the interstitial is over.</summary>
    public static Func<bool, IEnumerator> ShowAd { get => S.ShowAd; set => S.ShowAd = value; }

    /// <summary>SceneController.SwitchSceneWithEyeCatch to a sub-scene ("Selection", "MainMenu") over a popup parent.</summary>
    public static Action<string, SceneObject?> SwitchSceneWithEyeCatch { get => S.SwitchSceneWithEyeCatch; set => S.SwitchSceneWithEyeCatch = value; }

    /// <summary>SceneController.IsLoading: a sub-scene switch is running.</summary>
    public static Func<bool> IsSceneLoading { get => S.IsSceneLoading; set => S.IsSceneLoading = value; }

    /// <summary>The current sub-scene is the in-game one.</summary>
    public static Func<bool> IsInGameScene { get => S.IsInGameScene; set => S.IsInGameScene = value; }

    /// <summary>
    /// G.Ads.RewardAd.ProcessShow: a routine that shows a rewarded video with the place text and calls the
    /// action once with whether the reward was granted.
    /// </summary>
    public static Func<Action<bool>, string, IEnumerator> ShowRewardVideo { get => S.ShowRewardVideo; set => S.ShowRewardVideo = value; }

    /// <summary>STM.PopupOk: an OK popup under the parent with title, text and an optional OK action.</summary>
    public static Func<SceneObject, string, string, Action?, SceneObject> PopupOk { get => S.PopupOk; set => S.PopupOk = value; }

    /// <summary>STM.PopupGotoMain: the question to go to the main menu; the answer text goes to the callback.</summary>
    public static Func<SceneObject, string, string, Action<string>, string, SceneObject> PopupGotoMain { get => S.PopupGotoMain; set => S.PopupGotoMain = value; }

    /// <summary>Opens the shop popup under the parent (with the item target); null while there is no shop.</summary>
    public static Func<SceneObject, SceneObject?, SceneObject?> OpenShop { get => S.OpenShop; set => S.OpenShop = value; }

    /// <summary>STM.PopupRoulette under the parent.</summary>
    public static Action<SceneObject?> OpenRoulette { get => S.OpenRoulette; set => S.OpenRoulette = value; }

    /// <summary>STM.PopupReward under the parent: title, gems (true) or hints, amount.</summary>
    public static Action<SceneObject, string, bool, int> PopupReward { get => S.PopupReward; set => S.PopupReward = value; }

    /// <summary>STM.Default_Event: the standard handling of a server reply for a popup.</summary>
    public static Action<int, MSG_paser?, Component> DefaultEvent { get => S.DefaultEvent; set => S.DefaultEvent = value; }

    private static bool Has(string template) => World.Current?.Templates.Has(template) == true;

    /// <summary>Hands the answer of a shell dialog, which calls its sender by method name, to a callback.</summary>
    private sealed class AnswerRelay(Action<string> callback)
    {
        public void CallBack(string answer) => callback(answer);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator NoVideo(Action<bool> result)
    {
        result(false);
        yield break;
    }
}
