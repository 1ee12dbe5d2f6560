using System.Collections;
using Tessellink.Engine;

namespace Tessellink;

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

    /// <summary>Back to the defaults.</summary>
    public static void Reset()
    {
        PlayEffectSound = _ => { };
        CheckAdShow = () => false;
        ShowAd = _ => Empty();
        SwitchSceneWithEyeCatch = (scene, _) => Log.Info("In-game: switch to the sub-scene " + scene + " (no scene controller yet).");
        IsSceneLoading = () => false;
        IsInGameScene = () => true;
        ShowRewardVideo = (result, _) => NoVideo(result);
        PopupOk = InGamePopups.Ok;
        PopupGotoMain = InGamePopups.YesNo;
        OpenShop = (_, _) => null;
        OpenRoulette = _ => Log.Info("In-game: the roulette popup is not available yet.");
        PopupReward = (parent, title, gems, amount) =>
            InGamePopups.Ok(parent, title, "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + (gems ? " GEM" : " HINT"), null);
        DefaultEvent = (_, _, _) => { };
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
