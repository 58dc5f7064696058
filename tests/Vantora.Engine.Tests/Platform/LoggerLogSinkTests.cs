using Microsoft.Extensions.Logging;
using Vantora.Engine.Platform;
using Xunit;
using EngineLevel = Vantora.Engine.Platform.LogLevel;
using HostLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Vantora.Engine.Tests.Hosting;

/// <summary>The engine log reaches a host's ILogger: each level as its own, the text as written, the host's filter obeyed.</summary>
public sealed class LoggerLogSinkTests
{
    [Theory]
    [InlineData(EngineLevel.Info, HostLevel.Information)]
    [InlineData(EngineLevel.Warning, HostLevel.Warning)]
    [InlineData(EngineLevel.Error, HostLevel.Error)]
    public void Each_level_arrives_as_the_hosts_own(EngineLevel level, HostLevel expected)
    {
        var logger = new RecordingLogger(HostLevel.Trace);

        new LoggerLogSink(logger).Write(new LogEntry(level, "Station {Name} said: 100% {0}", this));

        var (got, text, state) = Assert.Single(logger.Lines);
        Assert.Equal(expected, got);
        Assert.Equal("Station {Name} said: 100% {0}", text);
        Assert.Contains(new KeyValuePair<string, object?>("Context", nameof(LoggerLogSinkTests)), state);
    }

    [Fact]
    public void Lines_below_the_hosts_level_are_not_formatted_or_passed()
    {
        var logger = new RecordingLogger(HostLevel.Warning);
        var sink = new LoggerLogSink(logger);

        sink.Write(new LogEntry(EngineLevel.Info, "chatter", null));
        sink.Write(new LogEntry(EngineLevel.Error, "failure", null));

        Assert.Equal(["failure"], logger.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_log_writes_to_a_sink_added_to_it_and_not_to_the_console_unasked()
    {
        var logger = new RecordingLogger(HostLevel.Trace);
        var sink = new LoggerLogSink(logger);
        Assert.False(Log.ConsoleEnabled);

        Log.AddSink(sink);
        try
        {
            Log.Warning("through the host " + nameof(The_log_writes_to_a_sink_added_to_it_and_not_to_the_console_unasked));
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Contains(logger.Lines, l => l.Text.EndsWith(nameof(The_log_writes_to_a_sink_added_to_it_and_not_to_the_console_unasked), StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_logger_is_refused_by_name() =>
        Assert.Equal("logger", Assert.Throws<ArgumentNullException>(() => new LoggerLogSink(null!)).ParamName);

    private sealed class RecordingLogger(HostLevel minimum) : ILogger
    {
        private readonly Lock linesLock = new();
        private readonly List<(HostLevel Level, string Text, IReadOnlyList<KeyValuePair<string, object?>> State)> lines = [];

        public IReadOnlyList<(HostLevel Level, string Text, IReadOnlyList<KeyValuePair<string, object?>> State)> Lines
        {
            get
            {
                lock (linesLock)
                {
                    return lines.ToList();
                }
            }
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(HostLevel logLevel) => logLevel >= minimum;

        public void Log<TState>(HostLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (linesLock)
            {
                lines.Add((logLevel, formatter(state, exception), state as IReadOnlyList<KeyValuePair<string, object?>> ?? []));
            }
        }
    }
}
