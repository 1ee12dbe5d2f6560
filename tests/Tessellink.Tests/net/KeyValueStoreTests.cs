/*
 * Pins how Net_ST.SAVETEXT and LOADTEXT keep text in the preferences of the running game. The key
 * is scrambled with Invers_233, and the value is stored as Base64 over a scrambled "tag,text"
 * string; a tag that does not match gives the caller's default. Tests that store create a GameHost
 * first, because the static calls work on that host's preferences, and they inspect or spoil the
 * raw entry through game.Context.Prefs under the scrambled key. Further tests cover the key
 * registry, the account wipe and what the log may show.
 */
using System.Text;
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Net;

public sealed class KeyValueStoreTests
{
    /// <summary>
    /// Gives the scrambled key names, in stored order. With no registry stored, Split returns one
    /// empty string, not an empty array.
    /// </summary>
    private static string[] Registry() => Net_ST.LOADTEXT(Net_ST.SaveKeyRegistry, "").Split(',');

    /// <summary>
    /// The comma rows matter because a comma also parts the tag from the text: "a,b" must be split
    /// at the first comma only. The empty value must come back as "", not as the default "x".
    /// </summary>
    [Theory]
    [InlineData("k", "a,b")]
    [InlineData("k", "")]
    [InlineData("k", ",")]
    [InlineData("닉네임", "한글 값, 🎲 그리고 \"따옴표\"")]
    [InlineData("chapter_info", "{\"1\":\"12\",\"2\":\"-1\"}")]
    [InlineData("k", "two\r\nlines")]
    public void A_value_reads_back_as_written(string key, string value)
    {
        using var game = new GameHost();
        Net_ST.SAVETEXT(key, value);
        Assert.Equal(value, Net_ST.LOADTEXT(key, "x"));
    }

    [Fact]
    public void A_key_never_written_reads_the_default_unchanged()
    {
        using var game = new GameHost();
        Assert.Equal("x", Net_ST.LOADTEXT("never", "x"));
        Assert.Null(Net_ST.LOADTEXT("never", null));
        Assert.Equal("", Net_ST.LOADTEXT("never", ""));
    }

    [Fact]
    public void The_last_write_wins_and_neither_key_nor_value_is_stored_in_the_clear()
    {
        using var game = new GameHost();
        Net_ST.SAVETEXT("SELECT_LANG", "first");
        Net_ST.SAVETEXT("SELECT_LANG", "korean text 한국어");
        Assert.Equal("korean text 한국어", Net_ST.LOADTEXT("SELECT_LANG", "x"));
        Assert.False(game.Context.Prefs.HasKey("SELECT_LANG"));
        string raw = game.Context.Prefs.GetString(Net_ST.Invers_233("SELECT_LANG"));
        Assert.DoesNotContain("korean", raw);
        // Base64 alone would hide the word from the check above, so the decoded bytes are searched
        // too: the text under the Base64 must be scrambled as well.
        Assert.DoesNotContain("korean", Encoding.UTF8.GetString(Convert.FromBase64String(raw)));
    }

    [Fact]
    public void Values_survive_a_restart_on_the_same_device()
    {
        using var folder = new TempFolder();
        // The block disposes the first host before the second opens the same folder.
        using (var first = new GameHost(dataDir: folder.Path))
            Net_ST.SAVETEXT("OPTION_BGM", "false");
        using var second = new GameHost(dataDir: folder.Path);
        Assert.Equal("false", Net_ST.LOADTEXT("OPTION_BGM", "true"));
    }

    [Fact]
    public void A_value_copied_to_another_device_reads_the_default_there()
    {
        string storedKey = Net_ST.Invers_233("gem");
        string raw;
        using (var first = new GameHost())
        {
            Net_ST.SAVETEXT("gem", "500");
            raw = first.Context.Prefs.GetString(storedKey);
        }
        // A host started without the first one's folder counts as another device, so the copied
        // entry is found under its key but its tag no longer fits.
        using var other = new GameHost();
        other.Context.Prefs.SetString(storedKey, raw);
        Assert.Equal("0", Net_ST.LOADTEXT("gem", "0"));
    }

    [Fact]
    public void A_value_moved_under_another_key_still_reads_as_written()
    {
        // The tag binds a value to its text and the device, not to its key.
        using var game = new GameHost();
        Net_ST.SAVETEXT("gem", "500");
        game.Context.Prefs.SetString(Net_ST.Invers_233("hint"), game.Context.Prefs.GetString(Net_ST.Invers_233("gem")));
        Assert.Equal("500", Net_ST.LOADTEXT("hint", "0"));
    }

