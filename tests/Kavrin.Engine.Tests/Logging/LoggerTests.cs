/*
 * Checks how the logger turns an exception into a single error entry and how it passes entries to
 * several sinks. A MemoryLogSink collects what arrives, so the tests can compare the text line by
 * line: the summary comes first and the stack follows.
 */
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Tests.Logging;

public sealed class LoggerTests
{
    [Fact]
    public void An_exception_is_logged_once_as_an_error_with_its_type_where_it_happened_its_message_and_its_stack()
    {
        var logger = new Logger();
        var sink = new MemoryLogSink();
        logger.AddSink(sink);
        Exception thrown;
        // The exception is really thrown and caught because one that is only constructed has no
        // stack trace.
        try
        {
            throw new InvalidOperationException("the light switch is gone");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        logger.Exception(thrown, "in a routine of Lamp on \"Ceiling\"");

        var entry = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        var lines = entry.Text.Split('\n');
        Assert.Equal("InvalidOperationException in a routine of Lamp on \"Ceiling\": the light switch is gone", lines[0]);
        Assert.Contains(nameof(An_exception_is_logged_once_as_an_error_with_its_type_where_it_happened_its_message_and_its_stack), lines[1]);
    }

    [Fact]
    public void A_sink_that_throws_does_not_stop_the_others()
    {
        var logger = new Logger();
        var sink = new MemoryLogSink();
        // The broken sink is added first, so its exception comes before the working sink has had
        // its turn.
        logger.AddSink(new BrokenSink());
        logger.AddSink(sink);

        logger.Exception(new IOException("disk full"), "while writing the log");

        Assert.Equal("IOException while writing the log: disk full", Assert.Single(sink.Entries).Text.Split('\n')[0]);
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("closed");
    }
}
