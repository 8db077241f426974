/*
 * Checks how log lines are routed to a captured sink, how the capture ends, and how a line is
 * formatted. Log is static, so each test opens a capture scope in a using block; the scope decides
 * which sink receives the lines written inside it, also across awaits and between parallel tasks.
 */
using Velmarch.Platform.Diagnostics;

namespace Velmarch.Platform.Tests.Diagnostics;

public sealed class LogTests
{
    [Fact]
    public void Capture_scopes_nest_and_restore()
    {
        var outer = new CapturingLogSink();
        var inner = new CapturingLogSink();
        using (Log.Capture(outer))
        {
            Log.Info("one");
            // The inner scope takes over completely: "two" must not reach the outer sink, and
            // disposing the scope gives "three" back to it.
            using (Log.Capture(inner))
            {
                Log.Error("two");
            }

            Log.Warning("three");
        }

        Assert.Equal([new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Warning, "three")], outer.Entries);
        Assert.Equal([new LogEntry(LogLevel.Error, "two")], inner.Entries);
    }

    [Fact]
    public async Task Parallel_flows_each_see_only_their_own_lines()
    {
        var sinks = new CapturingLogSink[8];
        var tasks = new Task[sinks.Length];
        for (var i = 0; i < sinks.Length; i++)
        {
            var sink = sinks[i] = new CapturingLogSink();
            // A copy for the lambda, because all lambdas share the loop variable i, which moves on
            // before they run.
            var id = i;
            tasks[i] = Task.Run(async () =>
            {
                using var scope = Log.Capture(sink);
                for (var n = 0; n < 50; n++)
                {
                    Log.Info($"flow {id}");
                    // Gives up the thread after each line so the flows mix and may resume on
                    // another thread; the capture has to follow the flow, not the thread.
                    await Task.Yield();
                }
            });
        }

        await Task.WhenAll(tasks);
        for (var i = 0; i < sinks.Length; i++)
        {
            Assert.Equal(50, sinks[i].Entries.Count);
            Assert.All(sinks[i].Entries, e => Assert.Equal($"flow {i}", e.Message));
        }
    }

    [Fact]
    public void A_broken_sink_never_takes_the_caller_down()
    {
        using (Log.Capture(new BrokenSink()))
        {
            // Passes if the IOException thrown by the sink does not come out of this call.
            Log.Error("disk gone");
        }
    }

    [Theory]
    [InlineData(LogLevel.Info, "[info] x")]
    [InlineData(LogLevel.Warning, "[warning] x")]
    [InlineData(LogLevel.Error, "[error] x")]
    public void Console_lines_carry_their_level(LogLevel level, string expected)
    {
        Assert.Equal(expected, Log.Format(level, "x"));
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("closed");
    }
}
