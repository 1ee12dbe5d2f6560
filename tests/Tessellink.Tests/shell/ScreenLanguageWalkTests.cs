using System.Text.RegularExpressions;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;
using Tessellink.Sheets.Framework;
using Tessellink.Sheets.Shell.Anim;
using Tessellink.Boot;

namespace Tessellink.Tests.Shell;

/// <summary>Every screen and developer sheet walked headless, offline: in English no label of the game's own
/// holds Korean, and in Korean every label of the game's own shows a translated text or a number. Labels in
/// literal mode (names, chat, server texts) show what they are given and are left out.</summary>
public sealed partial class ScreenLanguageWalkTests
{
    private const int WalkFrames = 240;
    private const int LookEvery = 20;
    private const string Lobby = "(lobby)";
    private const string Stage = "(stage 1:1)";

    /// <summary>The engine's sheets and the developer test scene: tools whose captions name what they show
    /// the developer, not texts for players.</summary>
    private static readonly string[] ToolSheets = [WidgetSheet.SceneName, AnimationSheet.SceneName, WorldSheet.SceneName, MainTestScene.SceneName];

    public static TheoryData<string> Screens()
    {
        using var game = new GameHost();
        GameBoot.Start(game.Context, new LaunchOptions { Offline = true }, global::Tessellink.Sheets.DeveloperSheets.Register);
        var names = game.World.SceneNames.Where(n => n != GameBoot.MainScene).Order(StringComparer.Ordinal).ToList();
        names.Add(Lobby);
        names.Add(Stage);
        return new TheoryData<string>(names);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void In_English_no_label_of_the_games_own_holds_Korean(string screen)
    {
        var found = Walk(screen, "en", label => Hangul().IsMatch(label.Text));
        Assert.True(found.Count == 0, $"{screen} in English shows Korean in: {string.Join(" | ", found)}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void In_Korean_every_label_of_the_games_own_is_a_translated_text_or_a_number(string screen)
    {
        if (ToolSheets.Contains(screen)) return;
        var known = KoreanTexts();
        var found = Walk(screen, "ko", label => !IsTranslated(Markup.Strip(label.Text), (known.Texts, known.Patterns))
            && !(label.Owner.GetComponentInParent<ScriptPopupTalking>() != null && known.Talk.Any(line => line.StartsWith(label.Text, StringComparison.Ordinal)))
            && !(label.Owner.GetComponentInParent<ChapterTab>() != null && known.Texts.Any(t => t.StartsWith(label.Text, StringComparison.Ordinal))));
        Assert.True(found.Count == 0, $"{screen} in Korean shows untranslated texts in: {string.Join(" | ", found)}");
    }

    /// <summary>Starts the screen in the language and steps it, collecting "path: text" of every shown label
    /// of the game's own that fails the test.</summary>
    private static SortedSet<string> Walk(string screen, string language, Func<Label, bool> fails)
    {
        var options = screen switch
        {
            Lobby => new LaunchOptions { Offline = true, Language = language },
            Stage => new LaunchOptions { Offline = true, Language = language, Stage = (1, 1) },
            _ => new LaunchOptions { Offline = true, Language = language, Scene = screen, TestBuild = screen == MainTestScene.SceneName },
        };
        var found = new SortedSet<string>(StringComparer.Ordinal);
        using var g = new ShellGame(options);
        if (screen == Lobby)
        {
            g.AcceptTerms();
            Assert.True(g.StepUntil(g.InMainScene), "the lobby never opened");
        }
        for (int frame = 0; frame <= WalkFrames; frame += LookEvery)
        {
            foreach (var label in g.World.FindComponents<Label>())
                if (label.IsAlive && label.Owner.ActiveInHierarchy && !label.Literal && label.Text.Length > 0
                    && !ShowsOtherLanguages(label) && fails(label))
                    found.Add(Path(label.Owner) + ": " + label.Text.Replace("\n", "\\n"));
            g.Step(LookEvery);
        }
        return found;
    }

    /// <summary>Labels that show other languages or another's words on purpose: the language list names each
    /// language in itself, the widget sheet shows a line in each script, and the price sheet the price list
    /// in its currencies under each language's name; the chat ticker shows a player's line. The store's and the ad network's stand-in dialogs speak
    /// for the platform, and a price label shows the store's price as the store writes it.</summary>
    private static bool ShowsOtherLanguages(Label label)
    {
        for (var o = label.Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScriptPopupLanguage>() != null || o.GetComponent<SandboxPurchaseDialog>() != null || o.GetComponent<WidgetChat>() != null
                || o.GetComponent<SampleAdOverlay>() != null || o.GetComponent<PurchasePriceSetter>() != null) return true;
            if (o.Name == "Languages" && o.Parent?.GetComponent<UiRoot>() != null && label.World.ActiveScene == WidgetSheet.SceneName) return true;
            if (o.Name == "PriceCard") return label.Owner.Name.StartsWith("Lang", StringComparison.Ordinal)
                || label.Owner.Name.StartsWith("Entry", StringComparison.Ordinal);
        }
        return false;
    }

    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;

    /// <summary>The Korean column of the language table, each text as Trans gives it and, for the texts with
    /// places for values, as a pattern.</summary>
    private static (HashSet<string> Texts, List<Regex> Patterns, List<string> Talk) KoreanTexts()
    {
        using var game = new GameHost();
        var talk = STM.I.Table_Load("talk_1")!.SelectMany(row => row).ToList();
        var table = STM.I.Table_Load(STM.LangTable)!;
        var texts = new HashSet<string>(StringComparer.Ordinal);
        var patterns = new List<Regex>();
        foreach (var row in table.Skip((int)TABLE_LANG_Y.S))
        {
            var text = Markup.Strip(row[(int)TABLE_LANG_X.KO]);
            texts.Add(text);
            texts.Add(text.Trim());
            if (Placeholder().IsMatch(text))
                patterns.Add(new Regex("^" + Placeholder().Replace(Regex.Escape(text).Replace("\\{", "{"), ".+") + "$", RegexOptions.Singleline));
        }
        return (texts, patterns, talk);
    }

    /// <summary>A translated text, a number, or texts of those two kinds put together by the screen
    /// ("Score : 30", "기본 1", "별 x100, 힌트 x10", "500 Score Higher", "동영상 뽑기 뽑기 결과"). The guide's talk
    /// is typed out from its own table, and a chapter tab shows the short form of its class.</summary>
    private static bool IsTranslated(string text, (HashSet<string> Texts, List<Regex> Patterns) known)
    {
        if (Number().IsMatch(text) || known.Texts.Contains(text) || known.Texts.Contains(text.Trim())
            || known.Patterns.Any(p => p.IsMatch(text))) return true;
        var parts = Joint().Split(text);
        if (parts.Length > 1) return parts.All(p => IsTranslated(p, known));
        for (int space = text.IndexOf(' ', StringComparison.Ordinal); space > 0; space = text.IndexOf(' ', space + 1))
            if (IsTranslated(text[..space], known) && IsTranslated(text[(space + 1)..], known)) return true;
        if (!Digits().IsMatch(text)) return false;
        var words = Digits().Split(text).Select(w => Count().Replace(w, " ").Trim()).Where(w => w.Length > 0 && !Number().IsMatch(w)).ToList();
        return words.Count > 0 && words.All(w => IsTranslated(w, known));
    }

    [GeneratedRegex("[\uAC00-\uD7A3\u1100-\u11FF\u3130-\u318F]")]
    private static partial Regex Hangul();

    /// <summary>A number as the screens write one: counts, prices, times, "3/30", "x10", "+100", a rank
    /// ("12th") or points ("100 P").</summary>
    [GeneratedRegex(@"^[\s\d\p{P}\p{S}xX]*$|^\d+(st|nd|rd|th| P)$")]
    private static partial Regex Number();

    /// <summary>Where a screen joins two texts.</summary>
    [GeneratedRegex(@"\s+:\s+|\s+-\s+|, |\r?\n")]
    private static partial Regex Joint();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    /// <summary>The "x" of a count ("별 x20").</summary>
    [GeneratedRegex(@"(^|\s)[x×](\s|$)")]
    private static partial Regex Count();

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();
}
