using System.Globalization;
using System.Text;

namespace Tessellink.Engine;

/// <summary>Writes files so that a crash or a full disk never leaves a half-written file in place of the
/// old one: the bytes go to a temporary file beside it, which then replaces the old file in one rename.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool ownerOnly = false) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text), ownerOnly);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false) =>
        Write(path, bytes, ownerOnly, overwrite: true, previousCopy: null);

    /// <summary>
    /// Replaces the file as <see cref="WriteAllText"/> does, and keeps the file it replaces as
    /// <paramref name="previousCopy"/> (one rename each, once the new bytes are safely on disk). At every
    /// moment one of the two names holds a whole file: the new one, or the old one under either name.
    /// </summary>
    public static void ReplaceAllText(string path, string text, string previousCopy, bool ownerOnly = false) =>
        Write(path, Encoding.UTF8.GetBytes(text), ownerOnly, overwrite: true, previousCopy);

    /// <summary>Writes the file only if none is there yet; false (and nothing written) when one is.</summary>
    internal static bool TryWriteNew(string path, ReadOnlySpan<byte> bytes, bool ownerOnly) =>
        Write(path, bytes, ownerOnly, overwrite: false, previousCopy: null);

    private static bool Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly, bool overwrite, string? previousCopy)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (!overwrite && File.Exists(path))
            {
                File.Delete(tmp);
                return false;
            }
            if (previousCopy != null && File.Exists(path)) File.Move(path, previousCopy, overwrite: true);
            File.Move(tmp, path, overwrite);
            return true;
        }
        catch (IOException) when (!overwrite && File.Exists(path))
        {
            // Another process made the file between the check and the move.
            TryDelete(tmp);
            return false;
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch { /* the failure that matters is the one reported */ }
    }

    /// <summary>Moves a damaged file out of the way under a name no earlier one has, so that no kept copy
    /// is ever overwritten; returns where it went.</summary>
    internal static string MoveAside(string path, DateTime utcNow)
    {
        var stem = path + ".damaged-" + utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int i = 0; ; i++)
        {
            var aside = i == 0 ? stem : stem + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && i < 1000) { }
        }
    }
}
