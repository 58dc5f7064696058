namespace Tunewell;

/// <summary>
/// How the application's players start: after about a second of audio, as common players do,
/// instead of the component's byte buffer, which at a low bitrate or without a server burst takes
/// several seconds.
/// </summary>
internal static class QuickStart
{
    public const float StartAfterSeconds = 1f;
}
