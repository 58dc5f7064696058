namespace Tunewell.Cli;

/// <summary>
/// What a verb's exit code means, the same for every verb, so that a script can tell failures
/// apart without reading the message. The README's table lists them; keep the two in step.
/// </summary>
public static class ExitCode
{
    /// <summary>The verb did what it was asked.</summary>
    public const int OK = 0;

    /// <summary>It ran, but what it checked failed: a station of test-all did not play, record wrote no file.</summary>
    public const int FAILED = 1;

    /// <summary>The command line was wrong: an unknown option, a bad value, a missing file, an address that cannot be played.</summary>
    public const int USAGE = 2;

    /// <summary>The network or the server did not let us in: no route, refused, timed out, an HTTP error status.</summary>
    public const int UNREACHABLE = 3;

    /// <summary>The server answered, but not with audio the player decodes (a web page, other bytes, AAC), or a list was not a station list.</summary>
    public const int NOT_AUDIO = 4;

    /// <summary>The station played, then ended or failed before it was stopped.</summary>
    public const int STREAM_ENDED = 5;

    /// <summary>A file the verb writes (--wav, --report, an output list, a recording) could not be created, or writing it stopped (a full disk).</summary>
    public const int CANNOT_WRITE = 6;

    /// <summary>Ctrl+C, SIGTERM or SIGHUP ended the verb before it had done its work (128 + SIGINT, as shells report it).</summary>
    public const int INTERRUPTED = 130;
}
