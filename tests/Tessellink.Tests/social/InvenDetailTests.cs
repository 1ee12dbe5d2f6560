/*
 * Tests the item detail without a server, so that the count held and the prices come from the test
 * itself. Two theories check plain arithmetic: the slider's quantity and the width of the
 * inventory gauge. The other tests open a detail under an inventory popup and call its button
 * handlers. The first sell press only unfolds the sale controls, so tests of the quantity make
 * that press before they use the arrows.
 */
using System.Text.Json.Nodes;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The item detail's quantity, value boxes and sale controls, offline.</summary>
public sealed class InvenDetailTests : IDisposable
{
    private readonly GameHost game;
    private readonly ShopStage stage;

    public InvenDetailTests()
    {
        game = new GameHost(options: new LaunchOptions { Offline = true });
        // Set before the stage and the templates exist, so no popup is opened while the host might
        // still go online.
        game.Host.Services.Reachability.ForceOffline = true;
        stage = new ShopStage(game.Host);
        InvenTemplates.Register(game.Host.World);
    }

    public void Dispose()
    {
        stage.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// The quantity is 1 + value × (owned − 1), rounded and kept between 1 and the number held.
    /// Half way with 7 held is 1 + 0.5 × 6 = 4; with a single unit the slider has no effect. Values
    /// outside 0 to 1 stop at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 7, 1)]
    [InlineData(1f, 7, 7)]
    [InlineData(0.5f, 7, 4)]
    // Halves go to the even neighbour: 2.5 -> 2, 1.5 -> 2.
    [InlineData(0.5f, 4, 2)]
    [InlineData(0.5f, 2, 2)]
    [InlineData(0.3f, 1, 1)]
    [InlineData(1.7f, 3, 3)]
    [InlineData(-1f, 3, 1)]
    public void The_slider_sells_from_one_to_everything_held(float value, int owned, int count) =>
        Assert.Equal(count, ScriptPopupInvenDetail.SellCount(value, owned));

    /// <summary>
    /// The fill is count × width / max, rounded down: 7 × 300 / 30 = 70, and 1 × 100 / 3 = 33. A
    /// maximum of zero gives an empty gauge instead of a division by zero, and 31 of 30 stops at
    /// the full width.
    /// </summary>
    [Theory]
    [InlineData(7, 30, 300, 70)]
    [InlineData(0, 30, 300, 0)]
    [InlineData(7, 0, 300, 0)]
    [InlineData(31, 30, 300, 300)]
    [InlineData(1, 3, 100, 33)]
    public void The_gauge_fills_stacks_held_over_the_most_allowed(int count, int max, int width, int fill) =>
        Assert.Equal(fill, ScriptPopupInven.GaugeWidth(count, max, width));

    /// <summary>
    /// Opens a detail for item 1 as a child of the inventory popup, with the price entry given as
    /// JSON. It returns only once the detail takes taps, so callers can press at once.
    /// </summary>
    private (ScriptPopupInven Inven, ScriptPopupInvenDetail Detail) Open(int owned, string price)
    {
        var o = game.Host.World.Templates.Instantiate(ScriptPopupInven.TemplatePath, stage.Parent)!;
        o.SetActive(true);
        var inven = o.GetComponent<ScriptPopupInven>()!;
        var d = game.Host.World.Templates.Instantiate(ScriptPopupInvenDetail.TemplatePath, o)!;
        d.SetActive(true);
        var detail = d.GetComponent<ScriptPopupInvenDetail>()!;
        detail.InvenDetail_Init(inven, 1, owned, JsonNode.Parse(price));
        Assert.True(game.Host.StepUntil(() => detail.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        return (inven, detail);
    }

    [Fact]
    public void The_first_press_unfolds_the_controls_and_the_background_grows_by_their_height()
    {
        var (_, detail) = Open(5, "{\"uid\":1,\"sell_gold\":5,\"is_sell\":true}");
        // Height and button position are read before the press, because the test checks how far
        // they move: the background grows and the sell button drops by the same amount.
        float height = detail.m_group_base.Height;
        var sellAt = detail.m_button_sell.LocalPosition;
        Assert.False(detail.m_group_control.ActiveSelf);

        detail.Click_Sell();
        Assert.True(detail.m_group_control.ActiveSelf);
        Assert.Equal(height + detail.m_controlHeight, detail.m_group_base.Height);
        Assert.Equal(sellAt.Y - detail.m_controlHeight, detail.m_button_sell.LocalPosition.Y);
        // Unfolding must not count as a sale.
        Assert.False(detail.m_salePending);
    }

    [Fact]
    public void Only_the_currencies_an_item_sells_for_show_their_box_at_unit_times_quantity()
    {
        // A price of zero counts as not sold for that currency, so only gold is left. One press of
        // the right arrow makes the quantity 2, and 5 × 2 gives the 10 shown.
        var (_, detail) = Open(5, "{\"uid\":1,\"sell_gem\":0,\"sell_gold\":5,\"sell_heart\":0,\"is_sell\":true}");
        detail.Click_Sell();
        detail.Click_Right();
        Assert.Equal(2, detail.m_sell_count);
        Assert.True(detail.m_sell_gold.ActiveSelf);
        Assert.False(detail.m_sell_gem.ActiveSelf);
        Assert.False(detail.m_sell_heart.ActiveSelf);
        Assert.Equal(0, detail.m_sell_gem.GetComponent<Sprite>()!.Width);
        Assert.Equal("10", detail.m_sell_gold.Find(ScriptPopupInvenDetail.Paths.AmountLabelName)!.GetComponent<Label>()!.Text);
        // The one box left sits in the middle.
        Assert.Equal(0, detail.m_sell_gold.LocalPosition.X, 3);
    }

    [Fact]
    public void With_one_unit_held_the_quantity_is_one_and_the_arrows_do_nothing()
    {
        var (_, detail) = Open(1, "{\"uid\":1,\"sell_gold\":5,\"is_sell\":true}");
        detail.Click_Sell();
        detail.Click_Right();
        detail.Click_Left();
        // Nothing lies between one and everything held, so the slider stays at its start in spite
        // of the arrows.
        Assert.Equal(0, detail.m_control_slider.Value);
        Assert.Equal(1, detail.m_sell_count);
        Assert.Equal("1", detail.m_label_sell_count.Text);
    }

    [Fact]
    public void An_item_the_client_table_lacks_destroys_its_detail()
    {
        // This valid detail is opened only to get an inventory popup as the parent for the one
        // under test.
        var (inven, _) = Open(1, "{\"uid\":1,\"is_sell\":true}");
        var d = game.Host.World.Templates.Instantiate(ScriptPopupInvenDetail.TemplatePath, inven.Owner)!;
        d.SetActive(true);
        d.GetComponent<ScriptPopupInvenDetail>()!.InvenDetail_Init(inven, 777, 2, null);
        // The object is checked after one step, not straight after the call.
        game.Host.Step();
        Assert.False(d.IsAlive);
    }
}
