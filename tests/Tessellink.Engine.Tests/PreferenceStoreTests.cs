/*
 * Checks that a preference store keeps string values in a JSON file and survives damage to it.
 * Constructing a store reads the file, setters change memory and mark it dirty, and Save writes if
 * it is dirty and keeps the replaced file as a backup. A damaged file is moved aside under a new
 * name and the backup is read instead; if that is damaged too, the store starts empty. Tests prove
 * what is on disk by opening a second store on the same path, and they work in the folder supplied
 * by the base class.
 */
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

        // A second store has nothing in memory from the first, so what it returns was read from
        // the file. The fallback "missing" tells a stored empty string from an absent key.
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
        // Numbers are kept as text with a dot whatever the machine's culture is, so a file reads
        // the same everywhere.
        Assert.Equal("0.75", store.GetString("volume"));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal(-12, store.GetInt("level"));
        // "1,5" is not a whole number, so the caller's default of 7 comes back and nothing is
        // thrown.
        Assert.Equal(7, store.GetInt("broken", 7));
    }

    [Fact]
    public void SavingWritesOnlyWhenSomethingChangedOwnerOnlyAndLeavesNoTemporaryFile()
    {
        // A first run writes the empty store once, so its file exists from the start.
        var store = new PreferenceStore(FilePath);
        store.Save();
        Assert.Equal("{}", File.ReadAllText(FilePath));
        // With the file deleted, a write would show as the file coming back. The store is not
        // dirty, so Save leaves the folder empty.
        File.Delete(FilePath);
        store.Save();
        Assert.False(File.Exists(FilePath));

        store.SetString("a", "1");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);
        // One file means that the temporary file is gone. There is no backup either, because no
        // file was in place to be replaced.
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
        // A directory that bears the file's own name blocks the rename, which makes the save fail
        // at its last step.
        Directory.CreateDirectory(Path.Combine(blocked, PreferenceStore.FileName));
        var stuck = new PreferenceStore(Path.Combine(blocked, PreferenceStore.FileName));
        using var log = Log.Capture();
        stuck.SetString("a", "new");
        // Five failing saves must give one log line, since a game may save often while the disk
        // stays unwritable.
        for (int i = 0; i < 5; i++) stuck.Save();
        Assert.True(stuck.IsDirty);
        Assert.Equal("new", stuck.GetString("a"));
        Assert.Single(log.Entries, e => e.Text.Contains(blocked, StringComparison.Ordinal) && e.Text.Contains("Could not save preferences", StringComparison.Ordinal));
        // GetFiles does not list directories, so the blocking one is not counted and an empty
        // result means no temporary file was left.
        Assert.Empty(Directory.GetFiles(blocked));

        Directory.Delete(Path.Combine(blocked, PreferenceStore.FileName));
        // The failed saves left the store dirty, so this one tries again and succeeds without the
        // value being set anew.
        stuck.Save();
        Assert.Equal("new", new PreferenceStore(Path.Combine(blocked, PreferenceStore.FileName)).GetString("a"));
        Assert.Equal("old", new PreferenceStore(FilePath).GetString("a"));
    }

    /// <summary>
    /// Each content is refused as a whole, even where some of it could be read: the cut file still
    /// holds a complete "a", and the repeated key would leave two values to choose from. In the
    /// "not UTF-8" case 0xC3 opens a two-byte sequence that 0x28 cannot finish.
    /// </summary>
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

        // The end of the name varies, so the kept file is found by pattern.
        var aside = Assert.Single(Dir.GetFiles(PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside.FullName));

        // Saving goes to the normal name again, so the damaged bytes set aside must be the same
        // afterwards.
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

    /// <summary>
    /// The backup lies beside the file, so the counts of files in the folder below include it.
    /// </summary>
    private string BackupPath => FilePath + PreferenceStore.BackupSuffix;

    /// <summary>The damages a file meets: a crash or a full disk cuts it short or leaves it empty or zeroed,
    /// a bad sector or another program scribbles over it.</summary>
    public static TheoryData<string, byte[]> Damages => new()
    {
        { "cut short", Encoding.UTF8.GetBytes("{\"LOGIN_UID\":\"U1\",\"gem\":\"1") },
        { "random bytes", new Random(17).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 300) },
        { "empty", Array.Empty<byte>() },
        { "NUL bytes", new byte[4096] },
    };

    /// <summary>An account joined, then two more saves: the file holds the last, its copy the one before.</summary>
    private PreferenceStore Played()
    {
        // The first save has nothing to keep, the second keeps the file without "gem", and the
        // third keeps the one with 120. The file then says 150 and the backup 120.
        var store = new PreferenceStore(FilePath);
        store.SetString("LOGIN_UID", "U1");
        store.Save();
        store.SetString("gem", "120");
        store.Save();
        store.SetString("gem", "150");
        store.Save();
        return store;
    }

    /// <summary>
    /// The ending must follow the given name directly, so copies set aside from the file and from
    /// its backup are counted apart.
    /// </summary>
    private FileInfo[] Aside(string file) => Dir.GetFiles(Path.GetFileName(file) + ".damaged-*");

    [Fact]
    public void EachSaveKeepsTheFileItReplacesAsTheLastGoodCopyOwnerOnly()
    {
        Played();
        Assert.Equal("150", new PreferenceStore(FilePath).GetString("gem"));
        var copy = File.ReadAllText(BackupPath);
        // The exact text also fixes the order of the keys, as they were first set, and the lack of
        // white space.
        Assert.Equal("{\"LOGIN_UID\":\"U1\",\"gem\":\"120\"}", copy);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(BackupPath));
        Assert.Equal(2, Dir.GetFiles().Length);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileGivesWayToTheLastGoodCopyAndIsKept(string what, byte[] damage)
    {
        Played();
        // The bytes are read before the damage is done, so that they can be compared after the
        // recovery.
        var copy = File.ReadAllBytes(BackupPath);
        File.WriteAllBytes(FilePath, damage);
        using var log = Log.Capture();

        var store = new PreferenceStore(FilePath);
        // The account is still there; the last save is what is lost.
        Assert.Equal("U1", store.GetString("LOGIN_UID"));
        Assert.Equal("120", store.GetString("gem"));
        Assert.True(log.Contains("last good copy", LogLevel.Error), what);
        Assert.Equal(damage, File.ReadAllBytes(Assert.Single(Aside(FilePath)).FullName));

        // The file is written again from the copy, which stays as it was until the save after.
        store.Save();
        // The damaged file was moved away, so this save replaces nothing and the good copy is not
        // overwritten. Were the damaged bytes kept as the backup instead, the last good state
        // would be lost.
        Assert.Equal(copy, File.ReadAllBytes(BackupPath));
        Assert.Equal("120", new PreferenceStore(FilePath).GetString("gem"));
        store.SetString("gem", "130");
        store.Save();
        Assert.Equal("130", new PreferenceStore(FilePath).GetString("gem"));
        // Now a good file with 120 was in place, so the normal rule applies again and it becomes
        // the backup of 130.
        Assert.Equal("120", new PreferenceStore(BackupPath).GetString("gem"));
        Assert.Equal(damage, File.ReadAllBytes(Assert.Single(Aside(FilePath)).FullName));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void WhenTheCopyIsDamagedTooTheStoreStartsEmptyKeepingBoth(string what, byte[] damage)
    {
        Played();
        File.WriteAllBytes(FilePath, damage);
        // Dropping the last byte makes the two damaged contents differ, so a mix-up of the kept
        // files would show. Empty damage has no byte to drop and gets a single zero byte instead.
        var damagedCopy = damage.Length > 0 ? damage[..^1] : [0];
        File.WriteAllBytes(BackupPath, damagedCopy);
        using var log = Log.Capture();

        var store = new PreferenceStore(FilePath);
        Assert.Empty(store.Keys);
        Assert.True(log.Contains("starting empty", LogLevel.Error), what);
        Assert.Equal(damage, File.ReadAllBytes(Assert.Single(Aside(FilePath)).FullName));
        Assert.Equal(damagedCopy, File.ReadAllBytes(Assert.Single(Aside(BackupPath)).FullName));

        store.SetString("fresh", "1");
        store.Save();
        // The second save is the one that replaces a file and writes a backup, so both kept copies
        // are checked only after it.
        store.SetString("fresh", "2");
        store.Save();
        Assert.Equal(damage, File.ReadAllBytes(Assert.Single(Aside(FilePath)).FullName));
        Assert.Equal(damagedCopy, File.ReadAllBytes(Assert.Single(Aside(BackupPath)).FullName));
    }

    [Fact]
    public void AFileMissingBesideItsCopyIsReadFromTheCopy()
    {
        // A stop between keeping the copy and putting the new file in place leaves only the copy.
        Played();
        File.Delete(FilePath);
        var store = new PreferenceStore(FilePath);
        Assert.Equal("120", store.GetString("gem"));
        // Values that came from the backup count as unsaved, which is what makes the next Save put
        // the missing file back.
        Assert.True(store.IsDirty);
        store.Save();
        Assert.Equal("120", new PreferenceStore(FilePath).GetString("gem"));
        // A missing file is not a damaged one, so nothing is set aside.
        Assert.Empty(Dir.GetFiles("*.damaged-*"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkOrNonTextValuesStillLoads()
    {
        // The mark at the start is skipped, and a value that is not a string drops its own key
        // without condemning the file.
        File.WriteAllBytes(FilePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"a\":\"1\",\"n\":5,\"z\":null}")).ToArray());
        var store = new PreferenceStore(FilePath);
        Assert.Equal("1", store.GetString("a"));
        Assert.False(store.HasKey("n"));
        Assert.Empty(Dir.GetFiles("*.damaged-*"));
    }
}
