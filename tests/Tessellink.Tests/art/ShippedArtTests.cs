/*
 * Guards the packaged sprite atlases. One test redraws them with the art tool and compares the
 * result with the committed files. Others load each atlas through PackagedAtlasLoader and check
 * that the sprites exist, lie inside the texture, do not overlap and, for blocks, differ in
 * colour. The names to look for come from two sources: a list written by hand, and a scan of the
 * game's source with regular expressions. Both feed the same size check, so a sprite named in code
 * but absent from the art fails a test.
 */
using SkiaSharp;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tools.Art;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Shell;

namespace Tessellink.Tests.Art;

/// <summary>The atlases the game ships under assets/art: what the art tool draws, loadable, with every sprite the game asks for.</summary>
public partial class ShippedArtTests
{
    // Another CPU may take another of Skia's raster pipelines, which round the last bit differently.
    private const int ChannelTolerance = 2;

    /// <summary>
    /// The copy next to the test binaries, which the loader reads; the committed folder is used
    /// where the exact set of files matters.
    /// </summary>
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private static readonly string Art = Path.Combine(Assets, "art");
    // The committed art, not the copy beside the tests, which keeps files the tool no longer writes.
    private static readonly string CommittedArt = Path.Combine(Tessellink.Tools.RepositoryRoot.Find(AppContext.BaseDirectory), "assets", "art");

