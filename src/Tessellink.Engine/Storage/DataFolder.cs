using System.Security.Cryptography;

namespace Tessellink.Engine;

/// <summary>
/// Where the game keeps what it writes: $XDG_DATA_HOME/Tessellink, else ~/.local/share/Tessellink, or the
/// folder given on the command line. Also the device id: a random 128-bit value written as 32 lower-case
/// hex digits, made on first run and kept in its own file; every stored value is tagged with it.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Tessellink";
    public const string DeviceIdFileName = "device-id";

    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        CreateOwnerOnly(Path);
        DeviceId = LoadOrCreateDeviceId();
    }

    public string Path { get; }
    public string DeviceId { get; }

    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>The default folder, or <paramref name="overridePath"/> when given.</summary>
    public static string ResolvePath(string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return overridePath;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    public static void CreateOwnerOnly(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return;
        }
        if (!Directory.Exists(dir))
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return;
        }
        // A folder that was already there (given on the command line, made by hand) keeps its mode: it may
        // be shared on purpose. Our files in it are owner-only whatever the folder allows.
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                    UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((File.GetUnixFileMode(dir) & others) != 0)
            Log.Warning($"Data folder {dir} is open to other users; its files are kept owner-only.");
    }

    public static bool IsValidDeviceId(string? id) =>
        id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private string LoadOrCreateDeviceId()
    {
        var file = Combine(DeviceIdFileName);
        if (File.Exists(file))
        {
            if (ReadDeviceId(file) is { } kept) return kept;
            // A damaged id cannot be repaired; keep the file for inspection and make a new one.
            var aside = AtomicFile.MoveAside(file, DateTime.UtcNow);
            Log.Error($"Device id file {file} is damaged; kept as {aside}, a new id is made (values stored under the old id read as defaults).");
        }
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        if (AtomicFile.TryWriteNew(file, System.Text.Encoding.ASCII.GetBytes(id), ownerOnly: true)) return id;
        // Another run on the same folder made its id first: both must use that one.
        return ReadDeviceId(file) ?? throw new IOException($"Device id file {file} changed while it was being made.");
    }

    /// <summary>The id in the file, or null when it is not one. Hex letters are read in either case: the
    /// value is what matters, and every stored value is tagged with its lower-case form.</summary>
    private static string? ReadDeviceId(string file)
    {
        var text = File.ReadAllText(file).Trim().ToLowerInvariant();
        return IsValidDeviceId(text) ? text : null;
    }
}
