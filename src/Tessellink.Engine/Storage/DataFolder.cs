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
        if (Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public static bool IsValidDeviceId(string? id) =>
        id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private string LoadOrCreateDeviceId()
    {
        var file = Combine(DeviceIdFileName);
        if (File.Exists(file))
        {
            var text = File.ReadAllText(file).Trim();
            if (IsValidDeviceId(text)) return text;
            // A damaged id cannot be repaired; keep the file for inspection and make a new one.
            var aside = file + ".damaged";
            Log.Error($"Device id file {file} is damaged; kept as {aside}, a new id is made (values stored under the old id read as defaults).");
            File.Move(file, aside, overwrite: true);
        }
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        AtomicFile.WriteAllText(file, id, ownerOnly: true);
        return id;
    }
}
