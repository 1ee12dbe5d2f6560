using System.Globalization;
using System.Text;

namespace Tessellink.Engine.Desktop;

/// <summary>Copies the log into a file (replaced each run, readable only by its owner) so that a
/// player's report can come with what happened.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly Action<LogEntry> _sink;
    private bool _closed;

    private FileLogSink(StreamWriter writer)
    {
        _writer = writer;
        _sink = Write;
        Log.AddSink(_sink);
    }

    /// <summary>Starts copying the log to <paramref name="path"/>; null (with a warning) when the file cannot be made.</summary>
    public static FileLogSink? Open(string path)
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var stream = new FileStream(path, options);
            return new FileLogSink(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not open the log file {path}: {e.Message}");
            return null;
        }
    }

    private void Write(LogEntry e)
    {
        string tag = e.Level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
        string time = e.UtcTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (_closed) return;
            _writer.WriteLine($"{time} [{tag}] {e.Text}");
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _writer.Dispose();
        }
    }
}
