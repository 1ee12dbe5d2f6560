using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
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
    static InGameServices() => Reset();

    /// <summary>SoundManager.PlayEffectSound with a sound-list name.</summary>
    public static Action<string> PlayEffectSound { get; set; } = null!;

    /// <summary>SceneController.CheckAdShow: an interstitial is due.</summary>
    public static Func<bool> CheckAdShow { get; set; } = null!;

    /// <summary>SceneController.ShowAd(flag): a routine that ends when the interstitial is over.</summary>
    public static Func<bool, IEnumerator> ShowAd { get; set; } = null!;

    /// <summary>SceneController.SwitchSceneWithEyeCatch to a sub-scene ("Selection", "MainMenu") over a popup parent.</summary>
    public static Action<string, SceneObject?> SwitchSceneWithEyeCatch { get; set; } = null!;

    /// <summary>SceneController.IsLoading: a sub-scene switch is running.</summary>
    public static Func<bool> IsSceneLoading { get; set; } = null!;

    /// <summary>The current sub-scene is the in-game one.</summary>
    public static Func<bool> IsInGameScene { get; set; } = null!;

    /// <summary>
    /// G.Ads.RewardAd.ProcessShow: a routine that shows a rewarded video with the place text and calls the
    /// action once with whether the reward was granted.
    /// </summary>
    public static Func<Action<bool>, string, IEnumerator> ShowRewardVideo { get; set; } = null!;

    /// <summary>STM.PopupOk: an OK popup under the parent with title, text and an optional OK action.</summary>
    public static Func<SceneObject, string, string, Action?, SceneObject> PopupOk { get; set; } = null!;

    /// <summary>STM.PopupGotoMain: the question to go to the main menu; the answer text goes to the callback.</summary>
    public static Func<SceneObject, string, string, Action<string>, string, SceneObject> PopupGotoMain { get; set; } = null!;

    /// <summary>Opens the shop popup under the parent (with the item target); null while there is no shop.</summary>
    public static Func<SceneObject, SceneObject?, SceneObject?> OpenShop { get; set; } = null!;

    /// <summary>STM.PopupRoulette under the parent.</summary>
    public static Action<SceneObject?> OpenRoulette { get; set; } = null!;

    /// <summary>STM.PopupReward under the parent: title, gems (true) or hints, amount.</summary>
    public static Action<SceneObject, string, bool, int> PopupReward { get; set; } = null!;

    /// <summary>STM.Default_Event: the standard handling of a server reply for a popup.</summary>
    public static Action<int, MSG_paser?, Component> DefaultEvent { get; set; } = null!;

    /// <summary>Back to the defaults: the shell's scene controller, popups, sound and the ads manager when they are there.</summary>
    public static void Reset()
    {
        PlayEffectSound = name =>
        {
            if (Enum.TryParse<SoundList>(name, out var id)) SoundManager.PlayEffectSound(id);
        };
        CheckAdShow = () => SceneController.GetInstance() is { } c && c.CheckAdShow();
        ShowAd = flag => SceneController.GetInstance() is { } c ? c.ShowAd(flag) : Empty();
        SwitchSceneWithEyeCatch = (scene, parent) =>
        {
            if (SceneController.GetInstance() is { } c && Enum.TryParse<SceneController.SceneList>(scene, out var to) && parent != null)
                c.SwitchSceneWithEyeCatch(parent, to);
            else Log.Info("In-game: switch to the sub-scene " + scene + " (no scene controller).");
        };
        IsSceneLoading = () => SceneController.IsLoading;
        IsInGameScene = () => SceneController.GetInstance() is not { } c || c.CurrentScene == SceneController.SceneList.InGame;
        ShowRewardVideo = (result, place) => G.IsInitialized
            ? G.Ads.RewardAd.ProcessShow(r => result(r.IsSuccess), place)
            : NoVideo(result);
        PopupOk = (parent, title, text, onOk) =>
            (Has(STM.TemplatePopupOk) ? STM.I.PopupOk(null, parent, title, text, onOk) : null) ?? InGamePopups.Ok(parent, title, text, onOk);
        PopupGotoMain = (parent, title, text, callback, answer) =>
            (Has(STM.TemplatePopupGotoMain) ? STM.I.PopupGotoMain(new AnswerRelay(callback), parent, title, text, nameof(AnswerRelay.CallBack), answer) : null)
            ?? InGamePopups.YesNo(parent, title, text, callback, answer);
        OpenShop = (parent, target) => Has(ScriptPopupShopLite.TemplatePath) ? ScriptPopupShopLite.Open(parent, target)?.Owner : null;
        OpenRoulette = parent =>
        {
            if (!Has(STM.TemplatePopupRoulette) || STM.I.PopupRoulette(null, parent) == null)
                Log.Info("In-game: the roulette popup is not available.");
        };
        PopupReward = (parent, title, gems, amount) =>
        {
            if (!Has(STM.TemplatePopupReward) || STM.I.PopupReward(null, parent, title, !gems, amount, null, null) == null)
                InGamePopups.Ok(parent, title, "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + (gems ? " GEM" : " HINT"), null);
        };
        DefaultEvent = (type, msg, sender) => STM.I.Default_Event(sender, sender.Owner, type, msg);
    }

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
