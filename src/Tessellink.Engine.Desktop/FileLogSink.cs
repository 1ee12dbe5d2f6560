using System.Globalization;
using System.Text;

namespace Tessellink.Engine.Desktop;

/// <summary>Copies the log into a file (replaced each run, readable only by its owner) so that a
/// player's report can come with what happened.
/// <para>The file is a copy, never a reason to stop: the first write that fails (a full disk, a
/// removed drive) ends the copy with one line on standard error, and closing it never throws, so the
/// game still exits as it should.</para></summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly Action<LogEntry> _sink;
    private readonly string _path;
    private readonly TextWriter _errors;
    private bool _closed;

    internal FileLogSink(Stream stream, string path, TextWriter errors)
    {
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _path = path;
        _errors = errors;
        _sink = Write;
        Log.AddSink(_sink);
    }

    /// <summary>False once the file is closed, by <see cref="Dispose"/> or by a write that failed.</summary>
    public bool IsWriting { get { lock (_gate) return !_closed; } }

    /// <summary>Starts copying the log to <paramref name="path"/>; null (with a warning) when the file cannot be made.</summary>
    public static FileLogSink? Open(string path)
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            return new FileLogSink(new FileStream(path, options), path, Console.Error);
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
            try { _writer.WriteLine($"{time} [{tag}] {e.Text}"); }
            catch (Exception error) when (IsWriteFailure(error))
            {
                Close(error);
            }
        }
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    /// <summary>Closes the file after the failure given, or for good; a failure says so once on standard
    /// error, and what could not be flushed any more is lost with the file.</summary>
    private void Close(Exception? failure = null)
    {
        _closed = true;
        try { _writer.Dispose(); }
        catch (Exception e) when (IsWriteFailure(e)) { failure ??= e; }
        if (failure != null)
            _errors.WriteLine($"[E] The log file {_path} could not be written ({failure.Message}); the log goes on without it.");
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        lock (_gate)
        {
            if (!_closed) Close();
        }
    }
}
