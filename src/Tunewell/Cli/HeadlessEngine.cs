using System.Diagnostics;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Host;
using Vantora.Engine.Platform;

namespace Tunewell.Cli;

/// <summary>
/// Runs the engine without a window for the command-line verbs: frames in real time on the
/// calling thread (which becomes the main thread), audio to the running output or else the
/// default one (the sound device when one opens, the paced null output otherwise).
/// </summary>
public static class HeadlessEngine
{
    // The start (connect, buffer, first audio) is stepped finely so nothing waits on a frame;
    // after it nothing is drawn and the audio has its own thread, so frames only carry events
    // and status, for which 10 a second is prompt: each wake-up of an idle thread costs more
    // than the frame itself, and Ctrl+C ends the wait at once.
    private static readonly TimeSpan StartFrameTime = TimeSpan.FromSeconds(1.0 / 60.0);
    private static readonly TimeSpan SteadyFrameTime = TimeSpan.FromSeconds(1.0 / 10.0);
    private static readonly TimeSpan StartDuration = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Starts the default audio output, the sound device when one opens, unless one runs already
    /// (tests start the null output first).
    /// </summary>
    public static void StartAudio()
    {
        if (AudioSystem.output == null)
        {
            AudioSystem.RegisterDevice(new RaylibAudioDevice());
            AudioSystem.Start(preferDevice: true);
        }
    }

    /// <summary>
    /// Runs <paramref name="run"/> with a token that is cancelled by the command line's own token or
    /// by Ctrl+C (<see cref="QuitSignal"/>): a verb stops in order and closes what it opened.
    /// </summary>
    public static int RunUntilQuit(CancellationToken cancel, Func<CancellationToken, int> run)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel, QuitSignal.token);
        return run(stop.Token);
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> returns true, 60 a second during the first
    /// seconds and 10 a second after, and at once after Ctrl+C; each frame gets the real time
    /// since the last one.
    /// </summary>
    public static void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var quit = QuitSignal.token.WaitHandle;
        while (!done())
        {
            var next = last + (last < StartDuration ? StartFrameTime : SteadyFrameTime);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                if (QuitSignal.isRequested)
                {
                    // Still paced after Ctrl+C, while the verb winds down.
                    Thread.Sleep(wait);
                }
                else
                {
                    quit.WaitOne(wait);
                }
            }

            var now = clock.Elapsed;
            Runtime.Step((float)(now - last).TotalSeconds);
            last = now;
        }
    }
}
