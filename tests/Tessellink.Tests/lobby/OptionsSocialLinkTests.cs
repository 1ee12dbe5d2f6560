/*
 * Links a Facebook id from the options popup while a fake SDK plays the sign-in and a loopback
 * server decides who owns the id. A free id is stored beside the device login. An id owned by
 * another account only raises a question, and accepting it restarts the game with the social login
 * in place of the device one.
 */
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.Tests.Store;
using Tessellink.TestServer;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Store;
using Tessellink.Boot;

namespace Tessellink.Tests.Lobby;

/// <summary>The options popup's Facebook link against the loopback server.</summary>
public sealed class OptionsSocialLinkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_facebook_id_is_linked_or_when_another_account_owns_it_the_switch_is_asked_first(bool ownedElsewhere)
    {
        using var server = LoopbackServerTests.Server().Start();
        // The owner is planted before the game connects, with the same type and id that the fake
        // sign-in returns.
        if (ownedElsewhere)
            lock (server.State.Gate)
                server.State.Accounts["U-owner"] = new Account { Id = "U-owner", WirePassword = "x", SocialType = "facebook", SocialId = "fb-1" };
        using var g = ShellGame.Online(server.Port);
        // The id in this graph answer matches the one given to AnswerLogin below, so both sources
        // name the same user.
        var facebook = new FakeFacebookSdk { GraphAnswer = new FacebookGraphResult(false, "", """{"id":"fb-1","name":"Mina"}""") };
        PlatformSdks.Facebook = facebook;
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.IsIdle, 3000), "the lobby never became idle");
        // Remembered after the first login, to show later whether linking touched the device
        // account.
        string device = Net_ST.LOADTEXT(SceneMain.LoginUidKey, "");

        g.Lobby().Show_Option();
        var popup = g.Find<ScriptPopupOption>()!;
        popup.Button_Social();
        Assert.True(g.StepUntil(() => facebook.LoginCount == 1));
        facebook.AnswerLogin("fb-1");
        string title = STM.I.Trans(ownedElsewhere ? "사용중인 소셜아이디" : "연결 성공");
        Assert.True(g.StepUntil(() => popup.Owner.GetComponentsInChildren<ScriptPopupOk>().Any(p => p.m_titleLabel.Text == title
            && p.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH), 3000), "no " + title);
        // One login in total: neither linking nor asking logs in again.
        Assert.Single(server.ReceivedCommand("li"));

        if (!ownedElsewhere)
        {
            Assert.Equal("facebook", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
            Assert.Equal("fb-1", Net_ST.LOADTEXT(SceneMain.SocialIdKey, ""));
            Assert.Equal(device, Net_ST.LOADTEXT(SceneMain.LoginUidKey, ""));
            return;
        }
        // Nothing changes until the player agrees.
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
        Assert.Equal(device, Net_ST.LOADTEXT(SceneMain.LoginUidKey, ""));
        var question = popup.Owner.GetComponentsInChildren<ScriptPopupOk>().Single(p => p.m_titleLabel.Text == title);
        question.m_BtnOk.SendClick();
        Assert.True(g.StepUntil(() => g.World.ActiveScene == GameBoot.BootScene, 600));
        Assert.Equal("facebook", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
        Assert.Equal("fb-1", Net_ST.LOADTEXT(SceneMain.SocialIdKey, ""));
        // The device login must be empty after the switch, since SupportUserId prefers it over the
        // social one.
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.LoginUidKey, ""));
    }
}
