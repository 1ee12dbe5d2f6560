using System.Text;

namespace Tessellink.Engine.Tests;

// In the engine collection only so that what other tests log does not land in these captures.
[Collection("engine")]
public sealed class PreferenceStoreTests : FolderTest
{
    private string FilePath => Path.Combine(Dir.FullName, PreferenceStore.FileName);

    public static TheoryData<string, string> Values => new()
    {
        { "PLAYER_NAME", "테셀링크 플레이어" },
        { "empty", "" },
        { "list", "a,b,,c" },
        { "quotes", "say \"hi\" and 'bye'" },
        { "escapes", "back\\slash\nnew line\ttab" },
        { "emoji", "🧩 블록" },
        { "키", "값" },
        { "", "empty key" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesRoundTripThroughTheFile(string key, string value)
    {
        var store = new PreferenceStore(FilePath);
        store.SetString(key, value);
        store.SetString("other", "x");
        store.Save();

        var again = new PreferenceStore(FilePath);
        Assert.Equal(value, again.GetString(key, "missing"));
        Assert.Equal("x", again.GetString("other"));
        Assert.True(again.HasKey(key));
    }

    [Fact]
    public void NumbersUseTheInvariantCultureAndBadTextReadsAsTheDefault()
    {
        var store = new PreferenceStore(FilePath);
        store.SetFloat("volume", 0.75f);
        store.SetInt("level", -12);
        store.SetString("broken", "1,5");
        Assert.Equal("0.75", store.GetString("volume"));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal(-12, store.GetInt("level"));
        Assert.Equal(7, store.GetInt("broken", 7));
    }

    [Fact]
    public void SavingWritesOnlyWhenSomethingChangedOwnerOnlyAndLeavesNoTemporaryFile()
    {
        var store = new PreferenceStore(FilePath);
        store.Save();
        Assert.False(File.Exists(FilePath));

        store.SetString("a", "1");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Single(Dir.GetFiles());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        // Setting the same value again is no change.
        File.Delete(FilePath);
        store.SetString("a", "1");
        store.Save();
        Assert.False(File.Exists(FilePath));

        store.DeleteKey("a");
        store.Save();
        Assert.False(new PreferenceStore(FilePath).HasKey("a"));
    }

    [Fact]
    public void AFailedSaveKeepsTheOldFileAndTheValuesAndSaysSoOnce()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("a", "old");
        store.Save();

        // Something in the way of the rename: the new text cannot replace the file.
        var blocked = Path.Combine(Dir.FullName, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, PreferenceStore.FileName));
        var stuck = new PreferenceStore(Path.Combine(blocked, PreferenceStore.FileName));
        using var log = Log.Capture();
        stuck.SetString("a", "new");
        for (int i = 0; i < 5; i++) stuck.Save();
        Assert.True(stuck.IsDirty);
        Assert.Equal("new", stuck.GetString("a"));
        Assert.Single(log.Entries, e => e.Text.Contains(blocked, StringComparison.Ordinal) && e.Text.Contains("Could not save preferences", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(blocked));

        Directory.Delete(Path.Combine(blocked, PreferenceStore.FileName));
        stuck.Save();
        Assert.Equal("new", new PreferenceStore(Path.Combine(blocked, PreferenceStore.FileName)).GetString("a"));
        Assert.Equal("old", new PreferenceStore(FilePath).GetString("a"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not json", Encoding.UTF8.GetBytes("PLAYER=1") },
        { "an array", Encoding.UTF8.GetBytes("[\"a\"]") },
        { "cut short", Encoding.UTF8.GetBytes("{\"a\":\"1\",\"b\":\"") },
        { "empty", Array.Empty<byte>() },
        { "not UTF-8", new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' } },
        { "a key twice", Encoding.UTF8.GetBytes("{\"a\":\"1\",\"a\":\"2\"}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideUntouchedAndNeverOverwritten(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        using var log = Log.Capture();
        var store = new PreferenceStore(FilePath);
        Assert.Empty(store.Keys);
        Assert.True(log.Contains("is damaged", LogLevel.Error), what);

        var aside = Assert.Single(Dir.GetFiles(PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside.FullName));

        store.SetString("fresh", "1");
        store.Save();
        Assert.Equal(content, File.ReadAllBytes(aside.FullName));
        Assert.Equal("1", new PreferenceStore(FilePath).GetString("fresh"));

        // Damaged again in the same second: a second kept copy, the first untouched.
        File.WriteAllBytes(FilePath, content);
        _ = new PreferenceStore(FilePath);
        Assert.Equal(2, Dir.GetFiles(PreferenceStore.FileName + ".damaged-*").Length);
        Assert.All(Dir.GetFiles(PreferenceStore.FileName + ".damaged-*"), f => Assert.Equal(content, File.ReadAllBytes(f.FullName)));
    }

    [Fact]
    public void AFileWithAByteOrderMarkOrNonTextValuesStillLoads()
    {
        File.WriteAllBytes(FilePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"a\":\"1\",\"n\":5,\"z\":null}")).ToArray());
        var store = new PreferenceStore(FilePath);
        Assert.Equal("1", store.GetString("a"));
        Assert.False(store.HasKey("n"));
        Assert.Empty(Dir.GetFiles("*.damaged-*"));
    }
}
