/*
 * Plays a sample ad from start to finish through the shop and checks the reward. Unlike the tests
 * with a scripted ad, the result comes from the game's own ad unit, so loading, showing and
 * rewarding all have to work together.
 */
using Tessellink.Tests.Ads;
using Tessellink.Ads;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The shop's video through the game's own rewarded unit and its stand-in network.</summary>
public sealed class ShopVideoTests
{
    [Fact]
    public void A_sample_video_watched_to_the_end_pays_ten_gems()
    {
        using var ads = new AdsGame();
        using var stage = new ShopStage(ads.Host);
        // The ad must have loaded before the shop asks for it.
        Assert.True(ads.StepUntil(() => ads.Ads.RewardAd.IsAvailable()), "no sample ad loaded");
        var shop = stage.Open();
        Assert.True(ads.StepUntil(() => shop.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));

        shop.Show_VideoAd();
        Assert.True(ads.StepUntil(() => SampleAdOverlay.Showing().Count == 1), "no sample ad shown");
        // Nothing is clicked here: the popup appears only if the video runs to its end and reports
        // a reward.
        Assert.True(ads.StepUntil(() => ads.World.FindComponent<ScriptPopupReward>() != null), "no reward popup");

        // The balance started at zero, so it equals the reward itself; the saved text must hold
        // the same 10.
        Assert.Equal(ScriptPopupShopLite.VideoRewardGems, Net_ST.I.INVEN_GEM);
        Assert.Equal("10", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.Equal(ScriptPopupShopLite.VideoAdPlace, Assert.Single(ads.Rewarded).Place);
        Assert.DoesNotContain(shop.Owner.Children, c => c.IsAlive && c.Name == "PopupLoading");
    }
}
