/*
 * Checks that EventRaiser calls each handler of an event on its own, so that one failure is logged
 * and the rest still run, and that doing so costs no allocations. Handlers are combined into one
 * delegate and raised with an invoker that receives them and their arguments. The log sink gathers
 * what the engine logs during a test and is disposed after it.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Engine.Tests.Core;

public sealed class EventRaiserTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_throwing_first_handler_is_logged_once_and_the_others_still_run()
    {
        var heard = new List<string>();
        Action<string, int>? handlers = null;
        // A plain multicast call would stop at this exception. Broken handlers in first and third
        // place show that the ones after each still run.
        handlers += (_, _) => throw new InvalidOperationException("first is broken");
        handlers += (text, n) => heard.Add("second " + text + n);
        handlers += (_, _) => throw new InvalidOperationException("third is broken");
        handlers += (text, n) => heard.Add("fourth " + text + n);

        // The arguments travel beside the static invoker instead of being captured by it, so a
        // call needs no closure.
        EventRaiser.Raise(handlers, static (h, a, b) => h(a, b), "x", 1, "changed", null);

        Assert.Equal(["second x1", "fourth x1"], heard);
        var errors = log.Texts(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("A handler of 'changed' failed:" + Environment.NewLine, errors[0], StringComparison.Ordinal);
        Assert.Contains("first is broken", errors[0], StringComparison.Ordinal);
        Assert.Contains("third is broken", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Raising_allocates_nothing_per_call()
    {
        var sum = 0f;
        Action<string, float>? handlers = null;
        handlers += (_, v) => sum += v;
        handlers += (_, v) => sum -= v / 2;
        void Raise() => EventRaiser.Raise(handlers, static (h, a, b) => h(a, b), "frame", 1f, "update", null);
        Raise(); // the first call caches the static lambda

        // The counter covers the current thread only, so other tests running at the same time
        // don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            Raise();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each call adds 1 and takes away 0.5. With the warm-up that is 10001 x 0.5 = 5000.5,
        // which a float holds exactly.
        Assert.Equal(5000.5f, sum);
    }

    [Fact]
    public void No_handlers_is_no_work()
    {
        // An event without subscribers is a null delegate, so Raise must accept null.
        Action? none = null;

        EventRaiser.Raise(none, static h => h(), "nothing", null);

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Engine_events_go_through_it_too()
    {
        // Application is static, so the runtime is reset both before and after the test.
        Runtime.Reset();
        var heard = 0;
        Application.quitting += () => throw new InvalidOperationException("broken listener");
        Application.quitting += () => heard++;

        Application.Quit();

        Assert.Equal(1, heard);
        // Single also proves that the listener that worked logged nothing.
        Assert.Contains("A handler of 'quitting' failed:", Assert.Single(log.Texts(LogLevel.Error)), StringComparison.Ordinal);
        Runtime.Reset();
    }
}
