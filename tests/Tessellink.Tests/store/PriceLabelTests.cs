/*
 * Checks the text that PurchasePriceSetter writes into a label, from the price list and the
 * current language. A test sets the language, and the price file if it needs its own, then makes a
 * label and steps one frame, in which the setter reads the list and fills the label. A label whose
 * price cannot be found keeps the text it had, so the tests start it with a placeholder. The last
 * test compares the packaged list with the products in the game settings.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>The gem products' price labels: the packaged price list, by language.</summary>
public sealed class PriceLabelTests
{
    /// <summary>
    /// A label still showing this after a frame is one the setter left alone.
    /// </summary>
    private const string Placeholder = "-";

    private static Label Label(StoreGame game, int id)
    {
        var o = new SceneObject("Price " + id);
        var label = o.AddComponent<Label>();
        label.Text = Placeholder;
        o.AddComponent(new PurchasePriceSetter { Id = id });
        return label;
    }

    /// <summary>
    /// The language picks both the amount and its form: 1100 with the sign straight after it for
    /// Korean, 120 with a space before the sign for Japanese, and dollars with the sign in front
    /// for English. German has no column of its own here and gets dollars.
    /// </summary>
    [Theory]
    [InlineData(TABLE_LANG_X.KO, 0, "1100원")]
    [InlineData(TABLE_LANG_X.JA, 0, "120 円")]
    [InlineData(TABLE_LANG_X.EN, 0, "$ 0.99")]
    [InlineData(TABLE_LANG_X.DE, 2, "$ 9.99")]
    [InlineData(TABLE_LANG_X.KO, 2, "11000원")]
    public void The_label_shows_the_price_list_in_the_players_currency(TABLE_LANG_X lang, int id, string text)
    {
        using var game = new StoreGame(new FakeBillingService());
        STM.I.Lang_X = (int)lang;
        var label = Label(game, id);
        game.Host.Step();
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void A_product_the_store_has_listed_still_shows_the_packaged_price()
    {
        var billing = new FakeBillingService();
        using var game = new StoreGame(billing);
        STM.I.Lang_X = (int)TABLE_LANG_X.KO;
        // The store has now listed the product, yet the label must still come from the price list.
        billing.DeliverProducts(GlobalDefine.InApp_Item_Sku_0);
        var listed = Label(game, 0);
        game.Host.Step();
        Assert.Equal("1100원", listed.Text);
    }

    [Fact]
    public void Labels_that_come_up_in_one_frame_read_the_file_once()
    {
        using var game = new StoreGame(new FakeBillingService());
        var labels = new[] { Label(game, 0), Label(game, 2) };
        game.Host.Step();
        // Both labels start in the same frame, so a count of 2 would mean that each had read the
        // file for itself.
        Assert.Equal(1, PurchasePriceSetter.LoadCount);
        Assert.All(labels, l => Assert.NotEqual(Placeholder, l.Text));
    }

    /// <summary>
    /// The language is Japanese throughout. An entry without Price_JPE gives an empty amount, so
    /// only " 円" shows, and numbers are read as well as strings. Ids 1 and -1 lie outside a list of
    /// one entry, and an object at the root or cut-off text gives no list; these rows keep the
    /// placeholder.
    /// </summary>
    [Theory]
    [InlineData("""[{"Price_KRW":"1100","Price_USD":"0.99"}]""", 0, " 円")]
    [InlineData("""[{"Price_KRW":1100,"Price_USD":0.99,"Price_JPE":120}]""", 0, "120 円")]
    [InlineData("""[{"Price_JPE":"120"}]""", 1, Placeholder)]
    [InlineData("""[{"Price_JPE":"120"}]""", -1, Placeholder)]
    [InlineData("""{"Price_JPE":"120"}""", 0, Placeholder)]
    [InlineData("""[{"Price_JPE":""", 0, Placeholder)]
    public void The_list_in_the_data_folder_wins_and_an_entry_it_lacks_keeps_the_labels_text(string file, int id, string text)
    {
        using var game = new StoreGame(new FakeBillingService());
        STM.I.Lang_X = (int)TABLE_LANG_X.JA;
        // The file has to be in place before the step, because the list is read when the label
        // comes up.
        Assert.True(FileIOManager.WriteTextFile(PurchasePriceSetter.PriceFileName, PurchasePriceSetter.PriceFileExtension, file));
        var label = Label(game, id);
        game.Host.Step();
        Assert.Equal(text, label.Text);
        if (text == Placeholder) Assert.True(game.Game.Logs.Contains("PurchasePriceSetter", LogLevel.Error));
    }

    /// <summary>
    /// The first entry is good in each row, but a number, an array or a repeated key after it
    /// spoils the whole list, so even label 0 gets no price.
    /// </summary>
    [Theory]
    [InlineData("""[{"Price_JPE":"120"}, 5]""")]
    [InlineData("""[{"Price_JPE":"120"}, ["x"]]""")]
    [InlineData("""[{"Price_JPE":"120"}, {"Price_JPE":"1","Price_JPE":"2"}]""")]
    public void A_list_with_an_entry_that_is_not_one_price_is_unreadable_for_every_label(string file)
    {
        using var game = new StoreGame(new FakeBillingService());
        STM.I.Lang_X = (int)TABLE_LANG_X.JA;
        Assert.True(FileIOManager.WriteTextFile(PurchasePriceSetter.PriceFileName, PurchasePriceSetter.PriceFileExtension, file));
        var first = Label(game, 0);
        game.Host.Step();
        // A label made after the failed read must fare like the first: the list stays empty, not
        // half filled.
        var later = Label(game, 0);
        game.Host.Step();
        Assert.Equal((Placeholder, Placeholder), (first.Text, later.Text));
        Assert.Empty(PurchasePriceSetter.PriceList!);
        Assert.True(game.Game.Logs.Contains("the price file cannot be read", LogLevel.Error));
    }

    [Fact]
    public void The_packaged_list_prices_the_three_gem_products_in_every_currency()
    {
        using var game = new StoreGame(new FakeBillingService());
        PurchasePriceSetter.LoadPriceInfo();
        var list = PurchasePriceSetter.PriceList!;
        Assert.Equal(PurchasePriceSetter.ProductKeys.Length, list.Count);
        var templates = G.GameSettings.InAppProducts!;
        for (int i = 0; i < list.Count; i++)
        {
            // List entry i belongs to ProductKeys[i]; the template is looked up by key, so the
            // order of the templates does not matter.
            var template = Array.Find(templates, t => t?.Key == PurchasePriceSetter.ProductKeys[i])!;
            // The list agrees with the prices the store is given for the same products.
            Assert.Equal(template.PriceKrw.ToString(System.Globalization.CultureInfo.InvariantCulture), list[i].KRW);
            // PriceUsd counts cents: 99 / 100m gives "0.99". Decimal division keeps the two places
            // exact.
            Assert.Equal((template.PriceUsd / 100m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), list[i].USD);
            // The yen price is compared with no template; it only has to be a whole number above
            // zero.
            Assert.True(int.TryParse(list[i].JPE, out int yen) && yen > 0);
        }
    }
}
