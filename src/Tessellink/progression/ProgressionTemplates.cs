/*
 * Builds, in code, the scene-object trees of the roulette, tutorial, talking and ranking popups
 * and of the ranking page. Register ties each template key to its builder. A builder makes the
 * tree, adds the screen's script component, stores the labels, rows and tweens that the script
 * works with in its fields, and hooks the buttons to its methods. Texts that depend on play start
 * blank, and row models and offline notices are mostly built hidden for the script to use later.
 * AttachRankingPage skips the template table and puts the page straight under a given panel. The
 * helpers at the end fill the meshes of the wheel and its pointer.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Progression;

/// <summary>The packaged templates of the progression screens' popups, built on the shell's dialog frame.</summary>
public static class ProgressionTemplates
{
    /// <summary>The portrait file of the talk scenes, and the file of the marker that invites a tap.</summary>
    public const string TalkPortraitFile = "guide";
    /// <summary>The ranking page of the selection sub-scene: the board panel and the weekly reward view.</summary>
    public const string RankingPageTemplate = "Templates/Select/RankingPage";
    /// <summary>
    /// BuildTalking pairs this file with a visual id from TW_TALK_SAMPLE, so the file and that enum
    /// have to change together.
    /// </summary>
    public const string PressAnyFile = "talk_sample";
    /// <summary>
    /// The rim is drawn 16 wider than this, and the reward slots sit at 0.62 of it, 142.6 from the
    /// centre.
    /// </summary>
    public const float WheelRadius = 230f;
    /// <summary>
    /// Rim, wheel and pointer take their height from this one value, so the three move together
    /// when it changes.
    /// </summary>
    public const float WheelY = 40f;
    /// <summary>
    /// Goes into the wheel's tween as its duration; the easing-out curve makes the wheel slow down
    /// within this time.
    /// </summary>
    public const float SpinSeconds = 5f;
    /// <summary>Angle of sector 0's middle on the unturned wheel; each later sector lies one sector clockwise.</summary>
    public const float FirstSectorDegrees = 120f;
    /// <summary>The wheel at rest shows sector 0 under the pointer, as a spin to sector 0 ends.</summary>
    public const float RestDegrees = -30f;
    /// <summary>
    /// Chords per wheel sector: a sector of 60 degrees is cut into steps of 7.5. FillDisc takes six
    /// times as many for the full circle, also 7.5 degrees each, so the corners of the rim line up
    /// with those of the wheel.
    /// </summary>
    private const int ArcSteps = 8;

    /// <summary>
    /// Sectors take these in turn by index modulo the length. With six sectors and two colours, the
    /// last and the first also differ; an odd number of sectors would put two alike side by side.
    /// </summary>
    private static readonly UiColor[] SectorColors =
    [
        UiColor.FromBytes(0xFF, 0xD1, 0x66), UiColor.FromBytes(0x4E, 0xA8, 0xDE),
    ];
    /// <summary>
    /// Also the outline of the reward numbers, which keeps the white digits readable where the
    /// sectors are pale.
    /// </summary>
    private static readonly UiColor RimColor = UiColor.FromBytes(0x7A, 0x4E, 0x2D);
    private static readonly UiColor PointerColor = UiColor.FromBytes(0xE4, 0x57, 0x2E);

    /// <summary>
    /// Hands over the builders as method references. A caption translated through STM.I is looked
    /// up when its builder runs, so a popup of this list has to be opened after this call and gets
    /// the language in force at its building.
    /// </summary>
    public static void Register(World world)
    {
        world.Templates.Register(STM.TemplatePopupRoulette, BuildRoulette);
        world.Templates.Register(ScriptPopupTutorial.TemplatePath, BuildTutorial);
        world.Templates.Register(ScriptPopupTalking.TemplatePath, BuildTalking);
        world.Templates.Register(RankingPageTemplate, BuildRankingPage);
        world.Templates.Register(ScriptPopupRanking_Detail.TemplatePath, BuildRankingDetail);
        world.Templates.Register(ScriptPopupMultiRanking.TemplatePath, BuildMultiRanking);
        // The lobby's achievement button opens this list.
        ScriptPopupAchievement.RegisterTemplate(world);
    }

    /// <summary>The list's own panel draws just above the popup's.</summary>
    private const int DetailListDepth = 61;
    /// <summary>
    /// Centred at y -20, the list covers -330 to 290 and so ends below the title bar, whose lower
    /// edge is at 318. The width is also that of the row model.
    /// </summary>
    private const float DetailListWidth = 560, DetailListHeight = 620;

    /// <summary>
    /// Lays out its own frame, title bar and close button instead of using
    /// ShellTemplates.BuildDialog, so a change to the shared dialog frame does not reach this
    /// popup.
    /// </summary>
    private static SceneObject BuildRankingDetail()
    {
        var o = new SceneObject("PopupRanking_Detail");
        o.AddComponent<Panel>().Depth = 60;
        var popup = o.AddComponent<ScriptPopupRanking_Detail>();
        // Sets the popup's backdrop and its opening and closing fades. The closing fade ends in
        // Closed, so the popup's script needs this call in order to go away after Close.
        AddShadow(popup, o);
        UiBuild.Sprite("Frame", o, "popup_frame", 620, 820, 1, UiBuild.Art, 0, 0);
        UiBuild.Sprite("TitleBar", o, "popup_title", 596, 84, 2, UiBuild.Art, 0, 360);
        popup.m_titleLabel = UiBuild.Label("Title", o, "", 500, 70, 3, 36, UiColor.White, 0, 360).Owner;
        UiBuild.Sprite("List", o, "popup_inner", DetailListWidth + 20, DetailListHeight + 20, 2, UiBuild.Art, 0, -20);
        (popup.m_info_panel, popup.m_info_table) = ClippedList(o, "InfoPanel", -20, DetailListWidth, DetailListHeight, DetailListDepth);
        // The model of a listed row. Its parts carry the names in ScriptPopupRanking_Detail.Paths,
        // so a part is renamed there and not here.
        var row = UiBuild.Object("RowInfo", o);
        UiBuild.Label(ScriptPopupRanking_Detail.Paths.Condition, row, "", 240, 50, 5, 26, UiBuild.TextColor, -150, 0);
        UiBuild.Sprite(ScriptPopupRanking_Detail.Paths.Icon, row, "icon_gem", 48, 48, 5, UiBuild.Art, 20, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        UiBuild.Label(ScriptPopupRanking_Detail.Paths.ItemName, row, "", 140, 50, 5, 24, UiBuild.TextColor, 120, 0);
        UiBuild.Label(ScriptPopupRanking_Detail.Paths.Count, row, "", 80, 50, 5, 26, UiBuild.TextColor, 230, 0);
        // An all but invisible sheet (alpha 0.01) that gives the row an extent of 560 by 70
        // whatever the length of its texts.
        UiBuild.Sprite("Size", row, "white", DetailListWidth, 70, 4, new UiColor(1, 1, 1, 0.01f), 0, 0, SpriteType.Simple);
        // The model itself holds blank texts, so it stays out of sight.
        row.SetActive(false);
        popup.m_row_info = row;
        var close = UiBuild.Button("BtnClose", o, "btn_green", 240, 90, 4, UiBuild.Art, 0, -370, STM.I.Trans("확인"), 36);
        close.OnClick.Add(popup.Close);
        return o;
    }

    private const float MultiWidth = 660, MultiHeight = 1060, MultiRowWidth = 600, MultiRowHeight = 72;
    /// <summary>
    /// The list covers y -400 to 180 and its backdrop 10 more at each end. That fits between the
    /// player's line, which ends at 202, and the reward list button, whose top is at -418; a taller
    /// list would run into one of them.
    /// </summary>
    private const float MultiListHeight = 580, MultiListY = -110;
    /// <summary>Where the place column ends and a row's body begins.</summary>
    private const float MultiPlaceColumn = 96;
    private static readonly UiColor MultiBodyColor = new(1f, 0.97f, 0.9f, 1f);
    private const string MultiRewardIcon = "icon_gift";

    /// <summary>
    /// BuildDialog supplies the frame, the title and the closing buttons and returns the popup
    /// component through its out parameter; the rest is laid out under d.Body. The tabs and the
    /// player's line stand outside the online and offline roots, so switching these leaves them in
    /// place.
    /// </summary>
    private static SceneObject BuildMultiRanking()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupMultiRanking>("PopupMultiRanking", MultiWidth, MultiHeight, out var popup, title: STM.I.Trans(RankingManager.TitleText));

        var tabs = UiBuild.Object("Tabs", d.Body, -260, 437);
        // The table sets the places of the tabs, which is why MultiTab gives them no position.
        popup.m_tab_table = tabs.AddComponent<Table>();
        popup.m_tab_table.Padding = new Vector2(5, 0);
        popup.m_weekly_tab = MultiTab(tabs, "WeeklyTab", RankingManager.WeeklyTabText, popup.OnWeeklyTabClicked);
        popup.m_best_tab = MultiTab(tabs, "BestTab", RankingManager.BestTabText, popup.OnBestTabClicked);

        popup.m_finishDayLabel = UiBuild.Label("FinishDay", d.Body, "", 300, 44, 4, 28, UiBuild.TextColor, -150, 325);
        popup.m_info_full_user = UiBuild.Label("Users", d.Body, "", 200, 44, 4, 28, UiBuild.TextColor, 190, 325);

        var myLine = UiBuild.Object("MyLine", d.Body, 0, 250);
        // The line has no picture of its own; this widget gives it the rectangle of 600 by 96 that
        // the body's two anchors measure from.
        myLine.AddComponent<Widget>().Size = new Vector2(MultiRowWidth, 96);
        popup.m_my_body = UiBuild.Sprite("MyBody", myLine, "popup_inner", MultiRowWidth, 96, 3, UiBuild.Art);
        popup.m_my_body.LeftAnchor = new Anchor(0, 0);
        // The body stops short of the right edge by the weekly anchor, which leaves room for the
        // reward box. The texts are children of the body, so they follow when its right edge is
        // moved.
        popup.m_my_body.RightAnchor = new Anchor(1, ScriptPopupMultiRanking.WeeklyMyBodyAnchor);
        var body = popup.m_my_body.Owner;
        popup.m_my_rank = UiBuild.Label("MyRank", body, "", 90, 60, 4, 34, UiBuild.TextColor);
        popup.m_my_rank.LeftAnchor = new Anchor(0, 8);
        popup.m_my_nick = UiBuild.Label("MyNick", body, "", 240, 60, 4, 32, UiBuild.TextColor);
        // 96 + 10 = 106 from the line's left edge. A listed row gets the same sum from a body that
        // starts at 96 and a nickname 10 inside it, so the two nicknames stand in one column.
        popup.m_my_nick.LeftAnchor = new Anchor(0, MultiPlaceColumn + 10);
        popup.m_my_point = UiBuild.Label("MyPoint", body, "", 150, 60, 4, 32, UiBuild.TextColor);
        popup.m_my_point.RightAnchor = new Anchor(1, -12);
        // The leaderboard shows a reward's count only, so its picture is a neutral gift whatever the item.
        popup.m_my_reward = RewardBox(myLine, MultiRowWidth / 2 - 50, 0, 1.1f, MultiRewardIcon, UiBuild.CommonAtlas);

        var online = UiBuild.Object("OnlineRoot", d.Body);
        popup.OnlineRoot = online;
        UiBuild.Sprite("List", online, "popup_inner", MultiRowWidth + 20, MultiListHeight + 20, 2, UiBuild.Art, 0, MultiListY);
        (popup.m_item_panel, popup.m_item_table) = ClippedList(online, "ItemPanel", MultiListY, MultiRowWidth, MultiListHeight, 1);
        popup.m_item_panel.OnDragFinished.Add(popup.OnDragFinished);
        popup.m_row_rank = MultiRow(popup.m_item_table.Owner);
        // A row's body ends at 300 + WeeklyRowBodyAnchor from the middle, and the line stands 4 to
        // the right of that. It is 20 shorter than the list, which leaves 10 free at each end.
        popup.ListLine3 = ColumnLine(online, MultiRowWidth / 2 + ScriptPopupMultiRanking.WeeklyRowBodyAnchor + 4, MultiListY, MultiListHeight - 20);
        var rewards = UiBuild.Button("BtnRewardList", online, "btn_blue", 340, 84, 4, UiBuild.Art, 0, -460, STM.I.Trans(ScriptPopupMultiRanking.RewardListTitle), 30);
        rewards.OnClick.Add(popup.Show_RewardList);

        // Takes the same rectangle as the online list, so the two roots are meant to be shown one
        // at a time; the popup holds both.
        var offline = UiBuild.Object("OfflineRoot", d.Body);
        popup.OfflineRoot = offline;
        UiBuild.Sprite("Back", offline, "popup_inner", MultiRowWidth + 20, MultiListHeight + 20, 2, UiBuild.Art, 0, MultiListY);
        UiBuild.Label("Notice", offline, STM.I.Trans("서버 연결 실패"), MultiRowWidth - 60, 200, 4, 36, UiBuild.TextColor, 0, MultiListY);
        // The popup starts out in its online look.
        offline.SetActive(false);
        return d.Root;
    }

    /// <summary>A tab of the leaderboard: its caption over an underline, both eased by the popup between the two looks.</summary>
    private static SceneObject MultiTab(SceneObject tabs, string name, string caption, Action click)
    {
        var tab = UiBuild.Object(name, tabs);
        // The tab has no background picture, so this widget is what gives it a size of 250 by 84.
        tab.AddComponent<Widget>().Size = new Vector2(250, 84);
        tab.AddComponent<TouchCollider>();
        tab.AddComponent<Button>().OnClick.Add(click);
        UiBuild.Label("Label", tab, STM.I.Trans(caption), 240, 70, 6, 40, UiColor.White, 0, 6);
        UiBuild.Sprite("Line", tab, "white", 220, 8, 6, UiColor.White, 0, -36, SpriteType.Simple);
        return tab;
    }

    /// <summary>A listed place: the place, then a body with the nickname and the points, and the reward box on the right.</summary>
    private static SceneObject MultiRow(SceneObject table)
    {
        var row = UiBuild.Object("RowRank", table);
        row.AddComponent<Widget>().Size = new Vector2(MultiRowWidth, MultiRowHeight);
        // The place column runs from -300 to -204, so its middle is -300 + 48 = -252. The label is
        // 86 wide and ends at -209, clear of the body.
        UiBuild.Label(ScriptPopupMultiRanking.Paths.Place, row, "", MultiPlaceColumn - 10, 56, 5, 32, UiBuild.TextColor, -MultiRowWidth / 2 + MultiPlaceColumn / 2, 0);
        var body = UiBuild.Sprite(ScriptPopupMultiRanking.Paths.Body, row, "white", MultiRowWidth, MultiRowHeight - 10, 4, MultiBodyColor, type: SpriteType.Simple);
        body.LeftAnchor = new Anchor(0, MultiPlaceColumn);
        body.RightAnchor = new Anchor(1, ScriptPopupMultiRanking.WeeklyRowBodyAnchor);
        // Nickname and points hang under the body and not under the row, so their names are taken
        // through NameIn instead of using the Paths entries as they stand.
        var nick = UiBuild.Label(UiBuild.NameIn(ScriptPopupMultiRanking.Paths.Nick), body.Owner, "", 240, 50, 5, 28, UiBuild.TextColor);
        nick.LeftAnchor = new Anchor(0, 10);
        var points = UiBuild.Label(UiBuild.NameIn(ScriptPopupMultiRanking.Paths.Points), body.Owner, "", 150, 50, 5, 28, UiBuild.TextColor);
        points.RightAnchor = new Anchor(1, -12);
        RewardBox(row, MultiRowWidth / 2 - 48, 0, 1f, MultiRewardIcon, UiBuild.CommonAtlas);
        return row;
    }

    /// <summary>
    /// Icons, reward numbers and hub are children of the wheel and turn with it, while rim and
    /// pointer belong to the dialog body and stand still. The depths run rim 2, sectors 3, icons 4,
    /// numbers 5, hub 6, pointer 7, so the pointer stays on top of whatever passes below it.
    /// </summary>
    private static SceneObject BuildRoulette()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupRoulette>("PopupRoulette", 640, 860, out var popup, title: STM.I.Trans("룰렛"));

        var rim = UiBuild.Object("Rim", d.Body, 0, WheelY).AddComponent<MeshWidget>();
        rim.Depth = 2;
        // The disc lies behind the wheel and reaches 16 beyond it, so what shows of it is a ring.
        FillDisc(rim.Mesh, WheelRadius + 16, RimColor);

        var wheel = UiBuild.Object("Wheel", d.Body, 0, WheelY);
        var sectors = wheel.AddComponent<MeshWidget>();
        sectors.Depth = 3;
        // The count here, the loop below and ScriptPopupRoulette.SectorDegrees have to agree: the
        // mesh gives each sector 360 / 6 = 60 degrees, while SectorMiddleDegrees places the
        // sectors by that constant.
        FillSectors(sectors.Mesh, WheelRadius, 6);
        for (int i = 0; i < 6; i++)
        {
            // Sector 0 has its middle at 120 degrees, so its direction is (-0.5, 0.866) and its
            // slot lies at about (-71, 123) from the hub.
            float a = SectorMiddleDegrees(i) * MathF.PI / 180f;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var slot = UiBuild.Object("Sector" + i, wheel, at.X * WheelRadius * 0.62f, at.Y * WheelRadius * 0.62f);
            UiBuild.Sprite("Icon", slot, "icon_hint", 64, 64, 4, UiBuild.Art, 0, 24, SpriteType.Simple, UiBuild.ItemAtlas);
            var label = UiBuild.Label("Reward", slot, "", 100, 50, 5, 40, UiColor.White, 0, -26);
            label.Outline = true;
            label.EffectColor = RimColor;
            // Added in sector order, so the entry at index i is the number shown on sector i.
            popup.m_RewardList.Add(label);
        }
        UiBuild.Sprite("Hub", wheel, "icon_star_m", 90, 90, 6, UiBuild.Art, type: SpriteType.Simple);

        // The pointer's middle is at 40 + 230 + 4 = 274 and it is 50 high, so its tip comes down
        // to 249, which is 21 inside the wheel's upper edge at 270.
        var pointer = UiBuild.Object("Pointer", d.Body, 0, WheelY + WheelRadius + 4).AddComponent<MeshWidget>();
        pointer.Depth = 7;
        FillPointer(pointer.Mesh, 30, 50, PointerColor);

        // Both ends are the rest angle and the tween is disabled, so the wheel stays still until a
        // spin sets it going.
        popup.m_Spiner = wheel.AddComponent(new TweenRotation
        {
            From = new Vector3(0, 0, RestDegrees), To = new Vector3(0, 0, RestDegrees), Duration = SpinSeconds, Curve = TweenCurve.EaseOut, Enabled = false,
        });
        // The disabled tween does not turn the wheel to its start angle, so this is done by hand.
        // 120 - 30 = 90 degrees puts the middle of sector 0 straight up, under the pointer.
        wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RestDegrees * MathF.PI / 180f);
        // The end of the tween is what tells the popup that the spin is over.
        popup.m_Spiner.OnFinished.Add(popup.RouletteSpinEnd);

        popup.m_StartButton = UiBuild.Button("BtnStart", d.Body, "btn_green", 300, 100, 4, UiBuild.Art, 0, -325, STM.I.Trans("돌리기"), 40);
        popup.m_StartButton.OnClick.Add(popup.StartRoulette);
        popup.m_CloseButton = d.Close;

        // The wheel's own close refuses while it turns, so both ways out go through it.
        Rebind(popup.Close, d.Close, d.ShadowButton);
        return d.Root;
    }

    private static SceneObject BuildTutorial()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupTutorial>("PopupTutorial", 660, 900, out var popup, title: STM.I.Trans("도움말"));
        UiBuild.Sprite("Stage", d.Body, "popup_inner", 580, 560, 2, UiBuild.Art, 0, 40);
        var ani = UiBuild.Object("Ani", d.Body, 0, 40);
        // Depth 3 puts the animation in front of the stage picture at depth 2 and behind the page
        // number and buttons at depth 4.
        popup.m_info_ani = ani.AddComponent(new AF_SPRITE_ANI { m_mesh_name = ScriptPopupTutorial.TutorialFile, m_isUiMode = true, m_depthUi = 3 });
        popup.m_page_info = UiBuild.Label("Page", d.Body, "", 200, 50, 4, 32, UiBuild.TextColor, 0, -285);
        var left = UiBuild.Button("BtnLeft", d.Body, "btn_blue", 100, 90, 4, UiBuild.Art, -240, -285, "<", 44);
        var right = UiBuild.Button("BtnRight", d.Body, "btn_blue", 100, 90, 4, UiBuild.Art, 240, -285, ">", 44);
        var ok = UiBuild.Button("BtnOk", d.Body, "btn_green", 260, 90, 4, UiBuild.Art, 0, -385, STM.I.Trans("확인"));
        left.OnClick.Add(popup.Button_BACK);
        // The right arrow and the OK button share one handler, which is not told which of them was
        // pressed; a change to Button_OK changes both.
        right.OnClick.Add(popup.Button_OK);
        ok.OnClick.Add(popup.Button_OK);
        (popup.m_buttonL, popup.m_buttonR, popup.m_buttonOk) = (left.Owner, right.Owner, ok.Owner);
        // Both ways out now run the tutorial's own Close in place of what BuildDialog had hooked
        // to them.
        Rebind(popup.Close, d.Close, d.ShadowButton);
        return d.Root;
    }

    private static SceneObject BuildTalking()
    {
        var root = new SceneObject("PopupTalking");
        // The tree is returned inactive; nothing in this builder switches it on.
        root.SetActive(false);
        UiBuild.Panel(root, 0);
        var popup = root.AddComponent<ScriptPopupTalking>();
        // Covers the whole reference screen and carries the button, so a tap anywhere outside
        // another control moves the talk on through KeyTalk.
        var shadow = UiBuild.Sprite("Shadow", root, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, UiBuild.Shade, type: SpriteType.Simple);
        shadow.Owner.AddComponent<TouchCollider>();
        var tap = shadow.Owner.AddComponent<Button>();
        // The same colour as at rest, so the backdrop does not flash at each tap.
        tap.PressedColor = UiBuild.Shade;
        tap.OnClick.Add(popup.KeyTalk);
        popup.m_sprite_shadow = shadow;
        popup.m_shadowFade = UiBuild.Fade(shadow.Owner, 0f, ShellTemplates.ShadowAlpha, ShellTemplates.FadeInSeconds);
        // Made with start: false because it drives the same alpha as the opening fade. It waits
        // among the closing tweens, and its end calls Closed.
        var fadeOut = UiBuild.Fade(shadow.Owner, ShellTemplates.ShadowAlpha, 0f, ShellTemplates.CloseSeconds, start: false);
        fadeOut.OnFinished.Add(popup.Closed);
        popup.m_closeTweens.Add(fadeOut);

        popup.m_PortraitParent = UiBuild.Object("Portraits", root, 0, -120);
        var portrait = UiBuild.Object("Portrait", popup.m_PortraitParent);
        popup.m_Portrait = portrait.AddComponent(new AF_SPRITE_ANI { m_mesh_name = TalkPortraitFile, m_isUiMode = true, m_isUnscaled = true, m_depthUi = ScriptPopupTalking.PortraitDepth });

        // The talk box and what belongs to it take the depths 200 to 205: box, text, tap marker,
        // name plate, name, skip button. Something added here needs a place in that order.
        popup.m_panel_text = UiBuild.Sprite("TextPanel", root, "popup_frame", 680, 300, 200, UiBuild.Art, 0, -440);
        var text = UiBuild.Label("Text", popup.m_panel_text.Owner, "", 600, 200, 201, 32, UiBuild.TextColor, 0, 10);
        text.Alignment = TextAlignment.Left;
        // A long line of talk is made smaller to fit the 600 by 200 field instead of running over
        // the frame.
        text.Overflow = TextOverflow.ShrinkContent;
        popup.m_label_text = text;
        popup.m_Typer_text = text.Owner.AddComponent<ScriptPopupTalking_Typer>();
        var marker = UiBuild.Object("PressAny", popup.m_panel_text.Owner, 280, -120);
        marker.LocalScale = new Vector3(0.45f, 0.45f, 1);
        // The marker goes to the typer and not to the popup, so its showing is in the hands of the
        // component that types the text.
        popup.m_Typer_text.m_sprte_pressAny = marker.AddComponent(new AF_SPRITE_ANI
        {
            m_mesh_name = PressAnyFile, m_visual_id = (int)TW_TALK_SAMPLE.TALK_SAMPLE__ANI_BUTTON, m_isUiMode = true, m_isUnscaled = true, m_depthUi = 202,
        });

        // The plate covers y -308 to -236 and the box begins at -290, so they overlap by 18; the
        // higher depth keeps the plate in front.
        popup.m_panel_name = UiBuild.Sprite("NamePlate", root, "popup_title", 260, 72, 203, UiBuild.Art, -190, -272);
        popup.m_label_name = UiBuild.Label("Name", popup.m_panel_name.Owner, "", 230, 60, 204, 34, UiColor.White);

        var skip = UiBuild.Button("BtnSkip", root, "btn_orange", 170, 76, 205, UiBuild.Art, 250, 560, STM.I.Trans("건너뛰기"), 30);
        // Skipping goes straight to Close, while a tap on the backdrop goes to KeyTalk.
        skip.OnClick.Add(popup.Close);
        popup.m_SkipButton = skip.Owner;
        return root;
    }

    /// <summary>The ranking page of the selection sub-scene, built under its panel.</summary>
    public static RankingManager AttachRankingPage(SceneObject panel, SceneObject popupParent)
    {
        // The builder returns the page inactive. It is put under its panel first and switched on
        // after that, so it comes up in its final place.
        var root = BuildRankingPage();
        root.SetParent(panel);
        root.SetActive(true);
        var page = root.GetComponent<RankingManager>()!;
        page.m_PopupParent = popupParent;
        // A child of the panel and not of the page's root, so hiding the root alone leaves this
        // button on screen.
        var back = UiBuild.Button("Button_Back", panel, "btn_orange", 110, 80, 10, UiBuild.Art, -290, 590, "<", 44);
        back.OnClick.Add(page.GoBackButtonClicked);
        return page;
    }

    private static SceneObject BuildRankingPage()
    {
        var root = new SceneObject("RankingPage");
        root.SetActive(false);
        // Above the selection's moving background, as the other selection pages stand.
        UiBuild.Panel(root, RankingPageDepth);
        var page = root.AddComponent<RankingManager>();
        UiBuild.Sprite("Frame", root, "popup_frame", 660, 980, 1, UiBuild.Art, 0, 0);
        UiBuild.Sprite("TitleBar", root, "popup_title", 636, 84, 2, UiBuild.Art, 0, 432);
        UiBuild.Label("Title", root, STM.I.Trans(RankingManager.TitleText), 500, 70, 3, 38, UiColor.White, 0, 432);

        var tabs = UiBuild.Object("Tabs", root, 0, 350);
        page.m_chapterTabTable = tabs;
        // The tab's name and the value sent on a click come from the RankingType, not from the
        // position in m_tabs.
        page.m_tabs.Add(RankingTab(tabs, page, RankingManager.RankingType.Week, -130));
        UiBuild.Sprite("Separator", tabs, "white", 4, 56, 7, UiBuild.TextColor, 0, 0, SpriteType.Simple);
        page.m_tabs.Add(RankingTab(tabs, page, RankingManager.RankingType.Sum, 130));

        // Everything under the board is measured from y -30: the player's line at 260 stands at
        // 230 on the page.
        var board = UiBuild.Object("Board", root, 0, -30);
        var panel = board.AddComponent<ScriptPopupRanking>();
        panel.m_finishDayLabel = UiBuild.Label("FinishDay", board, "", 400, 40, 4, 26, UiBuild.TextColor, 0, -330);
        var myLine = UiBuild.Sprite("MyLine", board, "popup_inner", 600, 110, 3, UiBuild.Art, 0, 260);
        panel.m_my_rank = UiBuild.Label("MyRank", board, "", 90, 60, 4, 34, UiBuild.TextColor, -240, 260);
        panel.m_my_nick = UiBuild.Label("MyNick", board, "", 220, 60, 4, 32, UiBuild.TextColor, -80, 260);
        panel.m_my_point = UiBuild.Label("MyPoint", board, "", 140, 60, 4, 32, UiBuild.TextColor, 140, 260);
        // The label is a sibling of the player's line, not its child, so the anchor has to name
        // the line as its target.
        panel.m_my_point.RightAnchor = new Anchor(1, ScriptPopupRanking.WeekPointAnchor, myLine.Owner);
        // The reward shows only once the player's place falls in a bracket.
        panel.m_my_reward = RewardBox(board, RewardColumnX + 6, 260, 1f);
        panel.m_my_reward.SetActive(false);
        // The player's line is 600 wide and a listed row 580, so its right edge, and the points
        // anchored to it, lie 10 further out. The separator moves along: 245 - 42 + 10 = 213,
        // against 203 in the list.
        panel.m_ui_bottom_right_line = ColumnLine(board, RewardColumnX - 42 + 10, 260, 80);
        // The list fills the board up to the player's line; its head shows the number of ranked players.
        UiBuild.Sprite("List", board, "popup_inner", 600, 500, 3, UiBuild.Art, 0, -50);
        BuildRankingList(board, panel);
        panel.m_info_full_user = UiBuild.Label("Users", board, "", 560, 40, 4, 26, UiBuild.TextColor, 0, 172);
        page.m_RankingPanel = panel;
        // Offline the boards have nothing to list: the list's place says why.
        var offline = UiBuild.Label("OfflineNotice", board, RankingManager.NeedsConnectionText, 540, 120, 5, 32, UiBuild.TextColor, 0, -50);
        // The notice is given its text as it stands and leaves the translation to this component,
        // unlike the captions that go through STM.I.Trans while the page is built.
        offline.Owner.AddComponent<LocalizationLabelExtension>();
        offline.Owner.SetActive(false);
        page.m_OfflineObjects.Add(offline.Owner);

        // The reward view takes the board's place below the tabs: from the player's line to the list's end.
        var reward = UiBuild.Object("Reward", root);
        // Covers y -330 to 282 on the page. The list's backdrop ends at the same -330 (-30 - 50 -
        // 250), so the switch between the two views keeps the lower edge.
        UiBuild.Sprite("Back", reward, "popup_inner", 600, 612, 3, UiBuild.Art, 0, -24);
        page.m_RankingRewardText = UiBuild.Label("Result", reward, "", 540, 260, 4, 34, UiBuild.TextColor, 0, 140);
        UiBuild.Sprite("Gem", reward, "icon_gem", 120, 120, 4, UiBuild.Art, -60, -80, SpriteType.Simple, UiBuild.ItemAtlas);
        page.m_RankingRewardVal = UiBuild.Label("Amount", reward, "", 160, 70, 4, 48, UiBuild.TextColor, 70, -80);
        var claim = UiBuild.Button("BtnClaim", reward, "btn_green", 280, 96, 4, UiBuild.Art, 0, -235, STM.I.Trans("확인"));
        claim.OnClick.Add(page.GetRewardButtonClicked);
        page.m_RewardPanel = reward;

        var start = UiBuild.Button("BtnStart", root, "btn_green", 300, 90, 4, UiBuild.Art, -150, -430, STM.I.Trans("시작"), 38);
        start.OnClick.Add(page.StartGameButtonClicked);
        var boards = UiBuild.Button("BtnLeaderboard", root, "btn_blue", 230, 90, 4, UiBuild.Art, 170, -430, STM.I.Trans("순위표"), 38);
        boards.OnClick.Add(page.OpenLeaderBoardButtonClicked);
        // The leaderboard button joins the online objects; start and refresh do not, so they are
        // not tied to the connection through that list.
        page.m_OnlineObjects.Add(boards.Owner);
        // Reads the scores again, on the title bar's right.
        var refresh = UiBuild.Button("BtnRefresh", root, "btn_blue", 72, 72, 4, UiBuild.Art, 272, 432);
        UiBuild.Sprite("Icon", refresh.Owner, "icon_reset", 48, 48, 5, UiBuild.Art, 0, 0, SpriteType.Simple);
        refresh.OnClick.Add(page.GotoRankingPopup);
        return root;
    }

    /// <summary>The backdrop of a popup that fades in as it opens and out as it closes, destroying it at the end.</summary>
    internal static void AddShadow(ScriptPopupBase popup, SceneObject o)
    {
        // The backdrop has to exist first, since both fades are added to its object.
        popup.m_sprite_shadow = UiParts.Backdrop(o, 0);
        popup.m_shadowFade = popup.m_sprite_shadow.Owner.AddComponent<TweenAlpha>();
        popup.m_shadowFade.From = 0;
        popup.m_shadowFade.To = 0.6f;
        popup.m_shadowFade.Duration = 0.2f;
        var closeTween = popup.m_sprite_shadow.Owner.AddComponent<TweenAlpha>();
        closeTween.From = 0.6f;
        closeTween.To = 0;
        closeTween.Duration = 0.2f;
        // Both tweens drive the alpha of the same sprite, so the closing one waits until the popup
        // closes. It starts from 0.6, where the opening one ends, and so the shade does not jump.
        closeTween.Enabled = false;
        closeTween.OnFinished.Add(UiCallback.Call(popup, nameof(ScriptPopupBase.Closed)));
        popup.m_closeTweens.Add(closeTween);
    }

    /// <summary>A clipped, scrolled one-column list centred at (0, y) of <paramref name="parent"/>.</summary>
    internal static (ScrollView Scroll, Table Table) ClippedList(SceneObject parent, string name, float y, float width, float height, int depth) =>
        UiBuild.ClippedList(parent, name, y, width, height, depth);

    /// <summary>
    /// Lies between the page's own panel at 5 and the ranking detail popup at 60.
    /// </summary>
    private const int RankListDepth = 30;
    /// <summary>The ranking page's panel: over the selection's background (depth 2), level with its pages.</summary>
    public const int RankingPageDepth = 5;
    /// <summary>
    /// In the board's space the list covers y -287 to 143, while its backdrop reaches up to 200.
    /// The strip left above it holds the number of ranked players at 172.
    /// </summary>
    private const float RankListWidth = 580, RankListHeight = 430, RankListY = -72, RankRowHeight = 64;

    /// <summary>
    /// Gives the panel its scroll view, table, row model and column line. The model is built under
    /// the board, outside the table, so it takes no place among the listed rows.
    /// </summary>
    private static void BuildRankingList(SceneObject board, ScriptPopupRanking panel)
    {
        // Above the page in the selection sub-scene and in the developer sheet, below the popups.
        (panel.m_item_panel, panel.m_item_table) = ClippedList(board, "ItemPanel", RankListY, RankListWidth, RankListHeight, RankListDepth);

        var row = UiBuild.Object("RowRank", board);
        // The row's own rectangle is what its points column is anchored to.
        row.AddComponent<Widget>().Size = new Vector2(RankListWidth, RankRowHeight);
        UiBuild.Sprite("Line", row, "white", RankListWidth - 20, 2, 4, ListLineColor, 0, -RankRowHeight / 2 + 1, SpriteType.Simple);
        UiBuild.Label(ScriptPopupRanking.Paths.Place, row, "", 90, 50, 5, 30, UiBuild.TextColor, -240, 0);
        UiBuild.Label(ScriptPopupRanking.Paths.Nick, row, "", 220, 50, 5, 28, UiBuild.TextColor, -80, 0);
        var points = UiBuild.Label(ScriptPopupRanking.Paths.Points, row, "", 140, 50, 5, 28, UiBuild.TextColor, 130, 0);
        // The same anchor as the player's own points use, which keeps both columns in line beside
        // the reward.
        points.RightAnchor = new Anchor(1, ScriptPopupRanking.WeekPointAnchor);
        RewardBox(row, RewardColumnX, 0, 1f);
        // Nearly transparent; it gives the row its full size of 580 by 64 whatever its texts hold.
        UiBuild.Sprite("Size", row, "white", RankListWidth, RankRowHeight, 3, new UiColor(1, 1, 1, 0.01f), 0, 0, SpriteType.Simple);
        row.SetActive(false);
        panel.m_row_rank = row;
        // Stands 42 left of the middle of the reward column, between points and rewards, and
        // leaves 10 free at each end of the list.
        panel.m_ui_right_line = ColumnLine(board, RewardColumnX - 42, RankListY, RankListHeight - 20);
    }

    /// <summary>Middle of the reward column, in the list's and the player's line's space.</summary>
    private const float RewardColumnX = 245;
    private static readonly UiColor ListLineColor = new(0.8f, 0.82f, 0.9f, 1f);

    /// <summary>A reward box: the item's picture and its count, as a listed row and the player's line show it.</summary>
    private static SceneObject RewardBox(SceneObject parent, float x, float y, float scale, string icon = "icon_gem", string atlas = UiBuild.ItemAtlas)
    {
        // The names come from ScriptPopupRanking.Paths for the boxes of the multi ranking popup as
        // well, so a change there reaches both screens.
        var box = UiBuild.Object(ScriptPopupRanking.Paths.Reward, parent, x, y);
        box.LocalScale = new Vector3(scale);
        // The picture spans x -40 to -4 and the count -2 to 46, so the two do not touch. The scale
        // of the box applies to both.
        UiBuild.Sprite(ScriptPopupRanking.Paths.InReward.Icon, box, icon, 36, 36, 5, UiBuild.Art, -22, 0, SpriteType.Simple, atlas);
        // The count starts just right of the picture, so three digits still fit the column.
        var count = UiBuild.Label(ScriptPopupRanking.Paths.InReward.Count, box, "", 48, 40, 6, 22, UiBuild.TextColor, 22, 0);
        count.Alignment = TextAlignment.Left;
        return box;
    }

    /// <summary>A vertical line that sets the reward column apart; hidden until a board that pays rewards shows it.</summary>
    private static SceneObject ColumnLine(SceneObject parent, float x, float y, float height)
    {
        var line = UiBuild.Sprite("RewardColumnLine", parent, "white", 2, height, 4, ListLineColor, x, y, SpriteType.Simple).Owner;
        line.SetActive(false);
        return line;
    }

    private static ChapterTab RankingTab(SceneObject tabs, RankingManager page, RankingManager.RankingType type, float x)
    {
        // The tab starts with the unselected picture. Its caption is left blank here and is
        // reached through the ChapterTab.
        var b = UiBuild.Button("Tab" + (int)type, tabs, "tab_off", 240, 78, 6, UiBuild.Art, x, 0);
        var tab = b.Owner.AddComponent<ChapterTab>();
        tab.ChangeText = false;
        tab.m_TabWidget = b.Owner.GetComponent<Sprite>()!;
        tab.m_Text = UiBuild.Label("Label", b.Owner, "", 230, 60, 8, 30, UiColor.White);
        tab.m_Line = UiBuild.Sprite("Line", b.Owner, "white", 200, 6, 8, UiColor.White, 0, -34, SpriteType.Simple);
        // Binds the type's number to the click, so one handler serves both tabs.
        UIMessageEvent.Bind(b, (int)type, page.OnTabClicked);
        return tab;
    }

    private static void Rebind(Action action, params Button[] buttons)
    {
        foreach (var b in buttons)
        {
            // Without the clearing, the action set by the dialog frame would run as well, and the
            // roulette could close in the middle of a spin.
            b.OnClick.Clear();
            b.OnClick.Add(action);
        }
    }

    /// <summary>
    /// With sectors of 60 degrees the middles are 120, 60, 0, -60, -120 and -180. Both the mesh and
    /// the reward slots use this, so a number cannot drift off its sector.
    /// </summary>
    public static float SectorMiddleDegrees(int index) => FirstSectorDegrees - index * ScriptPopupRoulette.SectorDegrees;

    /// <summary>
    /// Each sector is a fan with vertices of its own: one centre and nine on the arc, ten in all,
    /// or 60 vertices and 144 indices for six sectors. Neighbours do not share the vertices on
    /// their border, so their colours do not run into each other.
    /// </summary>
    private static void FillSectors(UiMesh mesh, float radius, int count)
    {
        mesh.Clear();
        float span = 360f / count;
        for (int i = 0; i < count; i++)
        {
            var color = SectorColors[i % SectorColors.Length];
            // Half a span back from the middle: sector 0 runs from 90 to 150 degrees.
            float from = SectorMiddleDegrees(i) - span / 2;
            // Taken before the sector's vertices are added, so it is the index of its centre
            // vertex.
            int centre = mesh.Positions.Count;
            // White in the middle and coloured on the arc, so each sector shades from white
            // outwards.
            AddVertex(mesh, Vector2.Zero, radius, UiColor.White);
            // Runs to ArcSteps inclusive, because eight triangles need nine points on the arc.
            for (int s = 0; s <= ArcSteps; s++)
            {
                float a = (from + span * s / ArcSteps) * MathF.PI / 180f;
                AddVertex(mesh, new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, radius, color);
            }
            // The last triangle uses centre + 9, the final vertex of this sector, and so does not
            // reach into the next one.
            for (int s = 0; s < ArcSteps; s++) mesh.Indices.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
    }

    private static void FillDisc(UiMesh mesh, float radius, UiColor color)
    {
        mesh.Clear();
        AddVertex(mesh, Vector2.Zero, radius, color);
        int steps = ArcSteps * 6;
        // The final point lies on the first one again, which closes the circle without wrapping
        // the indices: 48 steps give 50 vertices, and the last triangle is 0, 48, 49.
        for (int s = 0; s <= steps; s++)
        {
            float a = MathF.Tau * s / steps;
            AddVertex(mesh, new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, radius, color);
        }
        for (int s = 0; s < steps; s++) mesh.Indices.AddRange([0, 1 + s, 2 + s]);
    }

    /// <summary>A triangle whose tip points down at the wheel.</summary>
    private static void FillPointer(UiMesh mesh, float halfWidth, float height, UiColor color)
    {
        // The points are set around the middle of the height, so a height of 50 puts the tip at
        // -25 and the base at 25.
        mesh.Clear();
        AddVertex(mesh, new Vector2(0, -height / 2), height, color);
        AddVertex(mesh, new Vector2(-halfWidth, height / 2), height, color);
        AddVertex(mesh, new Vector2(halfWidth, height / 2), height, color);
        mesh.Indices.AddRange([0, 1, 2]);
    }

    /// <summary>
    /// Adds one entry to each of the three lists, so that one index means the same vertex in all of
    /// them. The texture position maps -radius to 0, the centre to 0.5 and +radius to 1; radius
    /// must not be zero. The pointer passes its height of 50, so its tip at y -25 gets 0.5 - 25 /
    /// 100 = 0.25.
    /// </summary>
    private static void AddVertex(UiMesh mesh, Vector2 at, float radius, UiColor color)
    {
        mesh.Positions.Add(at);
        mesh.Uvs.Add(new Vector2(0.5f + at.X / (2 * radius), 0.5f + at.Y / (2 * radius)));
        mesh.Colors.Add(color);
    }
}
