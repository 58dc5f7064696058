using System.Diagnostics;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Util;

/// <summary>
/// Checks that an entry point runs on the thread the docs give it. A call from another thread is
/// logged as an error in every build (and stops a debug build), so a wrong caller is seen in the
/// field, not only under a debugger.
/// </summary>
internal static class ThreadCheck
{
    /// <summary>Reports a call of <paramref name="entry"/> that is not on the main thread.</summary>
    public static void Main(string entry, object context)
    {
        if (Runtime.isMainThread)
        {
            return;
        }

        var message = entry + " runs on the main thread only; it was called on thread '" + (Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "'.";
        Log.Error(message, context);
        Debug.Fail(message);
    }

    /// <summary>
    /// Reports a call of <paramref name="entry"/> that is not on the audio thread (see
    /// <see cref="Vantora.Engine.Audio.AudioThread"/>). On the right thread it allocates nothing; a
    /// wrong one may be another real-time thread, so the line is posted to the main thread.
    /// </summary>
    public static void Audio(string entry, object context)
    {
        if (Vantora.Engine.Audio.AudioThread.IsCurrent)
        {
            return;
        }

        var message = entry + " runs on the audio thread only; it was called on thread '" + (Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "'.";
        if (Runtime.isMainThread)
        {
            Log.Error(message, context);
        }
        else
        {
            Runtime.Post(() => Log.Error(message, context));
        }
    }
}
