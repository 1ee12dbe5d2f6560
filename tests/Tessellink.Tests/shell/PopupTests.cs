/*
 * Drives the shell's popups in the headless world of PopupStage, from opening to answer and
 * destruction. A popup is handed the opener and the name of a method on it; the Opener records
 * each call, so Answers shows which answers came, how many and in what order. A popup passes
 * through CREATED, READY_TOUCH, CLOSE_ANI and CLOSED, and taps count only in READY_TOUCH, which is
 * why the tests call Ready before they click. Closing and flying run on game time, so the tests
 * step the host before they look at the outcome.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Tests.Shell;

public sealed class PopupTests
{
    [Fact]
    public void Ok_popup_answers_once_only_while_it_takes_taps_and_then_destroys_itself()
    {
        using var s = new PopupStage();
        var o = STM.I.PopupOk(s.Screen, s.Parent, "제목", "본문", "CallBack", "ok_확인")!;
        var popup = o.GetComponent<ScriptPopupOk>()!;
        s.Step();
        Assert.Equal(ScriptPopupBase.UI_STATE.CREATED, popup.m_UI_SATATE);
        // This click comes too early: it must give no answer and must not start the closing
        // either.
        popup.m_BtnOk.SendClick();
        Assert.Empty(s.Screen.Answers);
        Assert.Equal(ScriptPopupBase.UI_STATE.CREATED, popup.m_UI_SATATE);

        s.Ready(popup);
        // Changed after opening to show that the answer is read at the moment of the click.
        popup.m_Ok_return = "ok_바뀜";
        popup.m_BtnOk.SendClick();
        // The first click has already moved the popup to CLOSE_ANI, so the backdrop and the close
        // button must not answer a second time.
        popup.m_BtnShadow.SendClick();
        popup.m_BtnClose.SendClick();
        Assert.Equal(new[] { "ok_바뀜" }, s.Screen.Answers);
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        s.Game.Host.StepSeconds(0.4);
        Assert.False(o.IsAlive);
        // The component can still be read after its object is destroyed, which lets the final
        // state be checked.
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSED, popup.m_UI_SATATE);
    }

    [Fact]
    public void Single_ok_layout_and_placement_follow_the_parent()
    {
        using var s = new PopupStage();
        // Three different coordinates show which one changes: the popup keeps the parent's x and y
        // and goes from z 5 to 4.
        s.Parent.LocalPosition = new Vector3(3, 4, 5);
        var o = STM.I.PopupOk(s.Screen, s.Parent, "t", "x", null, null)!;
        var popup = o.GetComponent<ScriptPopupOk>()!;
        Assert.Equal(PopupStage.ParentDepth + 10, o.GetComponent<Panel>()!.Depth);
        Assert.Equal(new Vector3(3, 4, 4), o.LocalPosition);
        Assert.Same(s.Parent, o.Parent);
        Assert.False(popup.m_BtnCancel.Owner.ActiveSelf);
        var ok = popup.m_BtnOk.GetComponent<Widget>()!;
        // No frame has been stepped yet, so the anchors are resolved by hand before the width is
        // measured.
        ok.UpdateAnchors();
        Assert.Equal(230, ok.Width, 3);
        // The go-to-main popup has depth 100 under the same parent, where an ordinary popup gets
        // 40 + 10 = 50.
        Assert.Equal(100, STM.I.PopupGotoMain(s.Screen, s.Parent, "t", "x", "CallBack", "ok_메인화면")!.GetComponent<Panel>()!.Depth);
    }

    [Fact]
    public void Back_key_clicks_the_close_button_of_the_top_popup_only()
    {
        using var s = new PopupStage();
        var under = STM.I.PopupOk(s.Screen, s.Parent, "1", "1", "CallBack", "ok_아래")!.GetComponent<ScriptPopupOk>()!;
        var top = STM.I.PopupOk(s.Screen, s.Parent, "2", "2", "CallBack", "ok_위")!.GetComponent<ScriptPopupOk>()!;
        s.Ready(top);
        s.Back();
        Assert.Equal(new[] { "ok_위" }, s.Screen.Answers);
        // The lower popup was able to take taps too, so its unchanged state shows that the key
        // went to the top one alone.
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, under.m_UI_SATATE);
    }

    [Fact]
    public void Yes_no_sends_each_answer_and_without_a_no_method_back_only_closes()
    {
        using var s = new PopupStage();
        var yn = STM.I.PopupYesNo(s.Screen, s.Parent, "t", "x", "CallBack", "ok_예", "CallBackNo", "ok_아니오")!.GetComponent<ScriptPopupOk>()!;
        s.Ready(yn);
        Assert.True(yn.m_BtnCancel.Owner.ActiveSelf);
        yn.m_BtnCancel.SendClick();
        Assert.Equal(new[] { "no:ok_아니오" }, s.Screen.Answers);

        // With no method for "no", back has nobody to tell: the popup starts closing, and Answers
        // still holds just the entry of the first popup.
        var only = STM.I.PopupYesNo(s.Screen, s.Parent, "t", "x", "CallBack", "ok_예", null, null)!.GetComponent<ScriptPopupOk>()!;
        s.Ready(only);
        s.Back();
        Assert.Single(s.Screen.Answers);
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, only.m_UI_SATATE);
    }

    [Fact]
    public void Text_popup_answers_with_everything_typed_and_back_closes_unanswered()
    {
        using var s = new PopupStage();
        var text = STM.I.PopupText(s.Screen, s.Parent, "CallBack", "ok_건의한다", "제목", "", "입력", false)!.GetComponent<ScriptPopupText>()!;
        Assert.Equal(1, text.m_textlabel.MaxLines);
        Assert.Equal("입력", text.m_textInput.Placeholder);
        // Calls the handler directly, so the check for readiness has to sit in the handler and not
        // only in the button.
        text.Button_OK();
        Assert.Empty(s.Screen.Answers);
        s.Ready(text);
        // The typed text contains the separator itself. The answer "ok_건의한다|a|b" is cut at its
        // first "|", which leaves "a|b" whole as the payload.
        text.m_textInput.Text = "a|b";
        text.m_BtnOk.SendClick();
        text.m_BtnOk.SendClick();
        var answer = Assert.Single(s.Screen.Answers);
        Assert.Equal("ok_건의한다|a|b", answer);
        Assert.Equal("ok_건의한다", ScriptPopupText.Action(answer));
        Assert.Equal("a|b", ScriptPopupText.Payload(answer));

        var other = STM.I.PopupText(s.Screen, s.Parent, "CallBack", "ok_x", "t", "start", "", true)!.GetComponent<ScriptPopupText>()!;
        // The last argument of PopupText chooses the line limit: false gave 1 above, true gives 0.
        Assert.Equal(0, other.m_textlabel.MaxLines);
        s.Ready(other);
        s.Back();
        Assert.Single(s.Screen.Answers);
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, other.m_UI_SATATE);
    }

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 3)]
    public void Reward_popup_shows_stars_or_hints_and_back_answers_as_ok(bool hint, int amount)
    {
        using var s = new PopupStage();
        var r = STM.I.PopupReward(s.Screen, s.Parent, "보상", hint, amount, "CallBack", "ok_보상")!.GetComponent<ScriptPopupReward>()!;
        Assert.Equal(!hint, r.m_starImgObj.ActiveSelf);
        Assert.Equal(hint, r.m_textLabelObj.ActiveSelf);
        // Both labels are filled in either case; the flag only decides which of the two objects is
        // shown.
        Assert.Equal(amount.ToString(), r.m_rewardStarText.Text);
        Assert.Equal("Hint " + amount, r.m_rewardHintText.Text);
        s.Ready(r);
        s.Back();
        Assert.Equal(new[] { "ok_보상" }, s.Screen.Answers);
    }

    [Fact]
    public void Close_tween_ending_on_a_visible_backdrop_keeps_the_popup()
    {
        using var s = new PopupStage();
        var o = STM.I.PopupOk(s.Screen, s.Parent, "t", "x", null, null)!;
        var popup = o.GetComponent<ScriptPopupOk>()!;
        s.Ready(popup);
        popup.m_sprite_shadow.Alpha = 0.5f;
        // Calls the end of the close tween by hand while the backdrop is half visible. The step
        // after it gives a queued destruction a frame to happen, so the check is not passed too
        // early.
        popup.Closed();
        s.Step();
        Assert.True(o.IsAlive);
    }

    /// <summary>
    /// The count is a whole division by 10 with a ceiling of 15: 5 gives 0, 95 gives 9, 150 gives
    /// 15, and 200 would give 20 but stays at 15.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(95, 9)]
    [InlineData(150, 15)]
    [InlineData(200, 15)]
    [InlineData(10000, 15)]
    public void Money_popup_starts_min_15_money_over_10_coins(int money, int coins)
    {
        Assert.Equal(coins, ScriptPopupMoney.CoinCount(money));
        using var s = new PopupStage();
        var o = s.World.Templates.Instantiate(STM.TemplatePopupMoney, s.Parent)!;
        var popup = o.GetComponent<ScriptPopupMoney>()!;
        // Init hands over the amount while the object is still inactive, so the popup has its
        // values when it is switched on.
        popup.Init("t", "x", money, popup.m_titleLabel.Owner);
        o.SetActive(true);
        Assert.Equal("+ " + money, popup.m_moneyText.Text);
        s.Game.Host.StepSeconds(0.7 + 0.03 * 20 + 0.1);
        Assert.Equal(coins, popup.m_items.Count);
        s.Game.Host.StepSeconds(4);
        // With no coins, as for an amount of 5, this passes on the empty list.
        Assert.All(popup.m_items, c => Assert.True(c.m_isEnd));
    }

    [Fact]
    public void Fly_item_steps_from_its_second_frame_and_answers_on_arrival()
    {
        using var s = new PopupStage();
        // A counter rather than a flag, so that a second call on arrival would be noticed.
        int arrived = 0;
        var o = STM.I.FlyItem(s.Screen, Vector3.Zero, new Vector3(400, 0, 0), "no such item", () => arrived++)!;
        var fly = o.GetComponent<ScriptFlyItem>()!;
        s.Step();
        // The first frame leaves the item at its start; the second moves it 10 units towards x
        // 400.
        Assert.Equal(0, o.Position.X);
        s.Step();
        Assert.Equal(10, o.Position.X, 3);
        s.Game.Host.StepSeconds(ShellTemplates.FlySeconds + 0.2);
        Assert.Equal(1, arrived);
        Assert.False(o.IsAlive);
        // Without a row in the item table the icon keeps the template's look.
        Assert.Equal(UiBuild.ItemAtlas, fly.m_BtnEnd.AtlasName);
    }
}