    [Fact]
    public void ShippedAtlasesAreExactlyWhatTheArtToolDraws()
    {
        using var folder = new TempFolder();
        var names = GameArt.WriteAll(folder.Path);

        // Comparing whole file lists catches both a missing atlas and a leftover one that the tool
        // no longer draws. Separators become slashes so the paths match the tool's names on every
        // platform.
        var shipped = Directory.GetFiles(CommittedArt, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(CommittedArt, f).Replace(Path.DirectorySeparatorChar, '/')).Order(StringComparer.Ordinal);
        var drawn = names.SelectMany(n => new[] { n + ".json", n + ".png" }).Order(StringComparer.Ordinal);
        Assert.Equal(drawn, shipped);

        foreach (var name in names)
        {
            // The descriptions hold no drawn pixels, so they must match exactly; only the pictures
            // get a tolerance.
            Assert.Equal(File.ReadAllText(Path.Combine(folder.Path, name + ".json")), File.ReadAllText(Path.Combine(CommittedArt, name + ".json")));
            using var fresh = SKBitmap.Decode(Path.Combine(folder.Path, name + ".png"));
            using var packaged = SKBitmap.Decode(Path.Combine(CommittedArt, name + ".png"));
            Assert.Equal((fresh.Width, fresh.Height), (packaged.Width, packaged.Height));
            int worst = 0;
            for (int y = 0; y < fresh.Height; y++)
                for (int x = 0; x < fresh.Width; x++)
                {
                    SKColor a = fresh.GetPixel(x, y), b = packaged.GetPixel(x, y);
                    // Keeps the largest difference in any channel over the whole picture, so the
                    // failure message can report the worst case rather than the first one. A
                    // difference of 2 passes and 3 fails.
                    worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)),
                        Math.Max(Math.Abs(a.Blue - b.Blue), Math.Abs(a.Alpha - b.Alpha))));
                }
            Assert.True(worst <= ChannelTolerance, $"{name}.png differs from the tool's drawing by up to {worst} in a channel: run the art verb again");
        }
    }

    /// <summary>
    /// Names listed by hand, including numbered ones such as the block colours and backgrounds,
    /// which the source scan cannot read as literals.
    /// </summary>
    public static TheoryData<string, string> SpritesTheGameAsksFor()
    {
        var data = new TheoryData<string, string>();
        for (int color = 0; color <= 14; color++) data.Add("BlockImgs", color.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var s in new[]
                 {
                     "icon_star_m", "blank_star", "box_quest_complete", "box_quest_notyet", "mark_achivement_1", "mark_achivement_2",
                     "finger_1", "finger_2", "popup_frame", "backdrop", "btn_green", "btn_green_pressed", "btn_disabled", "tab_on", "tab_off",
                     "gauge_frame", "gauge_fill",
                 })
            data.Add(GameAtlases.UiAtlas, s);
        foreach (var s in new[] { "icon_gold", "icon_gem", "icon_heart", "icon_hint" }) data.Add(GameAtlases.ItemAtlas("Item"), s);
        for (int i = 0; i < 4; i++) data.Add(GameAtlases.BackgroundAtlas, "bg_" + i);
        foreach (var code in new[] { "none", "us", "in", "gb", "de", "fr", "kr", "br", "jp", "ca", "tw", "ru", "cn" }) data.Add(GameAtlases.FlagAtlas, code);
        return data;
    }

    /// <summary>
    /// The sprite names the game's source and its developer sheets write where they make or switch a sprite,
    /// each with the atlas it is drawn from (null: whichever atlas the code picks at run time): literals, and
    /// constants named there. Names the code composes at run time are added by hand.
    /// </summary>
    public static TheoryData<string, string> SpritesTheSourceNames()
    {
        var src = Path.Combine(Tessellink.Tools.RepositoryRoot.Find(AppContext.BaseDirectory), "src");
        var files = new[] { "Tessellink", "Tessellink.Sheets" }
            .SelectMany(project => Directory.GetFiles(Path.Combine(src, project), "*.cs", SearchOption.AllDirectories))
            .Select(File.ReadAllText).ToArray();
        // Collected from all files before any call is examined, since a call may use a constant
        // declared in a file read later. Keys are bare constant names, and the first declaration
        // found wins.
        var constants = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var text in files)
            foreach (System.Text.RegularExpressions.Match m in SpriteConstant().Matches(text))
                constants.TryAdd(m.Groups["name"].Value, m.Groups["value"].Value);
        // The set drops repeats, so a sprite used in many places gives one test case per atlas.
        var found = new SortedSet<(string Atlas, string Sprite)>();
        // Turns a matched token into a sprite name and records it. When no atlas is passed in, it
        // is chosen by which atlas name appears in the text of the call, with the UI atlas as the
        // fallback.
        void Add(string token, string call, string? atlas = null)
        {
            // A quoted token is the name itself. Otherwise the part after the last dot is looked
            // up among the constants, so "Some.Name" is sought as "Name". An unknown identifier,
            // such as a variable, gives null and is skipped.
            string? name = token.StartsWith('"') ? token.Trim('"') : constants.GetValueOrDefault(token.Split('.')[^1]);
            if (name == null) return;
            atlas ??= call.Contains("ItemAtlas", StringComparison.Ordinal) ? GameAtlases.ItemAtlas("Item")
                : call.Contains("BackgroundAtlas", StringComparison.Ordinal) ? GameAtlases.BackgroundAtlas
                : call.Contains("FlagAtlas", StringComparison.Ordinal) ? GameAtlases.FlagAtlas
                : GameAtlases.UiAtlas;
            found.Add((atlas, name));
        }
        foreach (var text in files)
        {
            foreach (System.Text.RegularExpressions.Match m in SpriteCall().Matches(text))
            {
                string call = m.Value, token = m.Groups["sprite"].Value;
                switch (m.Groups["kind"].Value)
                {
                    // Icons are looked up in the item atlas whatever the call says, and buttons
                    // below in the UI atlas.
                    case "UiParts.Icon":
                        Add(token, call, GameAtlases.ItemAtlas("Item"));
                        break;
                    case "UiBuild.Button":
                        Add(token, call, GameAtlases.UiAtlas);
                        // A button also needs its pressed picture, whose name is composed at run
                        // time: "btn_green" requires "btn_green_pressed". This is added for
                        // literals only, as a constant's token is not the sprite's name.
                        if (token.StartsWith('"')) Add("\"" + token.Trim('"') + UiBuild.PressedSuffix + "\"", call, GameAtlases.UiAtlas);
                        break;
                    // The remaining kinds, UiBuild.Sprite and UiParts.Art, may name their atlas in
                    // the call, so Add works it out.
                    default:
                        Add(token, call);
                        break;
                }
            }
        }
        foreach (var text in files)
            foreach (System.Text.RegularExpressions.Match m in SpriteSwitch().Matches(text))
                Add(m.Groups["sprite"].Value, m.Value, AnyAtlas);
        // The lobby switches its title plate to the Japanese one by a suffix.
        found.Add((GameAtlases.UiAtlas, "popup_title" + SceneMain.JapaneseTitleSuffix));
        var data = new TheoryData<string, string>();
        foreach (var (atlas, sprite) in found) data.Add(atlas, sprite);
        return data;
    }

    /// <summary>
    /// Matches a call whose first argument is a literal and whose third is the sprite, as a
    /// lower-case literal or a capitalised identifier. The second argument may hold no comma or
    /// parenthesis. The match runs on to the semicolon so that Add can search the rest of the
    /// statement for an atlas name.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"(?<kind>UiBuild\.Sprite|UiBuild\.Button|UiParts\.Art|UiParts\.Icon)\(""[^""]*"",\s*[^,()]+,\s*(?<sprite>""[a-z][a-z0-9_]*""|[A-Z][A-Za-z.]*)[^;]*;")]
    private static partial System.Text.RegularExpressions.Regex SpriteCall();

    /// <summary>A sprite switched at run time, to whichever atlas the sprite already draws from.</summary>
    private const string AnyAtlas = "*";

    /// <summary>
    /// Only a plain assignment of one literal or identifier matches; a conditional or a joined
    /// string before the semicolon does not.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"\.SpriteName = (?<sprite>""[a-z][a-z0-9_]*""|[A-Z][A-Za-z.]*);")]
    private static partial System.Text.RegularExpressions.Regex SpriteSwitch();

    /// <summary>
    /// Only values beginning with one of these prefixes count as sprite names. A new prefix must be
    /// added here, or calls that use such a constant are silently left out of the check.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"const string (?<name>\w+) = ""(?<value>(icon|btn|popup|gauge|tab|box|mark|blank|fx|badge|toast|check|slider|finger)_[a-z0-9_]*)"";")]
    private static partial System.Text.RegularExpressions.Regex SpriteConstant();

    [Theory]
    [MemberData(nameof(SpritesTheSourceNames))]
    public void EverySpriteNameTheSourceWritesIsInItsAtlas(string atlasName, string sprite)
    {
        // With a known atlas the full size check applies. A sprite switched at run time only has
        // to exist in at least one of the four atlases below.
        if (atlasName != AnyAtlas)
        {
            EverySpriteTheGameAsksForLoadsWithItsSize(atlasName, sprite);
            return;
        }
        var loader = new PackagedAtlasLoader(new AssetStore(Assets));
        Assert.Contains(new[] { GameAtlases.UiAtlas, GameAtlases.ItemAtlas("Item"), GameAtlases.BackgroundAtlas, GameAtlases.FlagAtlas },
            a => loader.Load(a)?.FindSprite(sprite) != null);
    }

    [Theory]
    [MemberData(nameof(SpritesTheGameAsksFor))]
    public void EverySpriteTheGameAsksForLoadsWithItsSize(string atlasName, string sprite)
    {
        var atlas = new PackagedAtlasLoader(new AssetStore(Assets)).Load(atlasName);
        Assert.NotNull(atlas);
        var s = atlas.FindSprite(sprite);
        Assert.NotNull(s);
        Assert.True(s.Width > 0 && s.Height > 0);
        // The rectangle must lie wholly inside the texture; ending exactly on its edge is allowed.
        Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= atlas.TextureWidth && s.Y + s.Height <= atlas.TextureHeight);
        // The borders that stay unstretched must fit within the sprite, or nothing sensible would
        // be left for the middle.
        Assert.True(s.BorderLeft + s.BorderRight <= s.Width && s.BorderTop + s.BorderBottom <= s.Height);
    }

    [Fact]
    public void TheFlagAtlasListsTheLeadingCountriesFirstInTheirOrder()
    {
        var atlas = (AtlasDescription)new PackagedAtlasLoader(new AssetStore(Assets)).Load(GameAtlases.FlagAtlas)!;
        // The order itself is under test, so the first 13 names are compared as a sequence.
        Assert.Equal(["none", "us", "in", "gb", "de", "fr", "kr", "br", "jp", "ca", "tw", "ru", "cn"], atlas.Sprites.Select(s => s.Name).Take(13));
    }

    [Fact]
    public void NoTwoSpritesOfAnAtlasOverlap()
    {
        var loader = new PackagedAtlasLoader(new AssetStore(Assets));
        foreach (var file in Directory.GetFiles(CommittedArt, "*.json", SearchOption.AllDirectories))
        {
            // Turns a file path into the name the loader expects: relative to the art folder,
            // without extension and with slashes.
            var name = Path.ChangeExtension(Path.GetRelativePath(CommittedArt, file), null).Replace(Path.DirectorySeparatorChar, '/');
            var sprites = ((AtlasDescription)loader.Load(name)!).Sprites.ToList();
            for (int i = 0; i < sprites.Count; i++)
                for (int j = i + 1; j < sprites.Count; j++)
                {
                    AtlasSprite a = sprites[i], b = sprites[j];
                    // Two rectangles are apart if one ends before the other begins on either axis.
                    // Touching is fine: a sprite at x = 0 with width 10 and one at x = 10 pass.
                    bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                    Assert.True(apart, $"{name}: {a.Name} overlaps {b.Name}");
                }
        }
    }

    [Fact]
    public void BlockColoursAreClearlyDistinct()
    {
        using var image = SKBitmap.Decode(Path.Combine(Art, "BlockImgs.png"));
        var atlas = new PackagedAtlasLoader(new AssetStore(Assets)).Load("BlockImgs")!;
        // The face's colour at the middle of each block: any two of the twelve must differ plainly.
        var faces = Enumerable.Range(1, 12).Select(c =>
        {
            var s = atlas.FindSprite(c.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
            // The sprite's position is in texture pixels, so the centre can be read straight from
            // the decoded picture.
            return image.GetPixel(s.X + s.Width / 2, s.Y + s.Height / 2);
        }).ToArray();
        for (int i = 0; i < faces.Length; i++)
            for (int j = i + 1; j < faces.Length; j++)
            {
                SKColor a = faces[i], b = faces[j];
                double distance = Math.Sqrt(Math.Pow(a.Red - b.Red, 2) + Math.Pow(a.Green - b.Green, 2) + Math.Pow(a.Blue - b.Blue, 2));
                // Straight-line distance in RGB: a gap of 35 in all three channels gives about
                // 60.6 and passes, while 30 in each gives about 52 and fails. The array starts at
                // block 1, hence the + 1 in the message.
                Assert.True(distance > 60, $"colours {i + 1} and {j + 1} are too close ({distance:F0})");
            }
    }
}
