/*
 * Checks how an AdMob native ad is written into a view's widgets and how touches on them become
 * clicks. Most tests call Fill, which runs the view's loading routine to its yes-or-no answer, and
 * then read the labels, the textures and the assets registered on the ad. Ad and Image build
 * variations of the sample ad. The touch tests fill first, because filling puts the click checkers
 * on the tappable widgets, then set the view object active or inactive and tap at a widget's
 * pixel.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;

namespace Tessellink.Tests.Ads;

public sealed class AdmobNativeAdTargetWidgetTests
{
    private const string Place = "Test_AdmobNativeAd";

    /// <summary>Fills the view through its routine and returns its answer.</summary>
    private static bool Fill(NativeAdStage stage, AdmobNativeAdTarget view, AdmobNativeAd ad, string place = Place)
    {
        // Null means that no answer has come yet, which keeps a refusal (false) apart from a
        // routine that is still running.
        bool? answer = null;
        view.StartRoutine(view.OnProcessNativeAdLoaded(ad, place, ok => answer = ok));
        Assert.True(stage.Game.StepUntil(() => answer != null));
        return answer!.Value;
    }

    /// <summary>The sample ad with other texts or rating.</summary>
    private static AdmobNativeAd Ad(string headline = AdmobSdk.SampleNativeHeadline, string price = AdmobSdk.SampleNativePrice,
        string store = AdmobSdk.SampleNativeStore, double rating = AdmobSdk.SampleNativeStarRating)
    {
        // Copies the sample field by field into a new object, so what one ad registers or refuses
        // is not carried over to the next.
        var sample = AdmobSdk.SampleNativeAd();
        return new AdmobNativeAd
        {
            Images = sample.Images, Icon = sample.Icon, AdChoicesLogo = sample.AdChoicesLogo, Headline = headline, Body = sample.Body,
            CallToAction = sample.CallToAction, Advertiser = sample.Advertiser, Price = price, Store = store, StarRating = rating,
        };
    }

    /// <summary>
    /// The size is passed apart from the decoded picture, so a test can give the same picture any
    /// shape.
    /// </summary>
    private static AdmobNativeImage Image(int width, int height) =>
        new(AudienceNetworkSdk.DecodeSampleImage(AudienceNetworkSdk.SampleCoverUrl)!.Image, width, height);

    [Fact]
    public void The_sample_fills_every_widget_registers_its_assets_and_checks_clicks_on_the_tappable_ones()
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        var ad = AdmobSdk.SampleNativeAd();
        Assert.True(Fill(stage, view, ad));

        Assert.Equal(AdmobSdk.SampleNativeHeadline, view.HeadlineLabel!.Text);
        Assert.Equal(AdmobSdk.SampleNativeBody, view.BodyLabel!.Text);
        Assert.Equal(AdmobSdk.SampleNativeCallToAction, view.CallToActionLabel!.Text);
        Assert.Equal(AdmobSdk.SampleNativeAdvertiser, view.AdvertiserLabel!.Text);
        Assert.Equal(AdmobSdk.SampleNativePrice, view.PriceLabel!.Text);
        Assert.Equal(AdmobSdk.SampleNativeStore, view.StoreLabel!.Text);
        Assert.Equal("4.5", view.StarRatingLabel!.Text);
        Assert.Same(ad.Images[0].Image, view.MainTexture!.Texture);
        // Compares with the whole enum, so a value added to AdmobNativeAsset fails here until the
        // sample ad registers it too.
        Assert.Equal(Enum.GetValues<AdmobNativeAsset>().ToHashSet(), ad.Registered.Keys.ToHashSet());

        Widget[] tappable = [view.MainTexture, view.IconTexture!, view.HeadlineLabel, view.CallToActionLabel, view.AdvertiserLabel,
            view.PriceLabel, view.StoreLabel, view.StarRatingLabel];
        // The ?. turns a missing checker into null, which then fails the comparison with Place
        // instead of throwing.
        Assert.All(tappable, w => Assert.Equal(Place, w.Owner.GetComponent<AdmobNativeClickChecker>()?.Place));
        // The body text and the AdChoices logo are registered with the ad but get no checker, so
        // touches on them are not counted as clicks.
        Assert.Null(view.BodyLabel.Owner.GetComponent<AdmobNativeClickChecker>());
        Assert.Null(view.AdChoicesLogoTexture!.Owner.GetComponent<AdmobNativeClickChecker>());
    }

    /// <summary>
    /// The height is width × picture height / picture width. For a widget 600 wide, 1200×628 gives
    /// 314, 400×400 gives 600 and 300×600 gives 1200, so tall pictures are not cut to the old
    /// height.
    /// </summary>
    [Theory]
    [InlineData(1200, 628)]
    [InlineData(400, 400)]
    [InlineData(300, 600)]
    public void The_main_image_keeps_the_widgets_width_and_takes_the_pictures_shape(int width, int height)
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        // Read before the fill, because the expected height is worked out from the width the
        // widget had at the start.
        float shown = view.MainTexture!.Width;
        Assert.True(Fill(stage, view, new AdmobNativeAd { Images = [Image(width, height)] }));
        Assert.Equal(shown, view.MainTexture.Width);
        Assert.Equal(shown * height / width, view.MainTexture.Height, 3);
    }

    /// <summary>
    /// The whole number matters here: 3.0 must keep its zero and not be shortened to 3.
    /// </summary>
    [Theory]
    [InlineData(3.0, "3.0")]
    [InlineData(4.5, "4.5")]
    public void The_rating_shows_one_decimal(double rating, string text)
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        Assert.True(Fill(stage, view, Ad(rating: rating)));
        Assert.Equal(text, view.StarRatingLabel!.Text);
    }

    [Fact]
    public void An_ad_without_price_store_or_rating_leaves_those_labels_as_they_were()
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        // The first fill puts known texts in the labels, so the second can show that an empty
        // price, an empty store and a rating of 0 are skipped and not written as blanks.
        Assert.True(Fill(stage, view, Ad()));
        var next = Ad(headline: "Next", price: "", store: "", rating: 0);
        Assert.True(Fill(stage, view, next));
        Assert.Equal("Next", view.HeadlineLabel!.Text);
        Assert.Equal(AdmobSdk.SampleNativePrice, view.PriceLabel!.Text);
        Assert.Equal(AdmobSdk.SampleNativeStore, view.StoreLabel!.Text);
        Assert.Equal("4.5", view.StarRatingLabel!.Text);
        // A skipped text is not registered either, though its label still shows the text of the ad
        // before.
        Assert.False(next.Registered.ContainsKey(AdmobNativeAsset.Price));
        Assert.False(next.Registered.ContainsKey(AdmobNativeAsset.Store));
    }

    [Fact]
    public void A_refused_icon_registration_ends_the_fill_and_the_slot_counts_a_failed_show()
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        Assert.True(Fill(stage, view, Ad()));
        var refused = Ad(headline: "Never shown");
        refused.RefusedAssets.Add(AdmobNativeAsset.Icon);
        Assert.False(Fill(stage, view, refused));
        Assert.True(stage.Game.Logs.Contains("NativeAd IconTexture Register Failed", LogLevel.Error));
        // The headline is still that of the first ad, so the icon is registered before the
        // headline is written, and a refusal stops the steps after it.
        Assert.Equal(AdmobSdk.SampleNativeHeadline, view.HeadlineLabel!.Text);

        // The second half sends the same refusal through a slot: the load succeeds but the fill
        // answers false, so the state is FailedToShow rather than FailedToLoad, and the retry
        // count and an unfilled event follow.
        var failing = AdmobSdk.SampleNativeAd();
        failing.RefusedAssets.Add(AdmobNativeAsset.Icon);
        AdmobSdk.NativeAdSource = () => failing;
        var slot = AdmobNativeAdObject.Attach(stage.Admob(), Place, autoShow: true);
        Assert.True(stage.Game.StepUntil(() => stage.Shown(AdsType.AdmobNativeAd).Length == 1));
        Assert.Equal(AdmobNativeAdObject.AdState.FailedToShow, slot.State);
        Assert.Equal(1, slot.RetryCount);
        Assert.False(stage.Shown(AdsType.AdmobNativeAd)[0].IsFilled);
    }

    [Fact]
    public void A_view_gone_before_its_queued_fill_runs_answers_false()
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        bool? answer = null;
        view.OnNativeAdLoaded(Ad(), Place, ok => answer = ok);
        // Destroyed before a frame has run, so the queued fill finds its view gone. The callback
        // must be called all the same, or whoever waits for it would wait for ever.
        view.Owner.Destroy();
        stage.Game.Host.Step(2);
        // Assert.False also fails on null, so this proves that an answer came, not just that it
        // was not true.
        Assert.False(answer);
    }

    [Fact]
    public void A_touch_ending_on_a_tappable_asset_posts_one_click_and_on_the_body_none()
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        Assert.True(Fill(stage, view, Ad()));
        // The fill was run without a slot, so the test itself makes the view active; a hidden view
        // takes no touch.
        view.ViewObject!.SetActive(true);

        stage.Game.Host.Tap(stage.PixelOf(view.HeadlineLabel!));
        var click = Assert.Single(stage.Game.Clicked);
        Assert.Equal((AdsType.AdmobNativeAd, Place), (click.Type, click.Place));

        stage.Game.Host.Tap(stage.PixelOf(view.BodyLabel!));
        // Still the one click from the headline, and the log below likewise holds its one line.
        Assert.Single(stage.Game.Clicked);
        Assert.Equal(["pay_ad||full|" + Place + "|1"], stage.Game.AdLog);
    }

    /// <summary>
    /// Each checker judges a touch by itself and does not use it up, so two widgets under one
    /// finger give two clicks.
    /// </summary>
    [Fact]
    public void A_touch_over_two_overlapping_assets_counts_for_each()
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        Assert.True(Fill(stage, view, Ad()));
        view.ViewObject!.SetActive(true);
        // The advertiser's line laid over the headline.
        view.AdvertiserLabel!.Owner.LocalPosition = view.HeadlineLabel!.Owner.LocalPosition;

        stage.Game.Host.Tap(stage.PixelOf(view.HeadlineLabel));
        Assert.Equal(2, stage.Game.Clicked.Count);
    }

    [Fact]
    public void A_hidden_view_counts_no_touch()
    {
        using var stage = new NativeAdStage();
        var view = stage.Admob();
        // Filling first puts the checkers in place, so the empty list is due to the hidden view
        // and not to missing checkers.
        Assert.True(Fill(stage, view, Ad()));
        view.ViewObject!.SetActive(false);
        stage.Game.Host.Tap(new Vector2(360, 640));
        stage.Game.Host.Tap(stage.PixelOf(view.HeadlineLabel!));
        Assert.Empty(stage.Game.Clicked);
    }
}
