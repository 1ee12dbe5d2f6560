/*
 * Drives one theory from a table of named delegate pairs: one reads a piece of static state, the
 * other sets it to something other than its default. For each name the test takes the starting
 * value, changes it inside a nested RunScope, checks the outer value once the scope closes, then
 * changes it there and restarts the session. A new piece of session state is covered by adding an
 * entry to the table.
 */
using System.Collections;
using Tessellink.Engine.Audio;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Shell.Sound;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Tools.Sound;

namespace Tessellink.Tests.Shell;

/// <summary>
/// The shell's, the lobby's and the shop's run-long state belongs to one game session: a second run side
/// by side starts from the defaults and leaves the first one's values alone, and a restarted game starts
/// from the defaults again. No window or port: these run beside the others.
/// </summary>
public sealed class SessionStateTests
{
    /// <summary>
    /// Ends at once without calling done; it serves as a delegate that differs from the one
    /// ShellAds starts with.
    /// </summary>
    private static IEnumerator NoAd(string place, Action<bool>? done) { yield break; }

    /// <summary>
    /// Each change has to give something unequal to the default, so setting an opener to null works
    /// only because its default is not null. The menu background is read through
    /// BackgroundColorLoop and set through SceneMain, which also shows that both names reach the
    /// same values. The sound clips are read as a count, since the dictionary itself would be the
    /// same object before and after the change.
    /// </summary>
    private static readonly Dictionary<string, (Func<object?> Read, Action Change)> Cases = new()
    {
        ["selection screen"] = (() => SelectSceneInfo.CurrentSelectType, () => SelectSceneInfo.CurrentSelectType = SelectSceneInfo.SelectType.Ranking),
        ["selection chapter page"] = (() => SelectSceneInfo.CurrentChapterPageIndex, () => SelectSceneInfo.CurrentChapterPageIndex = 3),
        ["selection chapter"] = (() => SelectSceneInfo.CurrentChapterId, () => SelectSceneInfo.CurrentChapterId = 7),
        ["selection stage page"] = (() => SelectSceneInfo.CurrentStagePageIndex, () => SelectSceneInfo.CurrentStagePageIndex = 2),
        ["menu background"] = (() => (BackgroundColorLoop.m_BackgroundIndex, BackgroundColorLoop.m_BackgroundCountTime),
            () => (SceneMain.m_BackgroundIndex, SceneMain.m_BackgroundCountTime) = (2, 1.5f)),
        ["games played"] = (() => SceneMain.m_GamePlayed, () => SceneMain.m_GamePlayed = 4),
        ["lobby music started"] = (() => SceneMain.playBGM, () => SceneMain.playBGM = true),
        ["weekly reward checked"] = (() => SceneMain.checkedOnce, () => SceneMain.checkedOnce = true),
        ["lobby chance"] = (() => SceneMain.RandomInt, () => SceneMain.RandomInt = n => n - 1),
        ["lobby reward video"] = (() => SceneMain.RewardAd, () => SceneMain.RewardAd = () => null!),
        ["lobby shop opener"] = (() => SceneMain.OpenShop, () => SceneMain.OpenShop = null),
        ["lobby coupon opener"] = (() => SceneMain.OpenCoupon, () => SceneMain.OpenCoupon = null),
        ["lobby mail opener"] = (() => SceneMain.OpenMail, () => SceneMain.OpenMail = null),
        ["lobby inventory opener"] = (() => SceneMain.OpenInven, () => SceneMain.OpenInven = null),
        ["android check"] = (() => ScriptPopupOption.IsAndroid, () => ScriptPopupOption.IsAndroid = () => true),
        ["shop reward video"] = (() => ScriptPopupShopLite.RewardAd, () => ScriptPopupShopLite.RewardAd = () => null!),
        ["shop video count"] = (() => ScriptPopupShopLite.CountSeeAds, () => ScriptPopupShopLite.CountSeeAds = () => "1"),
        ["banner view"] = (() => ShellAds.SetBannerViewState, () => ShellAds.SetBannerViewState = _ => { }),
        ["native ad loading"] = (() => ShellAds.IsNativeAdLoading, () => ShellAds.IsNativeAdLoading = () => true),
        ["interstitial"] = (() => ShellAds.ShowInterstitial, () => ShellAds.ShowInterstitial = NoAd),
        ["screen density"] = (() => SetThresholdScript.ScreenDpi, () => SetThresholdScript.ScreenDpi = 420),
        ["sound clips"] = (() => SoundManager.m_audioDic.Count,
            () => SoundManager.m_audioDic[SoundList.Sound_Effect_Coin] = AudioClip.FromWav("coin.wav", WavFile.Write(1000, new short[10]))),
    };

    /// <summary>
    /// The theory gets only the names and looks the delegates up itself, so a failing case is
    /// reported by a readable name.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_value_belongs_to_the_session_that_set_it(string name)
    {
        var (read, change) = Cases[name];
        object? start = read();

        using (RunScope.Begin())
        {
            Assert.Equal(start, read());
            change();
            Assert.NotEqual(start, read());
        }
        // The first session is current again, and the change made inside the scope must not show
        // here.
        Assert.Equal(start, read());

        // Without a change in this session the check after the restart would pass even if Restart
        // reset nothing.
        change();
        Assert.NotEqual(start, read());
        GameSession.Restart();
        Assert.Equal(start, read());
    }
}
