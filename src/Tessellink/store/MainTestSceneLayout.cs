/*
 * Builds a button console for trying out the services of the program by hand, with one method to
 * register it and one to build it. Build sets up the root and the framework, stops early when the
 * scene is not allowed, and otherwise makes the scene component, switched off, and lets Groups
 * fill the scrolled list and hand the component its labels, buttons and views before it is
 * switched on. Group lays out one block downwards from its own top and reports where its buttons
 * end. That y is then passed by reference through ProfilePanel and View, each of which takes a
 * slot, moves y down and stretches the plate.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>
/// The engine scene "MainTestScene": a title bar over a scrolled list of button groups, one group for each
/// kind of service, with the profile panel and the three native-ad views in the list below their buttons.
/// Outside test builds the scene holds nothing but a note and goes back to the boot scene.
/// </summary>
public static class MainTestSceneLayout
{
    /// <summary>
    /// The list is 545 + 630 = 1175 high and centred at y -42.5. Its top lies 5 units under the
    /// title bar, which reaches down to 595 - 45 = 550.
    /// </summary>
    public const float ListTop = 545, ListBottom = -630, ListWidth = 700;
    public const int Columns = 4;
    /// <summary>
    /// With four columns a cell is 175 wide and its button 165, which leaves 10 units between
    /// neighbours; rows leave 70 - 62 = 8. A change of Columns alters the cell and button widths
    /// with it.
    /// </summary>
    public const float CellWidth = ListWidth / Columns, ButtonWidth = CellWidth - 10, ButtonHeight = 62, RowHeight = 70;
    /// <summary>
    /// ViewScale shrinks both an ad view and the slot kept for it, so the two stay the same size.
    /// </summary>
    private const float HeaderHeight = 46, GroupGap = 14, ViewScale = 0.9f;
    /// <summary>
    /// The title's depth must stay above the list's, so that the bar is drawn over the list.
    /// </summary>
    private const int ListDepth = 5, TitleDepth = 8, CaptionFont = 22;
    /// <summary>A group's backing plate and its buttons ("Button_0", "Button_1"...), as the layout finds them again.</summary>
    private const string PlateName = "Plate", CellPrefix = "Button_";
    private static readonly UiColor Backdrop = new(0.15f, 0.20f, 0.32f, 1f);
    private static readonly UiColor PlateColor = new(1f, 1f, 1f, 0.12f);
    private static readonly UiColor HeaderInk = new(1f, 0.86f, 0.45f, 1f);
    private static readonly UiColor SlotColor = new(1f, 1f, 1f, 0.08f);
    private static readonly UiColor SlotInk = new(1f, 1f, 1f, 0.45f);
    private static readonly UiColor TitleBar = new(0.08f, 0.11f, 0.20f, 1f);

    /// <summary>
    /// Ties the scene's name to Build; nothing is made until the scene is opened by that name.
    /// </summary>
    public static void Register(World world) => world.RegisterScene(MainTestScene.SceneName, Build);

    public static void Build()
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        // The atlases go onto the root before the first sprite is made under it. With no current
        // engine context this step is passed over and the build goes on.
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        UiBuild.Panel(rootObject, 0);
        UiBuild.Sprite("Backdrop", rootObject, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, Backdrop, type: SpriteType.Simple);
        // The framework starts before anything asks whether this is a test build.
        rootObject.AddComponent<BootSceneStart>();
        G.Init();
        if (!MainTestScene.IsAllowed)
        {
            Log.Error($"{MainTestScene.SceneName} opens only in test builds (--test-build); going to {GameScenes.BootScene}.");
            // The change of scene is asked for by this component's Start, not from inside Build,
            // which returns right after adding it.
            rootObject.AddComponent<GoToBootScene>();
            return;
        }
        Title(rootObject);
        // The list is given by its centre and size, worked out from its two edges: centre -42.5,
        // height 1175.
        var (scroll, table) = UiBuild.ClippedList(rootObject, "ButtonList", (ListTop + ListBottom) / 2, ListWidth,
            ListTop - ListBottom, ListDepth);
        table.Padding = new Vector2(0, GroupGap / 2);
        var host = UiBuild.Object("MainTestScene", rootObject);
        // Woken once its views and labels are in place.
        host.SetActive(false);
        // The component has to exist before Groups runs, because each button's click is bound to a
        // method of this very instance.
        var scene = host.AddComponent<MainTestScene>();
        Groups(scene, table.Owner);
        host.SetActive(true);
        ToastView.Build(rootObject);
        // Comes after Groups, so that the scroll position is set with the whole content in the
        // list.
        scroll.ResetPosition();
    }

    /// <summary>
    /// The bar is 90 high around y 595, so it spans 550 to 640. The name covers x -340 to 80 and
    /// the badge 140 to 340, which keeps them apart.
    /// </summary>
    private static void Title(SceneObject root)
    {
        var bar = UiBuild.Object("TitleBar", root, 0, 595);
        UiBuild.Panel(bar, TitleDepth);
        UiBuild.Sprite("Bar", bar, "white", UiRoot.ReferenceWidth, 90, 0, TitleBar, type: SpriteType.Simple);
        var name = UiBuild.Label("Name", bar, MainTestScene.SceneName, 420, 60, 1, 36, UiColor.White, -130, 0);
        name.Alignment = TextAlignment.Left;
        UiBuild.Sprite("Mark", bar, "toast_box", 200, 52, 1, UiBuild.Art, 240, 0);
        UiBuild.Label("Build", bar, "TEST BUILD", 180, 44, 2, 24, HeaderInk, 240, 0);
    }

    /// <summary>
    /// One button of a group: its text, what a click runs and the sprite of its frame, blue unless
    /// another is named. An entry's place in the argument list decides its cell and its number in
    /// "Button_n".
    /// </summary>
    private readonly record struct Entry(string Caption, Action Click, string Frame = "btn_blue");

    /// <summary>
    /// Fills the list from top to bottom in the order of the calls, and gives the scene component
    /// the widgets it works with. Several of those are picked by index, so entries of the sign-in
    /// and ad groups can't be reordered without changing the indices below them.
    /// </summary>
    private static void Groups(MainTestScene s, SceneObject list)
    {
        // The three login buttons must stay first, since they are read back as 0, 1 and 2. Eight
        // entries make two rows, so y comes out as -46 - 2 * 70 = -186.
        var signIn = Group(list, "로그인 · 프로필", out float y,
            new Entry("페북 로그인", s.OnFacebookLoginButtonClicked),
            new Entry("구글 로그인", s.OnGoogleLoginButtonClicked),
            new Entry("게임센터 로그인", s.OnGameCenterLoginButtonClicked),
            new Entry("페북 친구초대", s.OnFacebookInviteButtonClicked),
            new Entry("페북 정보", s.OnShowFacebookInfoButtonClicked, "btn_green"),
            new Entry("구글 정보", s.OnShowGoogleInfoButtonClicked, "btn_green"),
            new Entry("게임센터 정보", s.OnShowGameCenterInfoButtonClicked, "btn_green"),
            new Entry("정보 숨기기", s.OnHideSocialInfoButtonClicked, "btn_orange"));
        // Relies on the buttons coming back in the order they were made. They are read before the
        // profile panel is added to the group.
        var buttons = signIn.GetComponentsInChildren<Button>();
        (s.FbLoginButtonLabel, s.GoogleLoginButtonLabel, s.GameCenterLoginButtonLabel) = (UiBuild.CaptionOf(buttons[0]), UiBuild.CaptionOf(buttons[1]), UiBuild.CaptionOf(buttons[2]));
        (s.GoogleLoginButton, s.GameCenterLoginButton) = (buttons[1], buttons[2]);
        s.SocialInfoPanel = ProfilePanel(signIn, ref y);

        // The first entry is a blank that keeps cell 0 free for the number input; its button is
        // destroyed by InputCell. Without it the input would replace a working button.
        var games = Group(list, "게임 서비스 · 업적 번호 0-3", out _,
            new Entry("", () => { }),
            new Entry("업적 9000", s.OnAchievementSetButtonClicked),
            new Entry("업적 완료", s.OnAchievementCompleteButtonClicked),
            new Entry("업적 보기", s.OnShowAchievementButtonClicked, "btn_green"),
            new Entry("리더보드 보기", s.OnShowLeaderBoardButtonClicked, "btn_green"),
            new Entry("점수 50000", s.OnTestLeaderBoardScoreButtonClicked),
            new Entry("업적 추가", s.OnAchievementAddButtonClicked, "btn_orange"),
            new Entry("업적 해제", s.OnAchievementUnlockButtonClicked, "btn_orange"),
            new Entry("업적 공개", s.OnAchievementRevealButtonClicked, "btn_orange"));
        s.AchievementInput = InputCell(games);

        Group(list, "결제", out _,
            new Entry("결제 초기화", s.OnPurchaseInitButtonClicked, "btn_orange"),
            new Entry("소모성 구매", s.OnConsumablePurchaseButtonClicked, "btn_green"),
            new Entry("비소모성 구매", s.OnNotConsumablePurchaseButtonClicked, "btn_green"));

        Group(list, "로컬 푸시", out _,
            new Entry("푸시 권한", s.OnRequestPushPermissionsButtonClicked),
            new Entry("7초뒤 푸시", s.OnLocalNotificationButtonClicked, "btn_green"),
            new Entry("최근 취소", s.OnCancelRecentLocalNotificationButtonClicked, "btn_orange"),
            new Entry("전부 취소", s.OnCancelAllLocalNotificationButtonClicked, "btn_orange"));

        Group(list, "전면 광고 · 리워드 동영상", out _,
            new Entry("전면광고", s.OnInterstitialAdButtonClicked, "btn_green"),
            new Entry("미디에이션", s.OnMediationRewardVideoAdButtonClicked, "btn_green"),
            new Entry("AdMob", s.OnAdmobRewardVideoAdButtonClicked, "btn_green"),
            new Entry("AdColony", s.OnAdColonyRewardVideoAdButtonClicked, "btn_green"),
            new Entry("Facebook", s.OnFacebookRewardVideoAdButtonClicked, "btn_green"),
            new Entry("Ogury 전면", s.OnOguryInterstitialAdButtonClicked),
            new Entry("Cloudmobi", s.OnCloudmobiRewardVideoAdButtonClicked),
            new Entry("InMobi", s.OnInMobiRewardVideoAdButtonClicked),
            new Entry("Mobvista", s.OnMobvistaRewardVideoAdButtonClicked),
            new Entry("PlatformAds", s.OnPlatformAdsRewardVideoAdButtonClicked),
            new Entry("Vungle", s.OnVungleRewardVideoAdButtonClicked),
            new Entry("Tapjoy", s.OnTapjoyButtonClicked),
            new Entry("Tapjoy 확인", s.OnTapjoyCheckButtonClicked));

        // Sets y anew for this group: twelve entries make three rows, so it starts at -46 - 210 =
        // -256. The last four entries have no caption here; their labels are handed to the scene
        // component below.
        var native = Group(list, "배너 · 네이티브 광고 · 광고 스위치", out y,
            new Entry("배너 보기", s.OnShowBannerButtonClicked, "btn_green"),
            new Entry("AdMob 배너", s.OnShowAdmobBannerButtonClicked, "btn_green"),
            new Entry("페북 배너", s.OnShowFacebookBannerButtonClicked, "btn_green"),
            new Entry("페북 커버", s.OnShowFacebookCoverButtonClicked, "btn_green"),
            new Entry("애드몹 네이티브", s.OnShowAdmobNativeAdButtonClicked, "btn_green"),
            new Entry("네이티브 로드", s.OnLoadAdmobNativeAdButtonClicked),
            new Entry("네이티브 보기", s.OnViewAdmobNativeAdButtonClicked),
            new Entry("광고 숨기기", s.OnHideAdButtonClicked, "btn_orange"),
            new Entry("", s.OnBannerAdEnableToggleButtonClicked, "btn_orange"),
            new Entry("", s.OnInterstitialAdEnableToggleButtonClicked, "btn_orange"),
            new Entry("", s.OnAdmobNativeAdEnableToggleButtonClicked, "btn_orange"),
            new Entry("", s.OnFacebookNativeAdEnableToggleButtonClicked, "btn_orange"));
        // Taken before the views are added, so nothing inside their templates can shift the
        // indices 8 to 11.
        var nativeButtons = native.GetComponentsInChildren<Button>();
        (s.BannerAdEnableLabel, s.InterstitialAdEnableLabel, s.AdmobNativeAdEnableLabel, s.FacebookNativeAdEnableLabel) =
            (UiBuild.CaptionOf(nativeButtons[8]), UiBuild.CaptionOf(nativeButtons[9]), UiBuild.CaptionOf(nativeButtons[10]), UiBuild.CaptionOf(nativeButtons[11]));
        // The three views stack downwards in the order of these calls, each starting at the y the
        // one before it left.
        s.FbNativeAdBanner = View<FbNativeAdBannerWidget>(native, NativeAdTemplates.FbBannerPath, "페북 배너 자리", NativeAdTemplates.BannerHeight, ref y);
        s.FbNativeAdCover = View<FbNativeAdCoverWidget>(native, NativeAdTemplates.FbCoverPath, "페북 커버 자리", NativeAdTemplates.CoverHeight, ref y);
        s.AdmobNativeAdTargetWidget = View<AdmobNativeAdTargetWidget>(native, NativeAdTemplates.AdmobPath, "애드몹 네이티브 자리",
            NativeAdTemplates.AdmobHeight, ref y);

        Group(list, "기기 · 공유", out _,
            new Entry("톨림바 실행", s.OnAppLaunchButtonClicked),
            new Entry("설치 확인", s.OnCheckAppInstalledButtonClicked),
            new Entry("텍스트 공유", s.OnShareTextButtonClicked, "btn_green"),
            new Entry("스샷 공유", s.OnShareImageButtonClicked, "btn_green"),
            new Entry("HTML 메일", s.OnHtmlMailButtonClicked, "btn_green"),
            new Entry("리퍼러", s.OnShowInstallReferrerString));

        Group(list, "파일 · 메모리 · 씬", out _,
            new Entry("파일 저장", s.OnSaveLocalButtonClicked, "btn_green"),
            new Entry("파일 로드", s.OnLoadLocalButtonClicked, "btn_green"),
            new Entry("GC", s.OnGcCollectButtonClicked),
            new Entry("리소스 해제", s.OnUnloadResourcesButtonClicked),
            new Entry("메인 씬으로", s.OnLoadMainSceneButtonClicked, "btn_orange"));
    }

    /// <summary>A group: a plate with its header and its buttons in rows; <paramref name="bottom"/> is where
    /// the buttons end, for what the group adds below them.</summary>
    private static SceneObject Group(SceneObject list, string header, out float bottom, params Entry[] entries)
    {
        // Numbered by how many children the list already has, so the first group in an empty list
        // is "Group_0".
        var group = UiBuild.Object("Group_" + list.Children.Count, list);
        var title = UiBuild.Label("Header", group, header, ListWidth - 30, HeaderHeight - 8, 2, 26, HeaderInk, ListWidth / 2, -HeaderHeight / 2);
        title.Alignment = TextAlignment.Left;
        title.Literal = true;
        // Rounds up, so a partly filled row counts as a whole one: 9 entries give (9 + 3) / 4 = 3
        // rows, 8 give 2.
        int rows = (entries.Length + Columns - 1) / Columns;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // Cells are placed by their centres, with x running from the group's left edge and y
            // down from its top. Entry 5 falls in column 1 of row 1: x = 1.5 * 175 = 262.5 and y =
            // -46 - 1.5 * 70 = -151.
            float x = (i % Columns + 0.5f) * CellWidth;
            float y = -HeaderHeight - (i / Columns + 0.5f) * RowHeight;
            var b = UiBuild.Button(CellPrefix + i, group, e.Frame, ButtonWidth, ButtonHeight, 2, UiBuild.Art, x, y, e.Caption, CaptionFont);
            var caption = UiBuild.CaptionOf(b)!;
            caption.MaxLines = 1;
            caption.Overflow = TextOverflow.ShrinkContent;
            caption.Literal = true;
            b.OnClick.Add(e.Click);
        }
        bottom = -HeaderHeight - rows * RowHeight;
        // The plate reaches 8 units below the last row. Its height is positive while bottom is
        // negative, hence the sign: -186 gives 194.
        Plate(group, -bottom + 8);
        return group;
    }

    /// <summary>
    /// Makes the group's plate or fits it to a new height. Group calls it first, and whatever adds
    /// content below the buttons must call it again, or the plate ends above that content.
    /// </summary>
    private static void Plate(SceneObject group, float height)
    {
        // Found by name on later calls, so a group keeps a single plate however often it grows.
        var plate = group.Find(PlateName)?.GetComponent<Sprite>()
            ?? UiBuild.Sprite(PlateName, group, "popup_inner", ListWidth - 6, height, 0, PlateColor);
        // Size and centre change together: the plate is placed by its centre, so moving it to
        // minus half the height keeps its top edge at the group's y 0. A height of 356 puts the
        // centre at -178.
        plate.Size = new Vector2(ListWidth - 6, height);
        plate.Owner.LocalPosition = new Vector3(ListWidth / 2, -height / 2, 0);
    }

    /// <summary>Turns the group's first cell into the achievement-number input.</summary>
    private static InputField InputCell(SceneObject group)
    {
        var cell = group.Find(CellPrefix + "0")!;
        // The position is read before the cell is destroyed, as the input and its frame take over
        // the same place.
        var at = cell.LocalPosition;
        cell.Destroy();
        UiBuild.Sprite("InputFrame", group, "popup_inner", ButtonWidth, ButtonHeight, 2, UiBuild.Art, at.X, at.Y);
        var o = UiBuild.Object("AchievementInput", group, at.X, at.Y);
        o.AddComponent<TouchCollider>();
        var label = UiBuild.Label("Label", o, "", ButtonWidth - 20, ButtonHeight - 12, 3, 26, UiBuild.TextColor);
        label.MaxLines = 1;
        label.Overflow = TextOverflow.ShrinkContent;
        label.Literal = true;
        var input = o.AddComponent<InputField>();
        input.Label = label;
        input.Placeholder = "업적 번호";
        input.CharacterLimit = 4;
        return input;
    }

    /// <summary>
    /// Adds the profile view below the sign-in buttons and moves y past it. From y -186 the slot's
    /// centre is -186 - 6 - 75 = -267 and y ends at -348, so the plate grows to 356.
    /// </summary>
    private static SocialInfoPanel ProfilePanel(SceneObject group, ref float y)
    {
        const float h = 150;
        var slot = Slot(group, "프로필 자리", h, ref y);
        var o = UiBuild.Object("SocialInfoPanel", group, ListWidth / 2, slot);
        var panel = o.AddComponent<SocialInfoPanel>();
        panel.BackgroundSprite = UiBuild.Sprite("BackgroundSprite", o, "popup_inner", ListWidth - 40, h - 10, 3, UiBuild.Art);
        // The picture and its pale backing share one centre, 90 units in from the list's left
        // edge, and differ in depth: 4 for the backing, 5 for the picture.
        UiBuild.Sprite("PictureBack", o, "white", 120, 120, 4, new UiColor(0.85f, 0.87f, 0.9f, 1f), -ListWidth / 2 + 90, 0, SpriteType.Simple);
        panel.ProfileTexture = UiBuild.Object("ProfileTexture", o, -ListWidth / 2 + 90, 0).AddComponent<TextureWidget>();
        (panel.ProfileTexture.Size, panel.ProfileTexture.Depth) = (new Vector2(120, 120), 5);
        panel.IdLabel = InfoLabel(o, "IdLabel", 24);
        panel.NameLabel = InfoLabel(o, "NameLabel", -24);
        // Hidden at first, which leaves the slot and its caption showing in its place. Their
        // depths of 1 and 2 lie under the panel's 3 to 5, so the panel covers them once shown.
        o.SetActive(false);
        Plate(group, -y + 8);
        return panel;
    }

    /// <summary>
    /// The label is 460 wide around x 80, so it starts at -150, clear of the picture, which ends at
    /// -200.
    /// </summary>
    private static Label InfoLabel(SceneObject o, string name, float y)
    {
        var l = UiBuild.Label(name, o, "", 460, 44, 5, 28, UiBuild.TextColor, 80, y);
        l.Alignment = TextAlignment.Left;
        l.Literal = true;
        l.MaxLines = 1;
        l.Overflow = TextOverflow.ShrinkContent;
        return l;
    }

    /// <summary>A marked empty place of <paramref name="height"/> below <paramref name="y"/>, where a view shows
    /// when its button has been pressed; returns the place's centre and moves y below it.</summary>
    private static float Slot(SceneObject group, string caption, float height, ref float y)
    {
        // Keeps 6 units free above the slot and, in the new y, 6 below it, so two slots in a row
        // stand 12 apart.
        float centre = y - 6 - height / 2;
        UiBuild.Sprite("Slot_" + caption, group, "popup_inner", ListWidth - 40, height, 1, SlotColor, ListWidth / 2, centre);
        var label = UiBuild.Label("SlotCaption", group, caption, ListWidth - 60, 40, 2, 24, SlotInk, ListWidth / 2, centre);
        label.Literal = true;
        y = centre - height / 2 - 6;
        return centre;
    }

    /// <summary>
    /// Adds an ad view made from a template in a slot of its own. The template must exist and carry
    /// a T on its top object, since neither result is checked for null.
    /// </summary>
    private static T View<T>(SceneObject group, string template, string caption, float height, ref float y) where T : Component
    {
        // The slot gets the scaled height, matching the scale set on the view below. A view 100
        // high takes a slot of 90; from y -256 its centre is -307 and y moves to -358.
        float centre = Slot(group, caption, height * ViewScale, ref y);
        var o = group.World.Templates.Instantiate(template, group)!;
        o.LocalScale = new Vector3(ViewScale);
        o.LocalPosition = new Vector3(ListWidth / 2, centre, 0);
        // A view waits, switched off, until its button makes it a slot.
        o.SetActive(false);
        Plate(group, -y + 8);
        return o.GetComponent<T>()!;
    }

    /// <summary>What a build other than a test build gets of the scene.</summary>
    private sealed class GoToBootScene : Component
    {
        protected override void Start() => World.LoadScene(GameScenes.BootScene);
    }
}
