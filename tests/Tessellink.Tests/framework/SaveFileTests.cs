/*
 * Checks how game texts and data reach the disk and come back. G.ResourceManager writes texts
 * under "Contents" with a short header and optional encryption, EncryptionHelper derives the key
 * from a device password, and PathHelper picks among candidate folders. The tests go from whole
 * round trips down to the cipher and the folder rules, and also cover the loading of templates.
 * Those that use G.ResourceManager open a GameHost first and then call G.Init, and they often read
 * or plant raw files to see past the loader.
 */
using System.Security.Cryptography;
using System.Text;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class SaveFileTests
{
    /// <summary>
    /// Korean letters, a comma and a line break make a wrong encoding or a changed line ending show
    /// up in the comparison.
    /// </summary>
    private const string Text = "버전,1\nVersionTable line two";

    private static string SaveFile(GameHost game, string path) => Path.Combine(game.Context.Data.Path, "Contents", path);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)] // enciphered, asked without decrypt: the second try reads it
    public void A_saved_text_reads_back(bool encrypt, bool decrypt)
    {
        using var game = new GameHost();
        G.Init();

        Assert.True(G.ResourceManager.SaveTextInFile("Data/VersionTable.csv", Text, encrypt));

        Assert.Equal(Text, G.ResourceManager.LoadTextInFile("Data/VersionTable.csv", decrypt));
        var bytes = File.ReadAllBytes(SaveFile(game, "Data/VersionTable.csv"));
        // The first seven bytes are the header, six letters and a line feed, and its last letter
        // tells an enciphered file (E) from a plain one (P).
        Assert.Equal(encrypt ? "TLSV1E\n" : "TLSV1P\n", Encoding.ASCII.GetString(bytes, 0, 7));
        Assert.Equal(!encrypt, Encoding.UTF8.GetString(bytes).Contains(Text));
    }

    /// <summary>
    /// The decrypt flag is not symmetrical. An enciphered file asked for without it is still read
    /// by a second try, but a plain file asked for with it gives null and a warning.
    /// </summary>
    [Fact]
    public void A_plain_file_asked_with_decrypt_reads_as_nothing_with_a_warning()
    {
        using var game = new GameHost();
        G.Init();
        G.ResourceManager.SaveTextInFile("a.txt", Text, false);

        Assert.Null(G.ResourceManager.LoadTextInFile("a.txt", true));
        Assert.True(game.Logs.Contains("Contents LoadText Failed: ", LogLevel.Warning));
    }

    [Fact]
    public void A_missing_file_reads_as_nothing()
    {
        using var game = new GameHost();
        G.Init();

        Assert.Null(G.ResourceManager.LoadTextInFile("none.txt", false));
        Assert.True(game.Logs.Contains("LoadFile : Contents/none.txt", LogLevel.Warning));
        // A missing file has its own warning. The "LoadText Failed" one belongs to a file that was
        // found but could not be read, so it must not appear here.
        Assert.False(game.Logs.Contains("Contents LoadText Failed"));
    }

    [Fact]
    public void Backslashes_become_slashes_and_a_path_cannot_leave_the_data_folder()
    {
        using var game = new GameHost();
        G.Init();

        Assert.True(G.ResourceManager.SaveTextInFile("a\\b.txt", Text, false));
        Assert.True(File.Exists(SaveFile(game, "a/b.txt")));
        // Paths are taken from "Contents", so two steps up lead above the data folder, which is
        // where the next line looks for the file. The load below goes one step up, into the data
        // folder but outside "Contents", and gives null too.
        Assert.False(G.ResourceManager.SaveTextInFile("../../escape.txt", Text, false));
        Assert.False(File.Exists(Path.Combine(game.Context.Data.Path, "..", "escape.txt")));
        Assert.Null(G.ResourceManager.LoadTextInFile("../prefs.json", false));
    }

    [Fact]
    public void A_file_enciphered_on_another_device_reads_as_nothing()
    {
        byte[] saved;
        // The bytes are taken while the first host is open, then planted in the second host's
        // folder. The path and content are the same, so only the device the key comes from
        // differs, and the failure must come out as null and not as an exception.
        using (var first = new GameHost())
        {
            G.Init();
            G.ResourceManager.SaveTextInFile("s.txt", Text, true);
            saved = File.ReadAllBytes(SaveFile(first, "s.txt"));
        }
        using var second = new GameHost();
        G.Init();
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile(second, "s.txt"))!);
        File.WriteAllBytes(SaveFile(second, "s.txt"), saved);

        Assert.Null(G.ResourceManager.LoadTextInFile("s.txt", true));
    }

    /// <summary>
    /// Padding is added even to a whole block, so the cipher length is (length / 16 + 1) * 16: 15
    /// bytes give 16, while 16 bytes give 32. Empty input still makes one block.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    public void The_cipher_pads_whole_blocks_and_round_trips(int length, int cipherLength)
    {
        using var game = new GameHost();
        var plain = RandomNumberGenerator.GetBytes(length);

        var cipher = EncryptionHelper.Encrypt(plain);

        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(plain, EncryptionHelper.Decrypt(cipher));
    }

    /// <summary>
    /// The derivation must give the same result for the same password, or files saved earlier could
    /// not be read again. A change of one letter gives another key. The password is the device id
    /// reversed, followed by a fixed suffix, so changing either part would make existing enciphered
    /// files unreadable.
    /// </summary>
    [Fact]
    public void Key_and_iv_come_from_one_pbkdf2_stream_of_the_device_password()
    {
        var (key, iv) = EncryptionHelper.Derive("password");
        Assert.Equal(32, key.Length);
        Assert.Equal(16, iv.Length);
        Assert.Equal(EncryptionHelper.Derive("password").Key, key);
        Assert.NotEqual(EncryptionHelper.Derive("passwore").Key, key);
        Assert.Equal("fedcba9876543210#tessellink.contents", EncryptionHelper.PasswordFor("0123456789abcdef"));
    }

    /// <summary>Two data folders, "A" then "B", as the candidate list.</summary>
    private static (string A, string B) TwoFolders(GameHost game)
    {
        var a = Directory.CreateDirectory(Path.Combine(game.Context.Data.Path, "A")).FullName;
        var b = Directory.CreateDirectory(Path.Combine(game.Context.Data.Path, "B")).FullName;
        // The order matters: A is candidate 0 and B is candidate 1, which the start index and the
        // tie rule in the tests below depend on.
        PathHelper.SetCandidatesForTests(a, b);
        return (a, b);
    }

    [Fact]
    public void A_file_in_the_second_folder_is_found_and_replaced_there()
    {
        using var game = new GameHost();
        var (a, b) = TwoFolders(game);
        Directory.CreateDirectory(Path.Combine(b, "Contents"));
        File.WriteAllText(Path.Combine(b, "Contents", "x.txt"), "old");

        Assert.Equal(Path.Combine(b, "Contents", "x.txt"), PathHelper.GetPersistentFile("Contents/x.txt"));
        // The save goes to the folder that already holds the file, although A comes first in the
        // list. A new copy in A would leave two versions of one file.
        Assert.True(PathHelper.SaveData("Contents/x.txt", "new"u8.ToArray()));

        Assert.Equal("new", File.ReadAllText(Path.Combine(b, "Contents", "x.txt")));
        Assert.False(File.Exists(Path.Combine(a, "Contents", "x.txt")));
        Assert.Null(PathHelper.GetPersistentFile(""));
        Assert.Null(PathHelper.GetPersistentFile(null));
    }

    [Fact]
    public void A_save_that_lands_in_a_later_folder_leaves_no_older_copy_to_be_read_first()
    {
        using var game = new GameHost();
        var (a, b) = TwoFolders(game);
        Directory.CreateDirectory(Path.Combine(a, "Contents"));
        File.WriteAllText(Path.Combine(a, "Contents", "x.txt"), "old");

        // The last argument makes the save begin at candidate 1, so it lands in B while A still
        // holds the old text. The save must then delete A's copy, or a lookup could return the old
        // one.
        Assert.True(PathHelper.SaveData("Contents/x.txt", "new"u8.ToArray(), 1));

        Assert.False(File.Exists(Path.Combine(a, "Contents", "x.txt")));
        Assert.Equal(Path.Combine(b, "Contents", "x.txt"), PathHelper.GetPersistentFile("Contents/x.txt"));
        Assert.Equal("new", File.ReadAllText(PathHelper.GetPersistentFile("Contents/x.txt")!));
    }

    /// <summary>
    /// The number is added to A's write time, so a negative one makes A older: at -60 B is newer
    /// and wins, at 60 A is newer. At 0 the times are equal and the first folder wins.
    /// </summary>
    [Theory]
    [InlineData(-60, "B")]
    [InlineData(0, "A")]
    [InlineData(60, "A")]
    public void Of_two_copies_the_newer_is_the_file_and_the_first_folder_wins_a_tie(int firstAgeSeconds, string found)
    {
        using var game = new GameHost();
        var (a, b) = TwoFolders(game);
        var when = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        foreach (var (dir, at) in new[] { (a, when.AddSeconds(firstAgeSeconds)), (b, when) })
        {
            var file = Path.Combine(dir, "x.txt");
            File.WriteAllText(file, dir);
            // The time is set after the write, because writing the file would set it to the
            // present and undo the chosen difference.
            File.SetLastWriteTimeUtc(file, at);
        }

        Assert.Equal(Path.Combine(game.Context.Data.Path, found, "x.txt"), PathHelper.GetPersistentFile("x.txt"));
    }

    [Fact]
    public void A_fixed_data_folder_is_made_under_an_existing_parent_and_refused_without_one()
    {
        using var game = new GameHost();
        // GetPersistentDataPath takes the folder as separate parts, so the host's path is cut up
        // without its leading separator, which would otherwise give an empty first part.
        var root = game.Context.Data.Path.TrimStart(Path.DirectorySeparatorChar).Split(Path.DirectorySeparatorChar);

        var made = PathHelper.GetPersistentDataPath([.. root, "files"]);

        Assert.Equal(Path.Combine(game.Context.Data.Path, "files"), made);
        Assert.True(Directory.Exists(made));
        Assert.True(game.Logs.Contains("creating directory: " + made));
        // The second call finds the folder already there and gives the same path. Only the last
        // folder is ever made: when its parent is missing the answer is null and nothing is
        // created on the way.
        Assert.Equal(made, PathHelper.GetPersistentDataPath([.. root, "files"]));
        Assert.Null(PathHelper.GetPersistentDataPath([.. root, "missing", "files"]));
        Assert.False(Directory.Exists(Path.Combine(game.Context.Data.Path, "missing")));
    }

    [Fact]
    public void The_loader_of_packaged_templates_copies_the_template_at_a_path_and_answers_null_for_none()
    {
        using var game = new GameHost();
        G.Init();
        // The template is registered inactive and with a child, so the copy can be checked for
        // keeping its name without a suffix, its inactive flag and its children.
        game.World.Templates.Register("Templates/Test/Row", () =>
        {
            var row = new SceneObject("Row");
            row.SetActive(false);
            new SceneObject("Label", row);
            return row;
        });
        var parent = new SceneObject("Parent");

        var copy = G.ResourceManager.LoadTemplate("Templates/Test/Row", parent)!;

        Assert.Equal(("Row", false), (copy.Name, copy.ActiveSelf));
        Assert.Same(parent, copy.Parent);
        Assert.NotNull(copy.Find("Label"));
        Assert.Null(G.ResourceManager.LoadTemplate("Templates/Test/Missing"));
        Assert.True(game.Logs.Contains("No template 'Templates/Test/Missing'.", LogLevel.Error));
    }

    [Fact]
    public void A_save_that_no_folder_takes_keeps_the_old_copy_whole()
    {
        using var game = new GameHost();
        G.Init();
        // A name this long leaves no room for the temporary file beside it, so every write fails.
        var name = new string('n', 230) + ".txt";
        var file = SaveFile(game, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The old copy is written straight to its final name, which is short enough by itself (234
        // characters). It carries the plain header, so the loader can read "old" from it at the
        // end and show that the failed save left it usable.
        File.WriteAllText(file, "TLSV1P\nold");

        Assert.False(G.ResourceManager.SaveTextInFile(name, "new", false));

        Assert.Equal("TLSV1P\nold", File.ReadAllText(file));
        Assert.True(game.Logs.Contains("couldn't save data to any persistent data path", LogLevel.Warning));
        Assert.Equal("old", G.ResourceManager.LoadTextInFile(name, false));
    }
}
