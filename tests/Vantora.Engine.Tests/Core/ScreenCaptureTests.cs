/*
 * Checks that one failing subscriber of ScreenCapture.captured neither stops the others nor goes
 * unlogged. No window is open, so the request is answered within the call and the results can be
 * checked straight after it.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Engine.Tests.Core;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public ScreenCaptureTests() => Runtime.Reset();

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_throwing_captured_handler_is_logged_and_the_others_still_hear_of_the_screenshot()
    {
        var heard = new List<bool>();
        Action<string, bool> broken = (_, _) => throw new InvalidOperationException("broken handler");
        Action<string, bool> listening = (_, written) => heard.Add(written);
        // The throwing handler is added first, so the listening one is reached only if its
        // exception is caught.
        ScreenCapture.captured += broken;
        ScreenCapture.captured += listening;
        try
        {
            // Without a window the request is answered at once, as not written.
            ScreenCapture.CaptureScreenshot(Path.Combine(Path.GetTempPath(), "tunewell-none.png"));
        }
        finally
        {
            // The event is static: handlers left on it would run in later tests.
            ScreenCapture.captured -= broken;
            ScreenCapture.captured -= listening;
        }

        Assert.Equal([false], heard);
        Assert.Contains(log.Texts(LogLevel.Error), e => e.StartsWith("A handler of 'captured' failed:", StringComparison.Ordinal) && e.Contains("broken handler", StringComparison.Ordinal));
    }
}
