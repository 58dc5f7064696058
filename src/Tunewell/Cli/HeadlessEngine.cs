using System.Diagnostics;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Tunewell.Cli;

/// <summary>
/// Runs the engine without a window for the command-line verbs: frames at about 60 Hz in real
/// time on the calling thread (which becomes the main thread), audio to the running output or
/// else the default one (the sound device when one opens, the paced null output otherwise).
/// </summary>
public static class HeadlessEngine
{
    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>Starts the default audio output unless one runs already (tests start the null output first).</summary>
    public static void StartAudio()
    {
        if (AudioSystem.output == null)
        {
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

    /// <summary>Steps frames until <paramref name="done"/> returns true; each frame gets the real time since the last one.</summary>
    public static void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!done())
        {
            var next = last + FrameTime;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }

            var now = clock.Elapsed;
            Runtime.Step((float)(now - last).TotalSeconds);
            last = now;
        }
    }
}
