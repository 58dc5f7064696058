namespace Tunewell.Demo;

/// <summary>What a person needs to know about a player at a glance.</summary>
public enum PlayState
{
    Stopped,
    Connecting,
    Buffering,
    Playing,
    Error,
}
