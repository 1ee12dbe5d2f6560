/*
 * Tests where the data folder is placed and how the device id in it is made, kept and replaced.
 * Each test works in a folder below the fixture's Dir, and a new DataFolder on the same path plays
 * the part of the next run of the program. The path test changes XDG_DATA_HOME for the whole
 * process, so TearDown puts the old value back.
 */
namespace Tessellink.Engine.Tests;

[Collection("engine")]
public sealed class DataFolderTests : FolderTest
{
    /// <summary>
    /// Read while the test object is constructed, before a test can change it; null here makes
    /// TearDown remove the variable again.
    /// </summary>
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private string Folder => Path.Combine(Dir.FullName, "Tessellink");
    private string IdFile => Path.Combine(Folder, DataFolder.DeviceIdFileName);

    protected override void TearDown()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        base.TearDown();
    }

    /// <summary>
    /// Each row gives the override, XDG_DATA_HOME and the expected path. An override is used as it
    /// stands, without a Tessellink subfolder; an empty one counts as unset, and an XDG value that
    /// is empty or relative is passed over. The test replaces "~" with the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string> PathCases => new()
    {
        { "/srv/player2", "/xdg", "/srv/player2" },
        { null, "/xdg", "/xdg/Tessellink" },
        { "", "/xdg", "/xdg/Tessellink" },
        { null, "relative/xdg", "~/.local/share/Tessellink" },
        { null, "", "~/.local/share/Tessellink" },
        { null, null, "~/.local/share/Tessellink" },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void TheFolderComesFromTheOverrideElseXdgDataHomeElseTheHomeFolder(string? overridePath, string? xdg, string expected)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(expected.Replace("~", home), DataFolder.ResolvePath(overridePath));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceOwnerOnlyAndKeptAcrossRuns()
    {
        var first = new DataFolder(Folder);
        Assert.Matches("^[0-9a-f]{32}$", first.DeviceId);
        Assert.Equal(first.DeviceId, new DataFolder(Folder).DeviceId);
        Assert.Equal(first.DeviceId, File.ReadAllText(IdFile));
        Assert.NotEqual(first.DeviceId, new DataFolder(Path.Combine(Dir.FullName, "other")).DeviceId);
        // .NET supports Unix file modes only off Windows. The expected modes are 700 for the
        // folder and 600 for the id file.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(IdFile));
        }
    }

    /// <summary>
    /// A trailing newline is dropped and capitals become lower case. The next three rows each miss
    /// the rule by one character: 31 digits, 33 digits, and a "g" among 32.
    /// </summary>
    public static TheoryData<string, string?> IdFileCases => new()
    {
        // What the file holds, and the id read from it (null: damaged, a new one is made).
        { "0123456789abcdef0123456789abcdef\n", "0123456789abcdef0123456789abcdef" },
        { "0123456789ABCDEF0123456789ABCDEF", "0123456789abcdef0123456789abcdef" },
        { "0123456789abcdef0123456789abcde", null },
        { "0123456789abcdef0123456789abcdef0", null },
        { "0123456789abcdef0123456789abcdeg", null },
        { "", null },
        { "\uFFFD garbage", null },
    };

    [Theory]
    [MemberData(nameof(IdFileCases))]
    public void AnIdFileIsReadWhenItHoldsAnIdAndKeptAsideWhenDamaged(string content, string? expected)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(IdFile, content);
        using var log = Log.Capture();
        var id = new DataFolder(Folder).DeviceId;
        if (expected != null)
        {
            Assert.Equal(expected, id);
            Assert.Empty(Directory.GetFiles(Folder, "*.damaged-*"));
            return;
        }
        Assert.Matches("^[0-9a-f]{32}$", id);
        var aside = Assert.Single(Directory.GetFiles(Folder, DataFolder.DeviceIdFileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(log.Contains("is damaged", LogLevel.Error));
        // A second read gives the same id, so the replacement was written to the file and not just
        // held in memory.
        Assert.Equal(id, new DataFolder(Folder).DeviceId);
    }

    [Fact]
    public void AnExistingFolderKeepsItsModeButAWarningSaysItIsOpen()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Folder);
        // This is mode 755, which lets group and others list and enter the folder. It is set
        // explicitly because the mode of a newly created directory depends on the process's umask.
        File.SetUnixFileMode(Folder, (UnixFileMode)0b111_101_101);
        using var log = Log.Capture();
        _ = new DataFolder(Folder);
        Assert.True(log.Contains("open to other users", LogLevel.Warning));
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(Folder));
    }
}