    /// <summary>
    /// Each function receives the raw stored string and returns the spoiled one; several ignore the
    /// input and build an entry that fails at one particular stage. "Wrong tag" is well formed up
    /// to the tag check. In "unscrambled" the comma still separates, since Invers_233 maps a comma
    /// to itself, but the characters around it come out changed. The first row swaps 'A' for 'B'
    /// and anything else for 'A', so the string does change.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damages => new()
    {
        { "one Base64 character changed", raw => (raw[0] == 'A' ? "B" : "A") + raw[1..] },
        { "cut short", raw => raw[..(raw.Length / 2)] },
        { "not Base64", _ => "not base64 at all!" },
        { "empty", _ => "" },
        { "no tag separator", _ => Convert.ToBase64String(Encoding.UTF8.GetBytes(Net_ST.Invers_233("500"))) },
        { "wrong tag", _ => Convert.ToBase64String(Encoding.UTF8.GetBytes(Net_ST.Invers_233("12345,500"))) },
        { "unscrambled", _ => Convert.ToBase64String(Encoding.UTF8.GetBytes("12345,500")) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_value_reads_the_default_and_stays_in_the_store(string damage, Func<string, string> spoil)
    {
        // The name only labels the row in the test report; the discard counts as a use of the
        // parameter.
        _ = damage;
        using var game = new GameHost();
        Net_ST.SAVETEXT("gem", "500");
        string storedKey = Net_ST.Invers_233("gem");
        string spoiled = spoil(game.Context.Prefs.GetString(storedKey));
        game.Context.Prefs.SetString(storedKey, spoiled);

        Assert.Equal("0", Net_ST.LOADTEXT("gem", "0"));
        // Reading must not repair or remove the entry: the spoiled text is still there, character
        // for character.
        Assert.Equal(spoiled, game.Context.Prefs.GetString(storedKey));
    }

    [Fact]
    public void The_registry_lists_each_stored_key_once_in_the_order_of_first_writes()
    {
        using var game = new GameHost();
        Net_ST.SAVETEXT("k1", "a");
        Net_ST.SAVETEXT("k2", "b");
        Net_ST.SAVETEXT("k1", "c");
        // The registry is a stored key itself and lists itself second: the first write of k1
        // brings it in, before k2 arrives. The second write of k1 adds nothing.
        Assert.Equal(new[] { Net_ST.Invers_233("k1"), Net_ST.Invers_233(Net_ST.SaveKeyRegistry), Net_ST.Invers_233("k2") }, Registry());
    }

    [Fact]
    public void ACCOUNT_Init_wipes_every_stored_value_but_the_terms_and_the_banner_settings()
    {
        using var game = new GameHost();
        STD.I.MAINMENU_POLICY = true;
        STD.I.OPTION_BGM = false;
        Net_ST.SAVETEXT("LOGIN_UID", "player-1");
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "500");
        Net_ST.SAVETEXT(Net_ST.BigBannerOffListKey, "3,7");
        // Written straight to the preferences, past SAVETEXT, so the key never enters the
        // registry.
        game.Context.Prefs.SetString("NotiData", "weekPush0Wednesday~1");

        Net_ST.ACCOUNT_Init();

        Assert.Equal("none", Net_ST.LOADTEXT("LOGIN_UID", "none"));
        Assert.Equal("0", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", "0"));
        // The default is the opposite of the false set above, so "true" shows that the stored
        // option is gone.
        Assert.Equal("true", Net_ST.LOADTEXT(STD.OptionBgmKey, "true"));
        Assert.False(game.Context.Prefs.HasKey(Net_ST.Invers_233("LOGIN_UID")));
        Assert.True(STD.I.MAINMENU_POLICY);
        Assert.Equal("3,7", Net_ST.LOADTEXT(Net_ST.BigBannerOffListKey, ""));
        // Written back even though it was never set.
        Assert.Equal("0", Net_ST.LOADTEXT(Net_ST.BigBannerOffTimeKey, "absent"));
        // The registry starts over with the wipe and holds just the keys written back, in that
        // order, with itself second after the first write.
        Assert.Equal(
            new[] { STD.MainMenuPolicyKey, Net_ST.SaveKeyRegistry, Net_ST.BigBannerOffListKey, Net_ST.BigBannerOffTimeKey }.Select(Net_ST.Invers_233),
            Registry());
        // Plain preference values and what is cached in memory are not part of the store.
        Assert.Equal("weekPush0Wednesday~1", game.Context.Prefs.GetString("NotiData"));
        Assert.False(STD.I.OPTION_BGM);
    }

    [Fact]
    public void Development_logs_show_values_but_never_a_password_or_login_request()
    {
        using var game = new GameHost();
        BuildSettings.Build = BuildType.Test;
        using var log = Log.Capture();
        Net_ST.SAVETEXT("LOGIN_PASS", "s3cret-pass");
        Net_ST.SAVETEXT("Q_LOGIN_MSG", "login||id|s3cret-login");
        Net_ST.SAVETEXT("nick", "player");
        Assert.Equal("s3cret-pass", Net_ST.LOADTEXT("LOGIN_PASS", ""));
        // An entry that is not Base64 drives LOADTEXT into its error path, which must log an error
        // and still return the default.
        game.Context.Prefs.SetString(Net_ST.Invers_233("gem"), "not base64!");
        Assert.Equal("0", Net_ST.LOADTEXT("gem", "0"));

        Assert.True(log.Contains("Error LOADTEXT", LogLevel.Error));
        Assert.Contains(log.Entries, e => e.Text == "[[SAVETEXT]] - nick:player" && e.Level == LogLevel.Warning);
        Assert.Contains(log.Entries, e => e.Text == "[[SAVETEXT]] - LOGIN_PASS:");
        Assert.Contains(log.Entries, e => e.Text == "[[LOADTEXT]] - LOGIN_PASS:");
        // Both secret values contain "s3cret", so this one search covers the password and the
        // stored login request.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("s3cret", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds 16 rows: two build types times eight keys, five of them secret. The flag says whether
    /// the value must stay out of the log even in a test build.
    /// </summary>
    public static TheoryData<BuildType, string, bool> LoggedKeys()
    {
        var rows = new TheoryData<BuildType, string, bool>();
        foreach (var build in new[] { BuildType.Test, BuildType.Public })
        {
            // The device account's password, the stored login request, a push token kept as a private value,
            // and names of the same kind; then ordinary values, the account id among them.
            foreach (var key in new[] { "LOGIN_PASS", "Q_LOGIN_MSG", "PRIVATE_VALUE_push_id", "SOCIAL_TOKEN", "pre_password" })
                rows.Add(build, key, true);
            foreach (var key in new[] { "LOGIN_UID", "SOCIAL_ID", "nick" })
                rows.Add(build, key, false);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(LoggedKeys))]
    public void No_build_logs_a_password_a_token_or_the_stored_login(BuildType build, string key, bool secret)
    {
        using var game = new GameHost();
        BuildSettings.Build = build;
        using var log = Log.Capture();
        Net_ST.SAVETEXT(key, "v4lue-of-" + key);
        Assert.Equal("v4lue-of-" + key, Net_ST.LOADTEXT(key, ""));
        // Searches for the value's prefix, not the key, because a secret key's name may be logged;
        // only its value may not.
        bool shown = log.Entries.Any(e => e.Text.Contains("v4lue-of-", StringComparison.Ordinal));
        // The value must appear in just one combination, a test build with an ordinary key; the
        // other three must not show it.
        Assert.Equal(build == BuildType.Test && !secret, shown);
        if (build == BuildType.Test && secret)
        {
            Assert.Contains(log.Entries, e => e.Text == "[[SAVETEXT]] - " + key + ":");
            Assert.Contains(log.Entries, e => e.Text == "[[LOADTEXT]] - " + key + ":");
        }
    }

    [Fact]
    public void A_public_build_logs_nothing_about_stored_values()
    {
        // No build type is set here, unlike in the tests above, so the result rests on the one in
        // force once GameHost has started.
        using var game = new GameHost();
        using var log = Log.Capture();
        Net_ST.SAVETEXT("nick", "player");
        game.Context.Prefs.SetString(Net_ST.Invers_233("gem"), "damaged");
        Net_ST.LOADTEXT("nick", "");
        // Reading the damaged entry would log an error in a test build; here even that must stay
        // silent.
        Net_ST.LOADTEXT("gem", "");
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// For login and jo everything after the command is replaced. The se and se_hush requests carry
    /// name and value pairs, and only the value behind a secret name goes:
    /// "nick|player|push_id|tok3n" keeps the nick and loses "tok3n". Lines without a secret stay as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData("login||id|pw|en|pc", "login|…")]
    [InlineData("jo||device|pw", "jo|…")]
    [InlineData("se||push_id|tok3n", "se||push_id|…")]
    [InlineData("se_hush||nick|player|push_id|tok3n", "se_hush||nick|player|push_id|…")]
    [InlineData("se||nick|player", "se||nick|player")]
    [InlineData("ad||gem|7", "ad||gem|7")]
    public void Request_lines_in_the_log_leave_out_logins_and_secret_values(string request, string logged) =>
        Assert.Equal(logged, Net_ST.LoggableRequest(request));
}
