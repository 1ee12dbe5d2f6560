/*
 * Checks that the file log sink survives a disk that fills up or a close that fails. A fake stream
 * refuses writes past a set size, the static Log feeds the sink, and a StringWriter stands in for
 * standard error. After the first failure the sink must stop writing, report once, and let Dispose
 * be called repeatedly without throwing.
 */
using System.Text;
using Tessellink.Engine.Desktop;

namespace Tessellink.Engine.Tests;

// In the engine collection only so that what other tests log does not land in the file under test.
[Collection("engine")]
public sealed class FileLogSinkTests : QuietTest
{
    /// <summary>A file on a disk that fills up: the bytes after <see cref="Room"/> do not fit, and closing
    /// fails too when <see cref="FailOnClose"/> is set (what the last flush could not write).</summary>
    private sealed class FullDiskStream(int room, bool failOnClose) : MemoryStream
    {
        /// <summary>
        /// Counts attempts after the first refused write, which is itself not counted; the test
        /// wants zero.
        /// </summary>
        public int WritesAfterFull { get; private set; }
        private bool _full;

        /// <summary>
        /// Passes through the array overload, so both ways of writing meet the same room check.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that would cross the limit is refused whole, so no partial line is left
            // behind.
            if (Length + count > room)
            {
                if (_full) WritesAfterFull++;
                _full = true;
                throw new IOException("No space left on device");
            }
            base.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && failOnClose) throw new IOException("No space left on device");
            base.Dispose(disposing);
        }
    }

    public static TheoryData<string, int, bool, int> Disks => new()
    {
        // what, room in bytes, closing fails, lines that reach the file
        { "full from the start", 0, false, 0 },
        { "full after two lines", 200, false, 2 },
        { "full after two lines, closing fails too", 200, true, 2 },
        { "room enough, closing fails", 1 << 20, true, 5 },
    };

    [Theory]
    [MemberData(nameof(Disks))]
    public void AWriteThatFailsEndsTheFileWithOneLineOnStandardErrorAndClosingNeverThrows(string what, int room, bool failOnClose, int lines)
    {
        var disk = new FullDiskStream(room, failOnClose);
        var errors = new StringWriter();
        var sink = new FileLogSink(disk, "/data/tessellink.log", errors);
        // Each line takes 90 bytes: 28 for time and level, 61 for text and 1 for the newline. Two
        // make 180 and fit in 200; a third would need 270.
        for (int i = 0; i < 5; i++) Log.Info($"line {i} of the run, long enough that two of them fill the disk");
        // Gives the sink many chances to write to a disk that has already failed.
        for (int i = 0; i < 50; i++) Log.Warning("the game goes on");

        sink.Dispose();
        sink.Dispose();

        Assert.False(sink.IsWriting);
        Assert.Equal(0, disk.WritesAfterFull);
        // MemoryStream.ToArray still works once the stream is closed.
        var written = Encoding.UTF8.GetString(disk.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(lines, written.Count(l => l.Contains(" [I] line ", StringComparison.Ordinal)));
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        bool fails = room < 1 << 20 || failOnClose;
        Assert.True(said.Length == (fails ? 1 : 0), what + ": " + errors);
        if (fails) Assert.Contains("/data/tessellink.log could not be written (No space left on device)", said[0]);
    }

    [Fact]
    public void AFileWithRoomGetsEveryLineAndStopsAtDispose()
    {
        var disk = new MemoryStream();
        var errors = new StringWriter();
        var sink = new FileLogSink(disk, "tessellink.log", errors);
        Log.Error("a fault to report");
        // Copied before Dispose, so the line must reach the stream when it is logged, not when the
        // file closes.
        var bytes = disk.ToArray();
        sink.Dispose();
        Log.Info("after the end");
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[E\] a fault to report\n$", Encoding.UTF8.GetString(bytes));
        Assert.Empty(errors.ToString());
    }
}
