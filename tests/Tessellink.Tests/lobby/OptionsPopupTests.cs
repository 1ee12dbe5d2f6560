/*
 * Opens the options popup on a bare popup stage and checks what its controls leave behind: stored
 * texts, shown children, scheduled reminders, child popups and opened addresses. Stage prepares
 * the templates and atlases, and Open then creates a popup from its template and steps one frame,
 * which is enough to call its button methods directly. Tests that click inside a child popup or
 * use the back key first wait until that popup is ready for touch. Options live in the Net_ST text
 * store and are read through the session's STD, so a test that changes the store by hand must also
 * drop the cached STD. The last two tests run a whole offline lobby instead, to cover opening from
 * the lobby and the restart after a language change.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Shell;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Shell.Sound;
using Tessellink.Store;
using Tessellink.Boot;

namespace Tessellink.Tests.Lobby;

/// <summary>The options popup: its switches store and apply the options, its buttons open the pickers
/// and the help in front of it, the version line and the support mail.</summary>
public sealed class OptionsPopupTests
{
    /// <summary>A stage with the options and progression templates and the packaged atlases.</summary>
    internal static PopupStage Stage()
    {
        // Templates must be registered before Open asks for them by path. The caller owns the
        // returned stage and disposes it.
        var stage = new PopupStage();
        OptionTemplates.Register(stage.World);
        ProgressionTemplates.Register(stage.World);
        GameAtlases.Install(stage.Parent.GetComponentInParent<UiRoot>()!, stage.Game.Context.Assets);
        return stage;
    }

    /// <summary>
    /// Sets the depth before activating, one step above the stage's parent, and runs a single
    /// frame. The popup is not promised to be at READY_TOUCH on return; call stage.Ready when a
    /// test depends on that.
    /// </summary>
    internal static T Open<T>(PopupStage stage, string template) where T : ScriptPopupBase
    {
        var o = stage.World.Templates.Instantiate(template, stage.Parent)!;
        o.GetComponent<Panel>()!.Depth = PopupStage.ParentDepth + STM.PopupDepthStep;
        o.SetActive(true);
        stage.Step();
        return o.GetComponent<T>()!;
    }

    /// <summary>
    /// Looks at the child's own flag, not at whether its parents are active; a missing child fails
    /// the test.
    /// </summary>
    private static bool Shows(SceneObject group, string child) => group.Find(child)!.ActiveSelf;

    /// <summary>
    /// Pairs the key an option is stored under with the suffix of its m_group_ object in the
    /// template.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { STD.OptionBgmKey, "BGM" },
        { STD.OptionFxKey, "SFX" },
        { STD.OptionNotiKey, "NOTI" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_shows_the_stored_option_and_a_press_flips_and_stores_it(string key, string group)
    {
        using var stage = Stage();
        // Written before the popup exists. Forget then drops the session's STD, so the next use
        // builds one from the stored "false" instead of keeping a value read earlier.
        Net_ST.SAVETEXT(key, "false");
        GameSession.Current.Forget<STD>();
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        var g = popup.Owner.Find("Body/m_group_" + group)!;
        Assert.False(Shows(g, ScriptPopupOption.Paths.OnChildName));
        Assert.True(Shows(g, ScriptPopupOption.Paths.OffChildName));

        // The child on show is also the button: pressing "off" turns the option on and swaps the
        // two, so the next press has to go to the "on" child.
        g.Find(ScriptPopupOption.Paths.OffChildName)!.GetComponent<Button>()!.SendClick();
        Assert.True(Shows(g, ScriptPopupOption.Paths.OnChildName));
        Assert.False(Shows(g, ScriptPopupOption.Paths.OffChildName));
        // The empty default makes a value that was never stored fail here, where a default of
        // "true" would hide it.
        Assert.Equal("true", Net_ST.LOADTEXT(key, ""));

        g.Find(ScriptPopupOption.Paths.OnChildName)!.GetComponent<Button>()!.SendClick();
        Assert.Equal("false", Net_ST.LOADTEXT(key, ""));
        Assert.True(Shows(g, ScriptPopupOption.Paths.OffChildName));
        // Only the pressed switch changed.
        foreach (var otherKey in new[] { STD.OptionBgmKey, STD.OptionFxKey, STD.OptionNotiKey }.Where(k => k != key))
            Assert.Equal("true", Net_ST.LOADTEXT(otherKey, "true"));
    }

    [Fact]
    public void Music_switched_on_in_the_popup_resumes_the_lobby_music()
    {
        using var stage = Stage();
        STD.I.OPTION_BGM = false;
        // Asked for while music is off, the speaker is still returned but stays silent; the same
        // speaker must start later without a second PlayBGMs call.
        var speaker = SoundManager.PlayBGMs([SoundList.Sound_BGM_MainScene_01, SoundList.Sound_BGM_MainScene_02]);
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        stage.Step(2);
        Assert.False(speaker.source.IsPlaying);

        popup.Button_BGM();
        stage.Step();
        Assert.True(speaker.source.IsPlaying);
    }

    [Fact]
    public void The_reminder_switch_cancels_and_reschedules_the_weekly_reminders_and_says_so()
    {
        using var stage = Stage();
        int posted = 0;
        // The listener is registered under this test object, which is also the key that removes it
        // at the end.
        G.EventSystem.RegisterListener<OnPushStateChanged>(this, () => posted++);
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        // Schedules reminders up front, so that the empty list after the first press shows a real
        // cancellation.
        STD.I.Local_Push();
        Assert.NotEmpty(stage.Game.Notifications.Scheduled);

        popup.Button_NOTI();
        Assert.Empty(stage.Game.Notifications.Scheduled);
        popup.Button_NOTI();
        // Wednesdays and Saturdays.
        Assert.Equal(2 * STD.ReminderWeeks, stage.Game.Notifications.Scheduled.Count);
        // One event for each press, for switching off as well as on.
        Assert.Equal(2, posted);
        G.EventSystem.UnregisterListenerAll(this);
    }

    [Fact]
    public void The_version_line_shows_the_app_and_the_server_versions()
    {
        // Pins the format with literal numbers, so the label below can be compared through
        // VersionText without the check becoming circular.
        Assert.Equal("Ver.12 (sv.13)", ScriptPopupOption.VersionText(12, 13));
        using var stage = Stage();
        STD.I.m_server_app_ver = 13;
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        Assert.Equal(ScriptPopupOption.VersionText(G.BuildSettings.ApkVersion_GOOGLE, 13), popup.m_Label_version.Text);
    }

    /// <summary>
    /// The popup does not exist when the rows are built, so each row holds a function that picks
    /// the button method from the instance the test opens later.
    /// </summary>
    public static TheoryData<string, Func<ScriptPopupOption, Action>, Type> ChildPopups => new()
    {
        { "language", p => p.Button_Language, typeof(ScriptPopupLanguage) },
        { "flag", p => p.Button_Flag, typeof(ScriptPopupFlag) },
        { "help", p => p.Button_Tutorial, typeof(ScriptPopupTutorial) },
    };

    [Theory]
    [MemberData(nameof(ChildPopups))]
    public void The_picker_and_help_buttons_open_their_popup_in_front_of_the_options(string name, Func<ScriptPopupOption, Action> button, Type popupType)
    {
        using var stage = Stage();
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        button(popup)();
        stage.Step();
        // Compares the exact type, and Single fails both when nothing opened and when the popup
        // opened twice.
        var child = popup.Owner.Children.Single(c => c.GetComponent<ScriptPopupBase>() is { } p && p.GetType() == popupType);
        Assert.True(child.ActiveSelf, name);
        // Depths add up by nesting: with the stage's parent at D and a step of S, the options lie
        // at D + S and the child at D + 2S.
        Assert.Equal(popup.Owner.GetComponent<Panel>()!.Depth + STM.PopupDepthStep, child.GetComponent<Panel>()!.Depth);
        // The child's local Z must be one less than the options' own, for example -1 when the
        // options are at 0.
        Assert.Equal(-1, child.LocalPosition.Z - popup.Owner.LocalPosition.Z);
    }

    [Fact]
    public void A_flag_chosen_in_the_picker_shows_on_the_options_flag_button()
    {
        using var stage = Stage();
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        Assert.Equal(Net_ST.DefaultFlag, popup.m_Flag!.SpriteName);
        popup.Button_Flag();
        stage.Step();
        var picker = popup.Owner.GetComponentInChildren<ScriptPopupFlag>()!;
        // The picker must be ready for touch before its item is clicked; right after opening it is
        // still on its way in.
        stage.Ready(picker);

        picker.m_lang_item_table.Owner.Find("Item_br")!.GetComponent<Button>()!.SendClick();
        Assert.True(stage.Game.Host.StepUntil(() => !picker.Owner.IsAlive, 120));

        // The button takes the chosen item's code as its sprite name, and only the picker closes.
        Assert.Equal("br", popup.m_Flag.SpriteName);
        Assert.True(popup.Owner.IsAlive);
    }

    [Fact]
    public void A_picker_whose_template_is_missing_opens_nothing_and_says_why()
    {
        using var stage = Stage();
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        // Changes the path on this instance alone, so the registered templates stay as they are
        // for the rest of the test.
        popup.m_PopupLanguage = "Templates/Popup/NoSuchPopup";
        popup.Button_Language();
        Assert.DoesNotContain(popup.Owner.Children, c => c.GetComponent<ScriptPopupBase>() != null);
        // The log entry has to name the missing template, which is what lets a maintainer find the
        // wrong path.
        Assert.True(stage.Game.Logs.Contains("NoSuchPopup", LogLevel.Error));
    }

    private const string Address = "help@example.com";

    /// <summary>
    /// The two flags control different parts of the body: the Korean row is also the Android one
    /// and carries the receipt request, while the other row has neither Korean text nor a payment
    /// line. "Os 1+2" puts a real plus sign into the text.
    /// </summary>
    public static TheoryData<bool, bool, string, string> Mails => new()
    {
        {
            true, true, "버그 리포트 / 기타 문의사항",
            "________\n\n유저 ID : u 7\n\n유저 정보: 유저 닉네임 / 이용 국가\n\nDevice Model : Model X\n\nDevice OS : Os 1+2\n\n"
                + "결제 문제: 구글 결제 영수증 번호를 적어주세요.\n\n요청 사항: \n\n________"
        },
        {
            false, false, "Bug report / Other inquiry",
            "________\n\n※ Contents in only English writing\n\nUser ID : u 7\n\nUser info: Nickname  / country \n\nDevice Model : Model X\n\nDevice OS : Os 1+2\n\n"
                + "Requests : \n\n________"
        },
    };

    [Theory]
    [MemberData(nameof(Mails))]
    public void The_support_mail_reaches_the_mail_app_unchanged_with_blanks_as_percent_twenty(bool korean, bool android, string subject, string body)
    {
        string url = ScriptPopupOption.SupportMailUrl(Address, "u 7", korean, android, "Model X", "Os 1+2");

        Assert.StartsWith("mailto:" + Address + "?subject=", url);
        // In a mailto address a plus is not reliably read as a blank, so blanks must become %20
        // and the plus in "Os 1+2" must be escaped too.
        Assert.DoesNotContain("+", url);
        Assert.DoesNotContain(" ", url);
        Assert.Contains("%20", url);
        string query = url[(url.IndexOf('?') + 1)..];
        // Splits each part at its first "=" only, then decodes it. UnescapeDataString leaves a
        // plus alone, so a blank written as "+" would show up in the comparison.
        var parts = query.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal(subject, parts["subject"]);
        Assert.Equal(body, parts["body"]);
    }

    /// <summary>
    /// The first row has both accounts and the device id wins. The last has neither, so two empty
    /// texts around the separator give " - ".
    /// </summary>
    public static TheoryData<string?, string?, string?, string> UserIds => new()
    {
        { "dev42", "google", "g1", "dev42" },
        { null, "google", "g1", "google - g1" },
        { null, null, null, " - " },
    };

    [Theory]
    [MemberData(nameof(UserIds))]
    public void The_mail_names_the_device_account_else_the_social_one(string? uid, string? type, string? id, string expected)
    {
        using var stage = Stage();
        // A null leaves the key unstored, which is a different case from storing an empty text.
        if (uid != null) Net_ST.SAVETEXT(SceneMain.LoginUidKey, uid);
        if (type != null) Net_ST.SAVETEXT(SceneMain.SocialTypeKey, type);
        if (id != null) Net_ST.SAVETEXT(SceneMain.SocialIdKey, id);
        Assert.Equal(expected, ScriptPopupOption.SupportUserId());
    }

    [Theory]
    [InlineData("ko-KR", "버그 리포트")]
    [InlineData("en-US", "Bug report")]
    public void The_mail_button_writes_in_the_device_language_whatever_the_game_language(string culture, string subjectStart)
    {
        // The UI culture outlives the test body on this thread, so it is put back in the finally
        // block even when an assertion fails.
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            using var stage = Stage();
            // The game language is set to the opposite of the device's, so a mail written in the
            // game language would have the wrong subject.
            Net_ST.m_LANG = culture.StartsWith("ko", StringComparison.Ordinal) ? "en" : "ko";
            var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
            popup.Button_Support();

            // The stage's opener records addresses instead of launching anything, and Single also
            // checks that one press opens one mail.
            string opened = Assert.Single(((RecordingUrlOpener)stage.Game.Host.Services.UrlOpener).Opened);
            Assert.StartsWith("mailto:", opened);
            // The address holds escaped text, so the expected words go through the same escaping
            // before the search.
            Assert.Contains(ScriptPopupOption.EscapeURL(subjectStart), opened);
            // The desktop asks for no store receipt.
            Assert.DoesNotContain(ScriptPopupOption.EscapeURL("결제"), opened);
            Assert.DoesNotContain(ScriptPopupOption.EscapeURL("Payment"), opened);
        }
        finally { CultureInfo.CurrentUICulture = saved; }
    }

    [Fact]
    public void The_facebook_button_on_the_desktop_says_the_link_failed_and_stores_nothing()
    {
        using var stage = Stage();
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        popup.Button_Social();
        stage.Step(5);

        var notice = Assert.Single(popup.Owner.GetComponentsInChildren<ScriptPopupOk>());
        Assert.Equal(STM.I.Trans("연결 실패"), notice.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("소셜 연동에 실패했습니다."), notice.m_textLabel.Text);
        // A failed link must not leave a social type behind, since SupportUserId reads that key.
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
    }

    [Fact]
    public void A_second_press_while_the_sign_in_waits_starts_no_second_link()
    {
        using var stage = Stage();
        // The fake leaves the login pending until AnswerLogin is called, which holds the popup in
        // its waiting state for the second press.
        var facebook = new Store.FakeFacebookSdk();
        PlatformSdks.Facebook = facebook;
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        popup.Button_Social();
        stage.Step(3);
        popup.Button_Social();
        stage.Step(3);
        Assert.Equal(1, facebook.LoginCount);

        // A null answer ends the sign-in without an id. The count stays at 1 and a single notice
        // appears, so the ignored press was not queued for later.
        facebook.AnswerLogin(null);
        stage.Step(5);
        Assert.Equal(1, facebook.LoginCount);
        Assert.Single(popup.Owner.GetComponentsInChildren<ScriptPopupOk>());
    }

    [Fact]
    public void Accepting_the_account_switch_wipes_the_store_logs_out_and_restarts_with_the_social_login_saved()
    {
        using var stage = Stage();
        Net_ST.SAVETEXT(SceneMain.LoginUidKey, "dev42");
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "12");
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);

        // Feeds the popup the answer its account question would send: the answer's name, the
        // social type and the social id, joined by bars.
        popup.CallBack(ScriptPopupOption.AnswerSocialRelogin + "|facebook|fb9");
        stage.Step(2);

        // Both old values are gone while the social login below is present, so the wipe has to
        // come before the save; in the other order it would erase the new login too.
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.LoginUidKey, ""));
        Assert.Equal("", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.Equal("facebook", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
        Assert.Equal("fb9", Net_ST.LOADTEXT(SceneMain.SocialIdKey, ""));
        Assert.Equal("", Net_ST.I.m_Q_LoginMsg);
        Assert.Equal(GameBoot.BootScene, stage.World.ActiveScene);
    }

    [Fact]
    public void The_back_key_closes_the_options()
    {
        using var stage = Stage();
        var popup = Open<ScriptPopupOption>(stage, ScriptPopupOption.TemplatePath);
        // Waits for the popup to accept input, so the back key is not pressed while it is still
        // opening.
        stage.Ready(popup);
        stage.Back();
        Assert.True(stage.Game.Host.StepUntil(() => !popup.Owner.IsAlive, 120));
    }

    [Fact]
    public void The_lobby_options_button_opens_the_options_over_the_lobby_once()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();

        // Called twice with no frame in between, the tightest case: the second call has to see the
        // popup that the first has only just created.
        lobby.Show_Option();
        lobby.Show_Option();
        g.Step();

        var popup = Assert.Single(lobby.m_PopupParent.GetComponentsInChildren<ScriptPopupOption>());
        Assert.True(popup.Owner.GetComponent<Panel>()!.Depth > lobby.m_PopupParent.GetComponent<Panel>()!.Depth);
        // Being in the tree does not prove that a popup is drawn, so the root's draw list is
        // searched for one of its buttons.
        Assert.Contains(g.World.FindComponent<UiRoot>()!.BuildDrawList().Items, i => i.Source.Owner.Name == "BtnLanguage");
    }

    [Fact]
    public void A_language_chosen_from_the_lobby_restarts_the_game_into_a_lobby_in_that_language()
    {
        using var g = LobbyGame.OfflineIdle();
        g.Lobby().Show_Option();
        var options = g.Find<ScriptPopupOption>()!;
        Assert.True(g.StepUntil(() => options.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));
        options.Button_Language();
        var picker = options.Owner.GetComponentInChildren<ScriptPopupLanguage>()!;
        Assert.True(g.StepUntil(() => picker.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));

        // Items are named after the number of their language, so the lookup follows the enum if
        // its values change.
        picker.ClickLang(picker.m_lang_item_table.Owner.Find("Item_" + (int)TABLE_LANG_X.JA)!);
        var notice = picker.Owner.GetComponentInChildren<ScriptPopupOk>()!;
        Assert.True(g.StepUntil(() => notice.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));
        notice.m_BtnOk.SendClick();

        // The boot scene is awaited first. Waiting only for idle could succeed at once on the old
        // lobby, before the restart has begun.
        Assert.True(g.StepUntil(() => g.World.ActiveScene == GameBoot.BootScene));
        Assert.True(g.StepUntil(g.IsIdle, 3000), "the lobby never came back");
        // Lobby and popup are looked up again, because the ones held from before the restart
        // belong to the scene that was left.
        g.Lobby().Show_Option();
        Assert.Equal("設定", g.Find<ScriptPopupOption>()!.m_Label_title!.Text);
    }
}
