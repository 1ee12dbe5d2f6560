/*
 * Drives the lobby's ranking and coupon actions in an offline game that each test starts with
 * LobbyGame.OfflineIdle. A test calls the scene's method or clicks the button, then searches the
 * world for the popup that must, or must not, be there. Changes that need several frames are
 * awaited with StepUntil, whose limit counts steps.
 */
using Tessellink.Engine.UI;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Lobby;

/// <summary>The lobby's ranking and coupon buttons offline.</summary>
public sealed class LobbyNicknameAndCouponTests
{
    [Fact]
    public void Offline_the_ranking_button_goes_to_the_ranking_without_asking_for_a_nickname()
    {
        using var g = LobbyGame.OfflineIdle();
        Assert.Equal("", STD.I.m_myNick);

        g.Lobby().Show_Ranking();

        Assert.Equal(SelectSceneInfo.SelectType.Ranking, SelectSceneInfo.CurrentSelectType);
        g.Step(5);
        Assert.Null(g.World.FindComponent<ScriptPopupText>());
    }

    [Fact]
    public void Offline_the_coupon_button_is_locked()
    {
        using var g = LobbyGame.OfflineIdle();
        g.Step();
        var button = g.Lobby().Owner.Find("Button_Coupon")!.GetComponent<Button>()!;

        Assert.False(button.IsEnabled);
        Assert.True(g.Lobby().Owner.Find("OfflineMark")!.ActiveSelf);
        // The click is sent despite the disabled state, so the lock is proved by the missing popup
        // and not by the flag alone.
        button.SendClick();
        g.Step();
        Assert.Null(g.World.FindComponent<ScriptPopupCoupon>());
    }

    [Fact]
    public void The_coupon_popup_opens_once_over_the_lobby_and_the_back_key_closes_it()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();

        lobby.Show_Coupon();

        // No step comes between the call and this search, so Show_Coupon has to create the popup
        // before it returns.
        var coupon = g.World.FindComponent<ScriptPopupCoupon>();
        Assert.NotNull(coupon);
        Assert.True(coupon!.Owner.IsDescendantOf(lobby.m_PopupParent));
        Assert.Equal(STM.I.Trans("쿠폰 번호를 입력하세요"), coupon.m_textbox_coupon_id.Placeholder);
        // A second press while it is open opens nothing more.
        lobby.Show_Coupon();
        Assert.Single(g.World.FindComponents<ScriptPopupCoupon>());

        // The back key is pressed only after the popup has reached READY_TOUCH.
        Assert.True(g.StepUntil(() => coupon.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 60));
        g.Game.Host.Back();
        Assert.True(g.StepUntil(() => !coupon.IsAlive, 120), "the back key did not close the coupon popup");
        Assert.True(g.StepUntil(g.IsIdle));
    }
}
