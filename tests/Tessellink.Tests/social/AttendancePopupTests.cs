/*
 * Checks the login calendar popup by feeding it the messages a server would send and reading the
 * icons, labels and check marks in its day slots. The constructor opens the popup from its
 * template in an offline game, and the tests pass payloads either through Event or straight to
 * FillCalendar and ShowProgress. Later tests follow the stamp's animation and the answer given to
 * the opener on closing. A separate class at the end presses the lobby's inventory button and
 * looks for the popup it opens.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The login calendar: the reward table and the progress as the server sends them.</summary>
public sealed class AttendancePopupTests : IDisposable
{
    private readonly GameHost game;
    private readonly ShopStage stage;
    private readonly ScriptPopupAttendance popup;

    /// <summary>
    /// The order matters: the stage supplies the parent object, and the templates must be
    /// registered before one can be instantiated by path. The two steps at the end let the popup
    /// start up before a test sends it anything.
    /// </summary>
    public AttendancePopupTests()
    {
        game = new GameHost(options: new LaunchOptions { Offline = true });
        game.Host.Services.Reachability.ForceOffline = true;
        stage = new ShopStage(game.Host);
        AttendanceTemplates.Register(game.Host.World);
        var o = game.Host.World.Templates.Instantiate(ScriptPopupAttendance.TemplatePath, stage.Parent)!;
        o.SetActive(true);
        popup = o.GetComponent<ScriptPopupAttendance>()!;
        game.Host.Step(2);
    }

    public void Dispose()
    {
        // Torn down in reverse order, as the stage was built on the game's host.
        stage.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// These helpers look up parts by the names the popup itself publishes. A missing slot or part
    /// ends the test with a null error instead of passing unnoticed.
    /// </summary>
    private SceneObject Slot(int day) => popup.DaySlot(day)!;
    private Label Count(int day) => Slot(day).Find(ScriptPopupAttendance.Paths.CountLabelName)!.GetComponent<Label>()!;
    private string Icon(int day) => Slot(day).Find(ScriptPopupAttendance.Paths.ItemSpriteName)!.GetComponent<Sprite>()!.SpriteName!;
    private bool Checked(int day) => Slot(day).Find(ScriptPopupAttendance.Paths.CheckSpriteName)!.ActiveSelf;

    [Fact]
    public void The_table_fills_each_days_icon_and_count_and_a_count_of_one_hides_its_label()
    {
        // The payload is a value name, a number of entries, and then pairs of a day key and an
        // item with its count: Lo0 with 4:100 puts 100 of item 4 on the first day.
        popup.Event((int)MSG_TYPE.PUBLIC_VALUE, new MSG_paser("login_goods|3|Lo0|4:100|Lo1|1:1|Lo2|1:300", 0));

        Assert.Equal(["icon_gem", "icon_hint", "icon_hint"], new[] { Icon(0), Icon(1), Icon(2) });
        Assert.Equal("x100", Count(0).Text);
        Assert.True(Count(0).Enabled);
        // The label is switched off, so a single item shows its icon without a number.
        Assert.False(Count(1).Enabled);
        Assert.Equal("x300", Count(2).Text);
    }

    /// <summary>
    /// An empty expected text means the label was never written, because the popup is new for each
    /// case. Later days must still be filled or left alone on their own merits, and no payload may
    /// throw.
    /// </summary>
    [Theory]
    // A first token other than the value's name is logged, and the table is still read.
    [InlineData("other|2|Lo0|4:5|Lo1|1:2", "x5", "x2")]
    // An item the table lacks, a day without a slot and a malformed entry each leave only their own slot alone.
    [InlineData("login_goods|4|Lo0|4:5|Lo1|777:2|Lo40|4:9|Lo3|x", "x5", "")]
    [InlineData("login_goods|2|Lo0|4:5|Lo1|1:", "x5", "")]
    [InlineData("login_goods|-1|Lo0|4:5", "", "")]
    [InlineData("login_goods|x", "", "")]
    [InlineData("", "", "")]
    // An entry list shorter than its count ends at the first empty day.
    [InlineData("login_goods|5|Lo0|4:5", "x5", "")]
    public void A_damaged_table_shows_what_reads(string payload, string day0, string day1)
    {
        popup.FillCalendar(new MSG_paser(payload, 0));
        Assert.Equal(day0, Count(0).Text);
        Assert.Equal(day1, Count(1).Text);
    }

    /// <summary>
    /// The number is how many days are already done, so it is also the zero-based index of today:
    /// with 3, days 0 to 2 are checked and day 3 is stamped. Text that is no number, or a negative
    /// one, counts as 0. A stamped value of -1 in the data means that no stamp is shown.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("0", 0, 0)]
    [InlineData("3", 3, 3)]
    [InlineData("6", 6, 6)]
    // A progress past the calendar's end checks every day and stamps none.
    [InlineData("7", 7, -1)]
    [InlineData("2147483647", 7, -1)]
    [InlineData("abc", 0, 0)]
    [InlineData("-4", 0, 0)]
    public void The_days_before_today_are_checked_and_today_is_stamped(string progress, int checkedDays, int stamped)
    {
        popup.Event((int)MSG_TYPE.VALUE_GET, new MSG_paser(progress, 0));

        for (int day = 0; day < AttendanceTemplates.Days; day++) Assert.Equal(day < checkedDays, Checked(day));
        Assert.Equal(stamped >= 0, popup.m_check.Owner.ActiveSelf);
        // The stamp is one shared object moved onto today's slot, so its position shows which day
        // it marks.
        if (stamped >= 0) Assert.Equal(Slot(stamped).Position.X, popup.m_check.Owner.Position.X, 3);
        // The stored count is not limited to the calendar's length: 2147483647 is kept as it came,
        // though only seven days can be checked.
        Assert.Equal(int.TryParse(progress, out int c) && c > 0 ? c : 0, STD.I.m_attendanceCount);
    }

    [Fact]
    public void Todays_stamp_plays_once_then_loops_its_checked_glow()
    {
        popup.ShowProgress("2");
        Assert.Equal((int)TW_ATTENDANCE.ATTENDANCE__ANI_CHECKING, popup.m_check.GetAnimationID());
        // The change to the second animation comes from the first one reaching its end, so the
        // test steps until it happens, with 300 steps as the limit.
        Assert.True(game.Host.StepUntil(() => popup.m_check.GetAnimationID() == (int)TW_ATTENDANCE.ATTENDANCE__ANI_CHECKED, 300));
        Assert.True(popup.m_check.m_isLoop);
        // An animation that does not loop pauses at its end, so still running after 200 more steps
        // shows that the glow repeats.
        game.Host.Step(200);
        Assert.False(popup.m_check.m_isPause);
    }

    [Fact]
    public void The_opener_hears_its_answer_once_the_close_has_played()
    {
        var opener = new Answers();
        // The opener is given as an object and a method name, not as a delegate, so CallBack is
        // found by its name; nameof keeps the two in step when it is renamed.
        popup.Init_Callback(opener, nameof(Answers.CallBack), "ok_출석닫기");
        // The click is sent only once the popup has finished opening and accepts touches.
        Assert.True(game.Host.StepUntil(() => popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        popup.m_BtnClose.SendClick();
        // Nothing may be heard right after the click: the answer comes when the closing has played
        // and the popup is gone, and it comes exactly once.
        Assert.Empty(opener.Heard);
        Assert.True(game.Host.StepUntil(() => !popup.IsAlive, 120));
        Assert.Equal(["ok_출석닫기"], opener.Heard);
    }

    public sealed class Answers
    {
        public List<string> Heard { get; } = new();
        public void CallBack(string text) => Heard.Add(text);
    }
}

/// <summary>The lobby's inventory button.</summary>
public sealed class LobbyInventoryButtonTests
{
    /// <summary>
    /// The button is pressed through its path in the lobby, so the test also covers the wiring. The
    /// popup must hang under the lobby's popup parent and not elsewhere in the scene.
    /// </summary>
    [Fact]
    public void The_lobby_inventory_button_opens_the_inventory()
    {
        using var g = LobbyGame.OfflineIdle();
        g.Lobby().Owner.Find("SideButtons/Button_Inven")!.GetComponent<Button>()!.SendClick();
        var inven = g.Find<ScriptPopupInven>();
        Assert.NotNull(inven);
        Assert.True(inven!.Owner.IsDescendantOf(g.Lobby().m_PopupParent));
    }
}
