using System.Security.Cryptography;
using System.Text;
using Tessellink.Engine;

namespace Tessellink.Tests.Framework;

[Collection(ProcessWideCollection.Name)]
public sealed class SaveFileTests
{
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
        Assert.Equal(encrypt ? "TLSV1E\n" : "TLSV1P\n", Encoding.ASCII.GetString(bytes, 0, 7));
        Assert.Equal(!encrypt, Encoding.UTF8.GetString(bytes).Contains(Text));
    }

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
        Assert.False(game.Logs.Contains("Contents LoadText Failed"));
    }

    [Fact]
    public void Backslashes_become_slashes_and_a_path_cannot_leave_the_data_folder()
    {
        using var game = new GameHost();
        G.Init();

        Assert.True(G.ResourceManager.SaveTextInFile("a\\b.txt", Text, false));
        Assert.True(File.Exists(SaveFile(game, "a/b.txt")));
        Assert.False(G.ResourceManager.SaveTextInFile("../../escape.txt", Text, false));
        Assert.False(File.Exists(Path.Combine(game.Context.Data.Path, "..", "escape.txt")));
        Assert.Null(G.ResourceManager.LoadTextInFile("../prefs.json", false));
    }

    [Fact]
    public void A_file_enciphered_on_another_device_reads_as_nothing()
    {
        byte[] saved;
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

    [Fact]
    public void A_file_in_the_second_folder_is_found_and_replaced_there()
    {
        using var game = new GameHost();
        var a = Directory.CreateDirectory(Path.Combine(game.Context.Data.Path, "A")).FullName;
        var b = Directory.CreateDirectory(Path.Combine(game.Context.Data.Path, "B")).FullName;
        PathHelper.SetCandidatesForTests(a, b);
        Directory.CreateDirectory(Path.Combine(b, "Contents"));
        File.WriteAllText(Path.Combine(b, "Contents", "x.txt"), "old");

        Assert.Equal(Path.Combine(b, "Contents", "x.txt"), PathHelper.GetPersistentFile("Contents/x.txt"));
        Assert.True(PathHelper.SaveData("Contents/x.txt", "new"u8.ToArray()));

        Assert.Equal("new", File.ReadAllText(Path.Combine(b, "Contents", "x.txt")));
        Assert.False(File.Exists(Path.Combine(a, "Contents", "x.txt")));
        Assert.Null(PathHelper.GetPersistentFile(""));
        Assert.Null(PathHelper.GetPersistentFile(null));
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
        File.WriteAllText(file, "TLSV1P\nold");

        Assert.False(G.ResourceManager.SaveTextInFile(name, "new", false));

        Assert.Equal("TLSV1P\nold", File.ReadAllText(file));
        Assert.True(game.Logs.Contains("couldn't save data to any persistent data path", LogLevel.Warning));
        Assert.Equal("old", G.ResourceManager.LoadTextInFile(name, false));
    }
}
