/*
 * Loads one native ad through the ads manager, shows it in the sample panel and checks the texts,
 * the registered view and both kinds of click.
 */
using Tessellink.Engine;

namespace Tessellink.Tests.Ads;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for state
/// shared across the process.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SampleNativeAdPanelTests
{
    [Fact]
    public void The_panel_shows_the_record_counts_its_view_and_reports_clicks()
    {
        using var game = new AdsGame();
        var results = new List<CustomFbNativeAd.Info?>();
        game.Ads.StartRoutine(game.Ads.FbNativeAd.Load(null, (_, info) => results.Add(info), false, false, "메인"));
        Assert.True(game.StepUntil(() => results.Count > 0));
        var info = results[0]!;

        var panel = SampleNativeAdPanel.Show(info, new SceneObject("screen"));
        Assert.Equal(AudienceNetworkSdk.SampleTitle, panel.Title.Text);
        Assert.Equal(AudienceNetworkSdk.SampleSubtitle, panel.Subtitle.Text);
        Assert.Contains(panel.Owner, info.NativeAd!.RegisteredViews);

        panel.CallToAction.SendClick();
        Assert.True(game.StepUntil(() => game.AdLog.Length == 1));
        // The logged line ends with the place given to Load and a count of one.
        Assert.Equal(["pay_ad||band|메인|1"], game.AdLog);
        panel.AdChoices.SendClick();
        Assert.Equal(AdsType.AdChoices, game.Clicked[^1].Type);
    }
}
