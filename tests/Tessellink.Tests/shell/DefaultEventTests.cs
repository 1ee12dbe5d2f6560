/*
 * Checks how STM.I.Default_Event turns a numeric code and its token text into a ScriptPopupOk, or
 * into no popup. Each test builds its own PopupStage, raises the event and looks the popup up in
 * the stage's world. Net_ST.m_LANG has to be set before the event wherever the wording is
 * compared. The tests that close the popup pass it to s.Ready first, then send the click and let
 * time run before they read the result.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Tests.Shell;

public sealed class DefaultEventTests
{
    /// <summary>
    /// Each row holds a code, the token text and the expected Korean body. Code 1005 takes two
    /// tokens split by "|": 2024-03-05-17-30 comes out as year, month, day and hour, and a first
    /// token that is no such date leaves its place empty, brackets included, while the reason still
    /// shows.
    /// </summary>
    public static TheoryData<int, string, string> Texts => new()
    {
        { 1000, "", "청크값이 틀렸음" },
        { 1001, "", "없는 형식을 요청" },
        { 1002, "", "빈 메세지를 보냈음" },
        { 1003, "", "서버 혼잡, 20초 뒤에 재시도 바람" },
        { 1004, "", "다른 기기에서 해당 계정으로 접속을 하였습니다.\n게임을 종료 합니다." },
        { 1005, "2024-03-05-17-30|도배", "시스템에 의해 [2024년 03월 05일 17시] 까지\n 게임 접속을 제한 합니다.\n사유 : 도배" },
        { 1005, "next tuesday|도배", "시스템에 의해  까지\n 게임 접속을 제한 합니다.\n사유 : 도배" },
        { 1010, "", "실패" },
        { 1011, "", "로그인 먼저 해야함" },
        { 1012, "", "잘못된 값을 요청하였음" },
        { 1013, "", "아이디를 찾을 수 없습니다." },
        { 1014, "", "로그아웃을 먼저 해야함" },
        { 1015, "", "이미 등록된 값 [유니크 Value]" },
        { 1016, "", "Push 값 미등록" },
        { 1017, "", "OS 타입(1:and,2:ios) 값 미등록" },
        { 1018, "", "패스워드 틀렸음" },
        { 1019, "", "작업 권한이 없음" },
        { 1020, "", "Social 엑세스토큰 이 유효하지않음" },
        { 1100, "21시까지 점검", "서버 점검중\n21시까지 점검" },
    };

    [Theory]
    [InlineData("en", "Error", "By the system,[2024-03-05 17:00] your access to the game\r\n is blocked until then.\r\nReason: 도배")]
    [InlineData("ja", "エラー", "システムにより[2024年03月05日 17時]まで\r\nゲームへの接続を制限します。\r\n理由：도배")]
    public void A_block_is_told_in_the_players_language_with_the_servers_reason_as_given(string language, string title, string text)
    {
        using var s = new PopupStage();
        Net_ST.m_LANG = language;
        // The minutes are dropped from the end of the block: 17-30 reads 17:00 in English and 17時
        // in Japanese.
        STM.I.Default_Event(s.Screen, s.Parent, 1005, new MSG_paser("2024-03-05-17-30|도배", 0));
        var popup = s.World.FindComponent<ScriptPopupOk>()!;
        Assert.Equal((title, text), (popup.m_titleLabel.Text, popup.m_textLabel.Text));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_error_code_opens_its_text_under_the_title_error(int code, string tokens, string text)
    {
        using var s = new PopupStage();
        // In Korean the popup shows the texts as written; the table keeps their line breaks as CR LF.
        Net_ST.m_LANG = "ko";
        STM.I.Default_Event(s.Screen, s.Parent, code, new MSG_paser(tokens, 0));
        var popup = s.World.FindComponent<ScriptPopupOk>()!;
        Assert.Equal("오류", popup.m_titleLabel.Text);
        Assert.Equal(text.Replace("\n", "\r\n", StringComparison.Ordinal), popup.m_textLabel.Text);
    }

    [Theory]
    [InlineData(1006)]
    [InlineData((int)MSG_TYPE.PUBLIC_VALUE)]
    [InlineData((int)MSG_TYPE.SOCKET_TIMEOUT)]
    public void Other_types_show_nothing(int code)
    {
        using var s = new PopupStage();
        STM.I.Default_Event(s.Screen, s.Parent, code, new MSG_paser("", 0));
        // Code 1001 has a text in Texts, so only the null parent here, and the null screen below,
        // can keep the popup away.
        STM.I.Default_Event(s.Screen, null, 1001, new MSG_paser("", 0));
        STM.I.Default_Event(null, s.Parent, 1001, new MSG_paser("", 0));
        Assert.Null(s.World.FindComponent<ScriptPopupOk>());
    }

    /// <summary>
    /// Each row pairs one fatal code with one way of closing, so the three buttons are covered
    /// without trying all the pairs.
    /// </summary>
    [Theory]
    [InlineData(1004, "close")]
    [InlineData(1000, "shadow")]
    [InlineData(1014, "ok")]
    public void Fatal_errors_return_to_the_boot_scene_however_closed(int code, string how)
    {
        using var s = new PopupStage();
        STM.I.Default_Event(s.Screen, s.Parent, code, new MSG_paser("", 0));
        var popup = s.World.FindComponent<ScriptPopupOk>()!;
        s.Ready(popup);
        (how switch { "close" => popup.m_BtnClose, "shadow" => popup.m_BtnShadow, _ => popup.m_BtnOk }).SendClick();
        s.Step();
        Assert.Equal(GameBoot.BootScene, s.World.ActiveScene);
    }

    [Fact]
    public void A_non_fatal_error_only_closes()
    {
        using var s = new PopupStage();
        STM.I.Default_Event(s.Screen, s.Parent, 1010, new MSG_paser("", 0));
        var popup = s.World.FindComponent<ScriptPopupOk>()!;
        s.Ready(popup);
        popup.m_BtnOk.SendClick();
        // A fatal error reaches the boot scene after a single Step, so half a second is time
        // enough for a wrong scene change to show.
        s.Game.Host.StepSeconds(0.5);
        Assert.False(popup.IsAlive);
        Assert.NotEqual(GameBoot.BootScene, s.World.ActiveScene);
    }
}
