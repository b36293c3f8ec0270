/*
 * Makes log files fail in several ways and checks what the sink reports and what it leaves
 * untouched. Failures during writing must show up once on the error writer and in WriteError,
 * while other sinks keep receiving entries. Paths that lead through a link must be refused on
 * opening, with the reason kept for the caller. FailingStream stands in for a disk whose writes or
 * flushes fail, and the link tests use real files under a temporary folder.
 */
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Storage;

namespace Kavrin.Engine.Tests.Logging;

/// <summary>A log file that fills the disk, turns read-only or is a link never takes the program down, nor writes elsewhere.</summary>
public sealed class FileLogSinkTests
{
    private const string NoSpace = "No space left on device";

    [Theory]
    [InlineData("the kernel's full device")]
    [InlineData("a write that fails")]
    [InlineData("a flush that fails")]
    [InlineData("a file made read-only")]
    public void The_first_failed_write_stops_the_log_with_one_line_on_stderr_and_closing_never_throws(string failure)
    {
        using var temp = new TempFolder();
        var errors = new StringWriter();
        var sink = failure switch
        {
            // /dev/full answers every write with ENOSPC, the same error a full disk gives
            "the kernel's full device" => new FileLogSink("/dev/full", "/dev", errors),
            "a write that fails" => new FileLogSink(new FailingStream(failOnWrite: true), "kavrin.log", errors),
            "a flush that fails" => new FileLogSink(new FailingStream(failOnWrite: false), "kavrin.log", errors),
            _ => new FileLogSink(new FileStream(temp.WriteFile("kavrin.log", ""), FileMode.Open, FileAccess.Read), "kavrin.log", errors),
        };
        // Each case must get past opening, otherwise the test would cover a refused file instead
        // of a failed write.
        Assert.Null(sink.OpenError);
        var logger = new Logger();
        var memory = new MemoryLogSink();
        logger.AddSink(sink);
        logger.AddSink(memory);

        logger.Info("first");
        logger.Warning("second");
        logger.Error("third");
        sink.Dispose();
        // Disposing twice must be harmless too, even when closing the stream itself throws.
        sink.Dispose();

        // Three entries and two disposals follow the failure, yet just one line may come out.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("[warning] The log file ", line);
        Assert.Contains(" is no longer written: ", line);
        Assert.NotNull(sink.WriteError);
        // The second sink got all three entries in order, so the failing one did not hold up the
        // logger.
        Assert.Equal(["first", "second", "third"], memory.Entries.Select(e => e.Text));
    }

    [Fact]
    public void A_log_file_that_is_a_link_is_not_appended_through_and_the_world_says_why()
    {
        using var temp = new TempFolder();
        // The target sits beside the data folder, not inside it, so any change to it would be a
        // write outside.
        var outside = temp.WriteFile("outside/notes.txt", "the user's own notes\n");
        var data = temp.Combine("data");
        Directory.CreateDirectory(data);
        var link = Path.Combine(data, World.LogFileName);
        File.CreateSymbolicLink(link, outside);

        // The app is disposed before the files are read back, so anything written while closing
        // would be seen as well.
        using (var app = new HeadlessApp(dataDirectory: data))
        {
            app.World.Logger.Info("a line that must not reach the notes");
            Assert.Equal($"The log file {link} is not written: it is a symbolic link, and links are never written through", app.World.LogFileProblem);
        }

        Assert.Equal("the user's own notes\n", File.ReadAllText(outside));
        // The link itself must also survive, rather than being replaced by a fresh log file.
        Assert.Equal(outside, new FileInfo(link).LinkTarget);
    }

    [Fact]
    public void A_log_file_in_a_folder_that_leads_outside_is_not_written()
    {
        using var temp = new TempFolder();
        var outside = temp.Combine("outside");
        Directory.CreateDirectory(outside);
        var data = temp.Combine("data");
        Directory.CreateDirectory(data);
        // Here the folder is the link and the log file does not exist yet, so looking at the file
        // alone would not reveal the problem.
        File.CreateSymbolicLink(Path.Combine(data, "logs"), outside);

        using var sink = new FileLogSink(Path.Combine(data, "logs", "kavrin.log"), data, TextWriter.Null);
        new Logger().AddSink(sink);
        // Writing to a sink that could not open must not throw; the entry is simply dropped.
        sink.Write(new LogEntry(LogLevel.Info, "nothing reaches outside"));

        Assert.Contains("its folder leads outside", sink.OpenError);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    /// <summary>A disk that is full: writes (or the flush after them) fail as the system reports it, and so does closing.</summary>
    private sealed class FailingStream(bool failOnWrite) : Stream
    {
        /// <summary>
        /// Bytes accepted but never flushed. The count does not go down, so once something is held
        /// each flush fails, and closing fails too.
        /// </summary>
        private long _held;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Throws before counting, so in this mode nothing is held, and Flush and Dispose then
            // succeed.
            if (failOnWrite)
            {
                throw new IOException(NoSpace);
            }

            _held += count;
        }

        public override void Flush()
        {
            // A flush with nothing held succeeds, so a sink that flushes before its first entry
            // would not fail early.
            if (_held > 0)
            {
                throw new IOException(NoSpace);
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // what is still held fails again on the way out, as a buffered file stream's does
            if (disposing && _held > 0)
            {
                throw new IOException(NoSpace);
            }
        }
    }
}
